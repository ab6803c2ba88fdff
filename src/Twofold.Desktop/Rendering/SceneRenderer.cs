using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Animation;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Flow;
using EngineCamera = Twofold.Engine.Rendering.Camera;
using EngineColor = Twofold.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Twofold.Engine.Transform;

namespace Twofold.Desktop.Rendering;

/// <summary>Counts of the last frame's drawing, for the profile report and tests.</summary>
internal struct RenderStats
{
    public int DrawCalls;
    public int Instances;
    public int Triangles;
    public int Culled;
    public int Labels;
    public int Shadows;
    public bool DebugView;
}

/// <summary>
/// Draws the runtime's scene: every active mesh renderer lit by the scene's light, animated character figures
/// where an object carries an animator, blob shadows, trails, world labels for text labels, feedback effects,
/// all through preallocated instance arrays (one draw call per unit mesh). Game-world axes are mirrored in Z
/// on the way to OpenGL (see <see cref="Space"/>).
/// </summary>
/// <remarks>
/// Conventions the scene can rely on: an object with an <see cref="Animator"/> (and no text label) is drawn as
/// the character figure, feet at the object's origin, facing its +Z, in the colour of the first mesh renderer
/// below it (whose own mesh is then not drawn). A text label is drawn facing the camera at its object, about
/// 0.55 units tall at scale 1, in front of a mesh on the same object. Bodies of dynamic rigid bodies are drawn
/// between their last two physics poses.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const float FarLodDistance = 16f;
    private const float LabelHeight = 0.55f;
    private const int MeshKinds = SceneFrame.MeshKinds;
    private const float MinLabelPixels = 9f;

    private readonly LitShader shader;
    private readonly MeshBatch[] near = new MeshBatch[MeshKinds];
    private readonly MeshBatch[] far = new MeshBatch[MeshKinds];
    private readonly Texture2D shadowTexture;
    private readonly LabelAtlas atlas;
    private readonly TrailTracker trails = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Animator> animators = [];
    private readonly List<TextLabel> labels = [];
    private readonly List<TrailRenderer> trailRenderers = [];
    private readonly List<CharacterProperty> characters = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Transform> transforms = [];
    private readonly Dictionary<Transform, Matrix4x4> bodyDeltas = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Transform> figureRoots = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, EngineColor> figureColors = new(ReferenceEqualityComparer.Instance);
    private readonly List<Ground> grounds = [];
    private readonly FigurePart[] parts = new FigurePart[FigureParts.Count];
    private readonly SceneFrame frame = new();
    private Frustum frustum;
    private Vector3 eye;
    private Quaternion eyeRotation = Quaternion.Identity;
    private Vector3 drawRight;
    private Vector3 drawUp;
    private float fraction;
    private float pixelsPerUnit;

    public SceneRenderer(GameFont font)
    {
        Font = font;
        shader = new LitShader();
        foreach (var mesh in Enum.GetValues<PrimitiveMesh>())
        {
            near[(int)mesh] = new MeshBatch(MeshData.For(mesh));
            far[(int)mesh] = new MeshBatch(MeshData.For(mesh, far: true));
        }

        var image = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(0, 0, 0, 255), new RlColor(0, 0, 0, 0));
        shadowTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(shadowTexture, TextureFilter.Bilinear);
        atlas = new LabelAtlas(font);
    }

    public GameFont Font { get; }

    public FeedbackEffects Effects { get; } = new();

    public LabelAtlas Atlas => atlas;

    public RenderStats Stats { get; private set; }

    /// <summary>Added to the camera's position at draw time (camera shake), in game-world units.</summary>
    public Vector3 CameraOffset { get; set; }

    /// <summary>When set, the next <see cref="Render"/> also copies what it draws into this frame.</summary>
    public SceneFrame? CaptureInto { get; set; }

    /// <summary>Draws the scene into the current frame buffer; call between BeginDrawing and EndDrawing.</summary>
    public void Render(GameRuntime runtime, int width, int height)
    {
        var stats = default(RenderStats);
        Collect(runtime, width, height, ref stats);
        if (CaptureInto is { } copy)
        {
            frame.CopyTo(copy);
            CaptureInto = null;
        }

        Draw(frame, ref stats);
        trails.EndFrame();
        Stats = stats;
    }

    /// <summary>Copies what the last <see cref="Render"/> drew, to draw it again later.</summary>
    public void CopyLastFrame(SceneFrame into) => frame.CopyTo(into);

    /// <summary>Draws a frame gathered earlier (a captured copy), exactly as <see cref="Render"/> draws its own.</summary>
    public void Draw(SceneFrame drawn)
    {
        var stats = default(RenderStats);
        Draw(drawn, ref stats);
    }

    private void Collect(GameRuntime runtime, int width, int height, ref RenderStats stats)
    {
        frame.Reset();
        fraction = runtime.Time.FixedStepFraction;
        var camera = runtime.MainCamera;
        var background = SetUpCamera(runtime, camera, width, height);
        CollectBodies(runtime);
        CollectGrounds(runtime);

        CollectFigures(runtime, ref stats);
        CollectRenderers(runtime, ref stats);
        if (stats.Instances == 0)
        {
            stats.DebugView = true;
            CollectDebugMarkers(runtime, ref stats);
        }

        CollectLabels(runtime);
        CollectCharacterNumbers(runtime);
        CollectEffects(runtime);
        CollectTrails(runtime);
        SortFarthestFirst(frame.Labels);
        atlas.Flush();

        frame.DebugView = stats.DebugView;
        frame.Background = ToRl(background);
        frame.Camera = new Camera3D
        {
            Position = Space.ToDraw(eye),
            Target = Space.ToDraw(eye + Vector3.Transform(Vector3.UnitZ, eyeRotation)),
            Up = Space.ToDraw(Vector3.Transform(Vector3.UnitY, eyeRotation)),
            FovY = camera?.FieldOfView ?? 50f,
            Projection = CameraProjection.Perspective,
        };
        frame.NearClip = camera?.NearClip ?? 0.3f;
        frame.FarClip = camera?.FarClip ?? 1000f;
        frame.Light = SceneLightOf(runtime, background);
        frame.DrawRight = drawRight;
        frame.DrawUp = drawUp;
    }

    private void Draw(SceneFrame drawn, ref RenderStats stats)
    {
        Raylib.ClearBackground(drawn.Background);
        Rlgl.SetClipPlanes(drawn.NearClip, drawn.FarClip);
        Raylib.BeginMode3D(drawn.Camera);
        if (drawn.DebugView)
        {
            Raylib.DrawGrid(80, 2f);
        }

        var light = drawn.Light;
        shader.SetLight(light.Direction, light.Color, light.Ambient, light.Eye, light.Fog, 90f, 260f);
        for (var i = 0; i < MeshKinds; i++)
        {
            DrawBatch(near[i], drawn.Near[i], ref stats);
            DrawBatch(far[i], drawn.Far[i], ref stats);
        }

        Rlgl.DisableDepthMask();
        for (var i = 0; i < MeshKinds; i++)
        {
            DrawBatch(near[i], drawn.Clear[i], ref stats);
        }

        DrawShadows(drawn.Shadows, ref stats);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        TrailTracker.Draw(drawn.Trail);
        Raylib.EndBlendMode();
        DrawLabels(drawn, ref stats);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private EngineColor SetUpCamera(GameRuntime runtime, EngineCamera? camera, int width, int height)
    {
        var aspect = height == 0 ? 1f : width / (float)height;
        var fov = camera?.FieldOfView ?? 50f;
        pixelsPerUnit = height / 2f / MathF.Tan(fov * MathF.PI / 360f);
        if (camera is not null)
        {
            eye = camera.Transform.Position + CameraOffset;
            eyeRotation = camera.Transform.Rotation;
            frustum = new Frustum(eye, eyeRotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
        }
        else
        {
            FallbackView(runtime, out eye, out eyeRotation);
            eye += CameraOffset;
            frustum = new Frustum(eye, eyeRotation, 50f, aspect, 0.3f, 1000f);
        }

        drawRight = Space.ToDraw(Vector3.Transform(Vector3.UnitX, eyeRotation));
        drawUp = Space.ToDraw(Vector3.Transform(Vector3.UnitY, eyeRotation));
        return camera?.Background ?? new EngineColor(0.55f, 0.78f, 0.95f);
    }

    /// <summary>Without a main camera: look over the player's shoulder, or at all active objects from above.</summary>
    private void FallbackView(GameRuntime runtime, out Vector3 position, out Quaternion rotation)
    {
        if (runtime.FindWithTag(Tags.PLAYER) is { } player)
        {
            var focus = player.Transform.Position + new Vector3(0, 0, 8f);
            position = player.Transform.Position + new Vector3(0, 14f, -16f);
            rotation = Transform.LookRotation(Vector3.Normalize(focus - position), Vector3.UnitY);
            return;
        }

        transforms.Clear();
        runtime.FindObjectsOfType(transforms);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in transforms)
        {
            var p = t.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (transforms.Count == 0)
        {
            min = max = Vector3.Zero;
        }

        var centre = (min + max) / 2f;
        var extent = MathF.Max(8f, MathF.Max(max.X - min.X, max.Z - min.Z));
        position = centre + new Vector3(0, extent * 0.55f, -extent * 0.75f);
        rotation = Transform.LookRotation(Vector3.Normalize(centre - position), Vector3.UnitY);
    }

    private SceneLight SceneLightOf(GameRuntime runtime, EngineColor background)
    {
        var light = runtime.FindObjectOfType<Light>();
        var direction = light?.Direction ?? new Vector3(-0.4f, -1f, 0.3f);
        var color = light?.Color ?? EngineColor.White;
        var ambient = light?.Ambient ?? new EngineColor(0.45f, 0.5f, 0.6f);
        return new SceneLight(
            Space.ToDraw(direction),
            new Vector3(color.R, color.G, color.B) * 0.68f,
            new Vector3(ambient.R, ambient.G, ambient.B),
            Space.ToDraw(eye),
            new Vector3(background.R, background.G, background.B));
    }

    private void CollectBodies(GameRuntime runtime)
    {
        bodyDeltas.Clear();
        bodies.Clear();
        runtime.FindObjectsOfType(bodies);
        foreach (var body in bodies)
        {
            if (!body.IsKinematic && body.TryGetRenderPose(fraction, out var position, out var rotation))
            {
                var t = body.Transform;
                if (Matrix4x4.Invert(t.LocalToWorld, out var inverse))
                {
                    bodyDeltas[t] = inverse * Space.Compose(t.LossyScale, rotation, position);
                }
            }
        }
    }

    /// <summary>The matrix an object is drawn with: its world matrix, moved to its body's blended pose.</summary>
    private Matrix4x4 DrawMatrix(Transform transform)
    {
        var m = transform.LocalToWorld;
        if (bodyDeltas.Count == 0)
        {
            return m;
        }

        for (var t = transform; t is not null; t = t.Parent)
        {
            if (bodyDeltas.TryGetValue(t, out var delta))
            {
                return m * delta;
            }
        }

        return m;
    }

    private void CollectGrounds(GameRuntime runtime)
    {
        grounds.Clear();
        renderers.Clear();
        runtime.FindObjectsOfType(renderers);
        foreach (var r in renderers)
        {
            if (r.Enabled && r.Mesh == PrimitiveMesh.Box && r.GameObject.Layer == Layers.Ground)
            {
                var m = r.Transform.LocalToWorld;
                var half = new Vector3(
                    MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                    MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                    MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;
                grounds.Add(new Ground(m.Translation - half, m.Translation + half));
            }
        }
    }

    /// <summary>The top of the highest ground under a point that is not above it; null over a gap.</summary>
    private float? GroundBelow(Vector3 point)
    {
        if (grounds.Count == 0)
        {
            return 0f;
        }

        float? best = null;
        foreach (var g in grounds)
        {
            if (point.X >= g.Min.X && point.X <= g.Max.X && point.Z >= g.Min.Z && point.Z <= g.Max.Z && g.Max.Y <= point.Y + 0.3f)
            {
                best = best is { } b ? MathF.Max(b, g.Max.Y) : g.Max.Y;
            }
        }

        return best;
    }

    private void CollectFigures(GameRuntime runtime, ref RenderStats stats)
    {
        figureRoots.Clear();
        figureColors.Clear();
        animators.Clear();
        runtime.FindObjectsOfType(animators);
        Span<FigurePart> span = parts;
        foreach (var animator in animators)
        {
            if (!animator.Enabled || animator.GameObject.GetComponent<TextLabel>() is not null || IsInterfaceState(animator.CurrentState))
            {
                continue;
            }

            var transform = animator.Transform;
            figureRoots.Add(transform);
            var world = DrawMatrix(transform);
            var origin = world.Translation;
            var scale = MathF.Max(transform.LossyScale.X, transform.LossyScale.Y);
            if (!frustum.Sees(origin + new Vector3(0, 0.9f * scale, 0), 1.2f * scale))
            {
                stats.Culled++;
                continue;
            }

            var body = FigureColor(animator.GameObject);
            var limb = new EngineColor(body.R * 0.72f, body.G * 0.72f, body.B * 0.72f, body.A);
            var skin = new EngineColor(0.98f, 0.76f, 0.6f, body.A);
            var eyeColor = new EngineColor(0.1f, 0.1f, 0.14f, body.A);
            var pose = FigurePose.Evaluate(animator.CurrentState, animator.StateTime);
            FigureParts.Build(pose, span);
            // Figure parts are small: they take the coarse meshes sooner than a ball would.
            var distance = Vector3.Distance(origin, eye) * 1.6f / MathF.Max(scale, 0.1f);
            foreach (var part in span)
            {
                var color = part.Paint switch
                {
                    FigurePaint.Body => body,
                    FigurePaint.Limb => limb,
                    FigurePaint.Skin => skin,
                    _ => eyeColor,
                };
                Queue(part.Mesh, part.Local * world, color, distance, ref stats);
            }

            AddShadow(origin, 0.45f * scale);
        }
    }

    private static bool IsInterfaceState(string state) => state is "PopUp" or "Multiply";

    /// <summary>The colour of the first enabled mesh renderer under a figure's object, or a friendly default.</summary>
    private EngineColor FigureColor(GameObject figure)
    {
        var own = figure.GetComponent<MeshRenderer>();
        if (own is { Enabled: true })
        {
            return own.Material.Color;
        }

        var transform = figure.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).GameObject;
            if (child.ActiveInHierarchy && child.GetComponent<MeshRenderer>() is { Enabled: true } renderer)
            {
                return renderer.Material.Color;
            }
        }

        return new EngineColor(0.25f, 0.55f, 0.95f);
    }

    private bool UnderFigure(Transform transform)
    {
        if (figureRoots.Count == 0)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.Parent)
        {
            if (figureRoots.Contains(t))
            {
                return true;
            }
        }

        return false;
    }

    private void CollectRenderers(GameRuntime runtime, ref RenderStats stats)
    {
        foreach (var r in renderers)
        {
            if (!r.Enabled || UnderFigure(r.Transform))
            {
                continue;
            }

            var world = DrawMatrix(r.Transform);
            var centre = world.Translation;
            var scale = MaxScale(world);
            var radius = near[(int)r.Mesh].BoundingRadius * scale;
            if (!frustum.Sees(centre, radius))
            {
                stats.Culled++;
                continue;
            }

            var color = r.Material.Color;
            Queue(r.Mesh, world, color, Vector3.Distance(centre, eye) / MathF.Max(scale, 0.5f), ref stats);
            if (r.CastsShadow)
            {
                AddShadow(centre - new Vector3(0, radius * 0.7f, 0), radius * 0.95f);
            }
        }
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    private void Queue(PrimitiveMesh mesh, in Matrix4x4 world, EngineColor color, float distance, ref RenderStats stats)
    {
        var layout = Space.ToDrawLayout(world);
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (color.A < 0.995f)
        {
            frame.Clear[(int)mesh].Add(layout, c);
        }
        else if (distance > FarLodDistance)
        {
            frame.Far[(int)mesh].Add(layout, c);
        }
        else
        {
            frame.Near[(int)mesh].Add(layout, c);
        }

        stats.Instances++;
    }

    private void DrawBatch(MeshBatch mesh, InstanceList instances, ref RenderStats stats)
    {
        if (instances.Count == 0)
        {
            return;
        }

        stats.Triangles += mesh.Draw(shader.Material, instances.Items);
        stats.DrawCalls++;
    }

    /// <summary>A scene without renderers (before its look is authored): markers where its objects are.</summary>
    private void CollectDebugMarkers(GameRuntime runtime, ref RenderStats stats)
    {
        transforms.Clear();
        runtime.FindObjectsOfType(transforms);
        foreach (var t in transforms)
        {
            var go = t.GameObject;
            var p = t.Position;
            if (!frustum.Sees(p, 1.5f))
            {
                continue;
            }

            var distance = Vector3.Distance(p, eye);
            if (go.GetComponent<CollectableBall>() is { } ball)
            {
                Queue(PrimitiveMesh.Sphere, Space.Compose(t.LossyScale, Quaternion.Identity, p), ball.color, distance, ref stats);
                AddLabel(LabelKey.ForNumber(ball.ballValue, 0, RlColor.White), p, 0.5f * t.LossyScale.Y, 0.5f * t.LossyScale.Y, 1f);
                continue;
            }

            if (go.GetComponent<CharacterProperty>() is { } character)
            {
                Queue(PrimitiveMesh.Capsule, Space.Compose(new Vector3(0.8f), t.Rotation, p), go.CompareTag(Tags.PLAYER) ? new EngineColor(0.2f, 0.5f, 1f) : new EngineColor(0.95f, 0.35f, 0.3f), distance, ref stats);
                AddLabel(LabelKey.ForNumber(character.ballValue, 0, RlColor.White), p + new Vector3(0, 1.4f, 0), 0.6f, 0f, 1f);
                continue;
            }

            Queue(PrimitiveMesh.Box, Space.Compose(new Vector3(0.4f), t.Rotation, p), new EngineColor(0.85f, 0.85f, 0.9f), distance, ref stats);
            if (t.Parent is null || t.Parent.Parent is null)
            {
                AddLabel(LabelKey.ForText(go.Name, new RlColor(255, 255, 255, 255)), p + new Vector3(0, 0.6f, 0), 0.45f, 0f, 1f);
            }
        }
    }

    private void AddShadow(Vector3 bottom, float radius)
    {
        if (GroundBelow(bottom) is not { } y)
        {
            return;
        }

        var height = bottom.Y - y;
        var strength = Math.Clamp(1f - height / 5f, 0f, 1f);
        if (strength <= 0f)
        {
            return;
        }

        frame.AddShadow(new Shadow(new Vector3(bottom.X, y + 0.02f, bottom.Z), radius * (1f + height * 0.1f), 0.5f * strength));
    }

    private void DrawShadows(ReadOnlySpan<Shadow> shadows, ref RenderStats stats)
    {
        if (shadows.IsEmpty)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var s in shadows)
        {
            var c = Space.ToDraw(s.Centre);
            var r = s.Radius;
            Rlgl.Color4f(1f, 1f, 1f, s.Alpha);
            Rlgl.Normal3f(0, 1, 0);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        stats.Shadows = shadows.Length;
        stats.DrawCalls++;
    }

    private void CollectLabels(GameRuntime runtime)
    {
        labels.Clear();
        runtime.FindObjectsOfType(labels);
        foreach (var label in labels)
        {
            // Interface labels are drawn by the canvas pass, in screen space.
            if (string.IsNullOrEmpty(label.Text) || !label.GameObject.ActiveInHierarchy || CanvasRenderer.UnderCanvas(label.Transform))
            {
                continue;
            }

            var t = label.Transform;
            var world = DrawMatrix(t);
            var p = world.Translation;
            var scale = MaxScale(world);
            var push = 0f;
            if (label.GameObject.GetComponent<MeshRenderer>() is { Enabled: true } mesh)
            {
                push = near[(int)mesh.Mesh].BoundingRadius * scale;
            }
            else if (t.Parent is { } parent && t.LocalPosition.LengthSquared() < 0.01f
                && parent.GameObject.GetComponent<MeshRenderer>() is { Enabled: true } parentMesh)
            {
                // A number on its ball's centre (a child of the ball): in front of the ball, not inside it.
                push = near[(int)parentMesh.Mesh].BoundingRadius * MaxScale(DrawMatrix(parent));
            }

            p += NameplateLift(t);
            var alpha = label.Color.A;
            var grow = 1f;
            if (label.GameObject.GetComponent<Animator>() is { Enabled: true } animator)
            {
                var (s, a) = InterfaceAnimation.Evaluate(animator.CurrentState, animator.StateTime);
                grow = s;
                alpha *= a;
            }

            var color = label.Color;
            AddLabel(LabelKey.ForText(label.Text, new RlColor(ToByte(color.R), ToByte(color.G), ToByte(color.B), (byte)255)), p, LabelHeight * scale * grow, push, alpha);
        }
    }

    /// <summary>
    /// A label beside a figure (a character's nameplate) is lifted clear of the figure's head: the figure is
    /// drawn taller than the one unit the scene allows for it.
    /// </summary>
    private Vector3 NameplateLift(Transform label)
    {
        if (label.Parent is not { } parent || figureRoots.Count == 0)
        {
            return Vector3.Zero;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling != label && figureRoots.Contains(sibling) && label.Position.Y > sibling.Position.Y)
            {
                // The figure rises with its growing ball; keep the label just over its head.
                var head = DrawMatrix(sibling).Translation.Y + 2.05f * sibling.LossyScale.Y;
                return new Vector3(0f, MathF.Max(0f, head - DrawMatrix(label).Translation.Y), 0f);
            }
        }

        return Vector3.Zero;
    }

    /// <summary>Each character's value on its main ball, so the number is readable without telling colours apart.</summary>
    private void CollectCharacterNumbers(GameRuntime runtime)
    {
        characters.Clear();
        runtime.FindObjectsOfType(characters);
        foreach (var character in characters)
        {
            if (!character.GameObject.ActiveInHierarchy || character.mainBall is not { } ball || !ball.IsAlive() || !ball.ActiveInHierarchy
                || ball.GetComponentInChildren<TextLabel>() is not null)
            {
                continue;
            }

            var world = DrawMatrix(ball.Transform);
            var scale = MaxScale(world);
            var push = ball.GetComponent<MeshRenderer>() is { } mesh ? near[(int)mesh.Mesh].BoundingRadius * scale : 0f;
            AddLabel(LabelKey.ForNumber(character.ballValue, 0, RlColor.White), world.Translation, LabelHeight * scale, push, 1f);
        }
    }

    private void AddLabel(in LabelKey key, Vector3 position, float height, float push, float alpha)
    {
        if (alpha <= 0.01f || height <= 0f)
        {
            return;
        }

        // Half a label height towards the camera keeps a label on a surface from sinking into it.
        var toEye = eye - position;
        var distance = toEye.Length();
        if (distance > 1e-4f)
        {
            position += toEye / distance * MathF.Min(push + 0.5f * height, distance * 0.5f);
        }

        if (!frustum.Sees(position, height * 4f))
        {
            return;
        }

        // Too small to read: leave it out rather than add clutter.
        var depth = frustum.Depth(position);
        if (depth > 0f && height / depth * pixelsPerUnit < MinLabelPixels)
        {
            return;
        }

        var slot = atlas.Request(key);
        frame.AddLabel(new LabelDraw(position, height, alpha, slot, depth));
    }

    private void DrawLabels(SceneFrame drawn, ref RenderStats stats)
    {
        var labels = drawn.Labels;
        if (labels.IsEmpty)
        {
            return;
        }

        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var size = (float)LabelAtlas.TextureSize;
        var drawRight = drawn.DrawRight;
        var drawUp = drawn.DrawUp;
        foreach (ref readonly var l in labels)
        {
            var c = Space.ToDraw(l.Position);
            var h = l.Height * (l.Slot.Height / LabelAtlas.TextSize) * 0.5f;
            var w = h * l.Slot.Width / l.Slot.Height;
            var right = drawRight * w;
            var up = drawUp * h;
            var u0 = l.Slot.X / size;
            var u1 = (l.Slot.X + l.Slot.Width) / size;
            var vBottom = l.Slot.Y / size;
            var vTop = (l.Slot.Y + l.Slot.Height) / size;
            var a = l.Alpha;
            Rlgl.Color4f(a, a, a, a);
            Vertex(c - right + up, u0, vTop);
            Vertex(c - right - up, u0, vBottom);
            Vertex(c + right - up, u1, vBottom);
            Vertex(c + right + up, u1, vTop);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        stats.Labels = labels.Length;
        stats.DrawCalls++;
    }

    /// <summary>
    /// Back to front, so overlapping labels blend right. Insertion sort: labels keep nearly the same order from
    /// frame to frame, and the framework's sorts with a comparer allocate a delegate per call.
    /// </summary>
    internal static void SortFarthestFirst(Span<LabelDraw> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].Depth < item.Depth)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void CollectEffects(GameRuntime runtime)
    {
        var stats = default(RenderStats);
        foreach (ref readonly var p in Effects.Particles)
        {
            if (!p.Alive)
            {
                continue;
            }

            var size = p.CurrentSize;
            Queue(PrimitiveMesh.Sphere, Space.Compose(new Vector3(size), Quaternion.Identity, p.Position), p.Color, FarLodDistance + 1f, ref stats);
        }

        foreach (ref readonly var p in Effects.PopUps)
        {
            if (!p.Active)
            {
                continue;
            }

            var (position, alpha, scale) = p.Look();
            var c = p.Color;
            AddLabel(LabelKey.ForNumber(p.Value, p.Prefix, new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255)), position, 0.8f * scale, 0f, alpha);
        }
    }

    private void CollectTrails(GameRuntime runtime)
    {
        trailRenderers.Clear();
        runtime.FindObjectsOfType(trailRenderers);
        var now = runtime.Time.TimeAsDouble;
        foreach (var trail in trailRenderers)
        {
            if (trail.Enabled)
            {
                trails.Track(trail, DrawMatrix(trail.Transform).Translation, now);
            }
        }

        trails.Fill(eye, now, frame);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        foreach (var batch in near)
        {
            batch.Dispose();
        }

        foreach (var batch in far)
        {
            batch.Dispose();
        }

        atlas.Dispose();
        Raylib.UnloadTexture(shadowTexture);
        shader.Dispose();
    }

    private readonly record struct Ground(Vector3 Min, Vector3 Max);
}

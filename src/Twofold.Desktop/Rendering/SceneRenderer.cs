using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using EngineColor = Twofold.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Draws the runtime's scene from its registered render components (<see cref="RenderRegistry"/>) in small
/// passes: sky, meshes and figures, contact shadows, trails, world labels. Each frame is first gathered into a
/// <see cref="SceneFrame"/> (plain arrays, one draw call per unit mesh), then drawn. Game-world axes are
/// mirrored in Z on the way to OpenGL (see <see cref="Space"/>).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int MeshKinds = SceneFrame.MeshKinds;

    private readonly LitShader shader;
    private readonly MeshBatch[] near = new MeshBatch[MeshKinds];
    private readonly MeshBatch[] far = new MeshBatch[MeshKinds];
    private readonly MeshBatch[] tiny = new MeshBatch[MeshKinds];
    private readonly LabelAtlas atlas;
    private readonly TrailTracker trails = new();
    private readonly SceneView view = new();
    private readonly BodyPoses poses = new();
    private readonly ShadowPass shadows = new();
    private readonly MeshPass meshes;
    private readonly FigurePass figures;
    private readonly LabelPass labels;
    private readonly SceneFrame frame = new(SceneFrame.LiveRoom);

    public SceneRenderer(GameFont font)
    {
        Font = font;
        shader = new LitShader();
        foreach (var mesh in Enum.GetValues<PrimitiveMesh>())
        {
            near[(int)mesh] = new MeshBatch(MeshData.For(mesh));
            far[(int)mesh] = new MeshBatch(MeshData.For(mesh, MeshDetail.Coarse));
            tiny[(int)mesh] = new MeshBatch(MeshData.For(mesh, MeshDetail.Tiny));
        }

        atlas = new LabelAtlas(font);
        meshes = new MeshPass(near, view, poses, shadows);
        figures = new FigurePass(view, poses, shadows);
        labels = new LabelPass(atlas, view, poses);
        TrailTracker.DrawNothingOnce();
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
        var registry = runtime.Renderables;
        view.SetUp(runtime, CameraOffset, width, height);
        poses.Collect(runtime);
        shadows.Collect(registry);

        figures.Collect(registry, frame, runtime.Time.TimeAsDouble, ref stats);
        meshes.Collect(registry, frame, ref stats);
        if (stats.Instances == 0)
        {
            stats.DebugView = true;
            DebugMarkers.Collect(runtime, view, frame, atlas, ref stats);
        }

        CollectEffects();
        labels.Collect(registry, Effects, frame);
        CollectTrails(runtime, registry);
        atlas.Flush();

        var background = view.Background;
        if (registry.Skies.Count > 0)
        {
            var sky = registry.Skies.Items[0];
            frame.HasSky = true;
            frame.SkyTop = ToRl(sky.Top);
            frame.SkyHorizon = ToRl(sky.Horizon);
            frame.HorizonFromTop = view.HorizonFromTop();
            background = sky.Horizon;
        }

        frame.DebugView = stats.DebugView;
        frame.Background = ToRl(background);
        frame.Camera = new Camera3D
        {
            Position = Space.ToDraw(view.Eye),
            Target = Space.ToDraw(view.Eye + Vector3.Transform(Vector3.UnitZ, view.Rotation)),
            Up = Space.ToDraw(Vector3.Transform(Vector3.UnitY, view.Rotation)),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        frame.NearClip = view.NearClip;
        frame.FarClip = view.FarClip;
        frame.Light = SceneLightOf(runtime, background);
        frame.DrawRight = view.DrawRight;
        frame.DrawUp = view.DrawUp;
    }

    private void Draw(SceneFrame drawn, ref RenderStats stats)
    {
        Raylib.ClearBackground(drawn.Background);
        if (drawn.HasSky)
        {
            var horizon = (int)Math.Clamp(drawn.HorizonFromTop, 0f, Raylib.GetScreenHeight());
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), horizon, drawn.SkyTop, drawn.SkyHorizon);
            stats.DrawCalls++;
        }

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
            DrawBatch(tiny[i], drawn.Tiny[i], ref stats);
        }

        Rlgl.DisableDepthMask();
        shadows.Draw(drawn.Shadows, ref stats);
        for (var i = 0; i < MeshKinds; i++)
        {
            DrawBatch(near[i], drawn.Clear[i], ref stats);
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        TrailTracker.Draw(drawn.Trail);
        Raylib.EndBlendMode();
        LabelPass.Draw(drawn, atlas, ref stats);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static SceneLight SceneLightOf(GameRuntime runtime, EngineColor background)
    {
        var light = runtime.FindObjectOfType<Light>();
        var direction = light?.Direction ?? new Vector3(-0.4f, -1f, 0.3f);
        var color = light?.Color ?? EngineColor.White;
        var ambient = light?.Ambient ?? new EngineColor(0.45f, 0.5f, 0.6f);
        return new SceneLight(
            Space.ToDraw(direction),
            new Vector3(color.R, color.G, color.B) * 0.68f,
            new Vector3(ambient.R, ambient.G, ambient.B),
            Space.ToDraw(runtime.MainCamera?.Transform.Position ?? Vector3.Zero),
            new Vector3(background.R, background.G, background.B));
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

    private void CollectEffects()
    {
        var stats = default(RenderStats);
        foreach (ref readonly var p in Effects.Particles)
        {
            if (p.Alive)
            {
                var size = p.CurrentSize;
                MeshPass.Queue(frame, PrimitiveMesh.Sphere, Space.Compose(new Vector3(size), Quaternion.Identity, p.Position), p.Color, MeshPass.FarLodDistance + 1f, view.PixelRadius(p.Position, 0.5f * size), ref stats);
            }
        }
    }

    private void CollectTrails(GameRuntime runtime, RenderRegistry registry)
    {
        var now = runtime.Time.TimeAsDouble;
        foreach (var trail in registry.Trails.Items)
        {
            if (!trail.IsDestroyed)
            {
                trails.Track(trail, poses.Of(trail.Transform).Translation, now);
            }
        }

        trails.Fill(view.Eye, now, frame);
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

        foreach (var batch in tiny)
        {
            batch.Dispose();
        }

        atlas.Dispose();
        shadows.Dispose();
        shader.Dispose();
    }
}

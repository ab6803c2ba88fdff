/*
 * Builds the demo scene in one pass from the loaded content, creating objects in the runtime and
 * handing them to the demo behaviours that animate them. Build picks an arena, places light,
 * platforms, gates, podium and scattered balls, then adds the runners, the camera that follows the
 * first of them, and the ball thrower. The helpers create one kind of object apiece and keep no
 * state, so the order matters mainly where a later step needs an earlier object, as the camera
 * needs the player. Missing arena or ball data thins the scene out instead of stopping it.
 */
using System.Numerics;
using Twofold.Desktop.Host;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using EngineCamera = Twofold.Engine.Rendering.Camera;

namespace Twofold.Desktop.Demo;

/// <summary>
/// The renderer's showcase (<c>--demo</c>): the authored arena dressed with simple shapes, scattered numbered
/// balls, runners in every animation state, thrown balls with trails under physics, a podium, and the
/// feedback effects and sounds. It holds no game rules; it shows what the host can draw.
/// </summary>
internal static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>
    /// Indexed modulo the length by runners and podium figures alike, so the list can change size
    /// but must not be empty.
    /// </summary>
    private static readonly Color[] RunnerColors =
    [
        new(0.16f, 0.48f, 0.96f), new(0.93f, 0.27f, 0.33f), new(0.2f, 0.75f, 0.38f), new(0.98f, 0.62f, 0.12f), new(0.62f, 0.35f, 0.9f),
    ];

    public static void Build(GameRuntime runtime, ContentSet content, GameHost host)
    {
        // Falls back to the first level's arena. With neither, platforms, gates, podium and
        // scattered balls are left out, and the runners circle near the world origin.
        var arena = content.DefaultArena ?? content.Levels.FirstOrDefault()?.Arena;
        var balls = content.Balls?.Entries ?? [];
        // A fixed seed gives the same scatter on each run; adding or reordering draws changes the
        // whole layout.
        var random = new Random(3);

        var light = runtime.CreateObject("Light").AddComponent<Light>();
        light.Direction = new Vector3(-0.45f, -1f, 0.35f);
        light.Ambient = new Color(0.55f, 0.6f, 0.72f);

        if (arena is not null)
        {
            foreach (var platform in arena.Platforms)
            {
                BuildPlatform(runtime, platform);
            }

            foreach (var gate in arena.Gates)
            {
                // Gate values climb two catalogue entries per gate, starting at index 2 and capped
                // at the last: order 1 reads index 4. An order at or past the catalogue size shows
                // 8, which also covers an empty catalogue. Only the gate of order 0 is coloured as
                // matched.
                BuildGate(runtime, gate, gate.Order < balls.Count ? balls[Math.Min(balls.Count - 1, 2 + gate.Order * 2)].Value : 8, gate.Order == 0);
            }

            BuildPodium(runtime, arena.Podium);
            // The ball count is part of the condition because an empty catalogue would make the
            // index below -1.
            for (var stage = 0; stage < arena.Platforms.Count && balls.Count > 0; stage++)
            {
                var platform = arena.Platforms[stage];
                for (var i = 0; i < 48; i++)
                {
                    // Stages overlap by one entry: stage 0 draws from indices 0 to 2, stage 1 from
                    // 2 to 4, up to the last entry.
                    var entry = balls[Math.Min(balls.Count - 1, stage * 2 + random.Next(3))];
                    var angle = random.NextDouble() * Math.PI * 2;
                    // The square root spreads balls evenly over the disc; a plain random radius
                    // would crowd the centre. A draw of 0.25 lands at half the radius, which
                    // encloses a quarter of the area. The 2.5 margin keeps balls inside the
                    // border.
                    var radius = Math.Sqrt(random.NextDouble()) * (platform.BorderRadius - 2.5);
                    var position = platform.Center + new Vector3((float)(Math.Cos(angle) * radius), 0, (float)(Math.Sin(angle) * radius));
                    BuildBall(runtime, entry, position);
                }
            }
        }

        var start = arena?.Platforms.FirstOrDefault()?.Center ?? Vector3.Zero;
        GameObject? player = null;
        // The player comes first, followed by at most four rivals, so the list is never empty and
        // the camera always has a target.
        string[] names = ["You", .. (arena?.RivalNames ?? ["Rival"]).Take(4)];
        for (var i = 0; i < names.Length; i++)
        {
            // Sets the runners out in a row 3 units apart. DemoRunner.Start moves the running ones
            // onto their circle, so only the idle one stays here.
            var runner = BuildRunner(runtime, names[i], RunnerColors[i % RunnerColors.Length], balls, start + new Vector3((i - 2) * 3f, 0, -6f), host);
            var behaviour = runner.GetComponent<DemoRunner>()!;
            // Circles widen by 1.6 per runner, from 4 up to 10.4 for the fifth, which keeps the
            // runners in separate lanes. They share one speed, so outer runners take longer per
            // lap. Start reads these properties, so they must be assigned before it runs.
            behaviour.Radius = 4f + i * 1.6f;
            behaviour.Speed = 5.5f;
            behaviour.Phase = i * 1.3f;
            behaviour.Centre = start + new Vector3(0, 0, -2f);
            behaviour.Idle = i == names.Length - 1;
            player ??= runner;
        }

        var cameraObject = runtime.CreateObject("Main Camera");
        cameraObject.Tag = EngineCamera.MainCameraTag;
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.FieldOfView = 50f;
        var follow = cameraObject.AddComponent<DemoCamera>();
        follow.Target = player!.Transform;
        // Stays null without an arena, and the camera then never leaves the player.
        follow.Podium = arena?.Podium.Camera;

        var thrower = runtime.CreateObject("Thrower").AddComponent<DemoThrower>();
        thrower.Balls = balls;
        thrower.Origin = start + new Vector3(0, 1.5f, 4f);
    }

    private static void BuildPlatform(GameRuntime runtime, PlatformDefinition platform)
    {
        var top = runtime.CreateObject("Platform");
        top.Layer = Layers.Ground;
        // The box is one unit thick, so lowering it by half puts its upper face at the platform's
        // centre height, where balls and runners stand.
        top.Transform.Position = platform.Center - new Vector3(0, 0.5f, 0);
        top.Transform.LocalScale = new Vector3(platform.Size.X, 1f, platform.Size.Z);
        var renderer = top.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Box;
        renderer.Material = new Material("Platform", new Color(0.96f, 0.93f, 0.86f));
        top.AddComponent<BoxCollider>();

        var skirt = runtime.CreateObject("Platform skirt");
        // Spans 2.3 to 0.9 below the surface, overlapping the slab's underside by 0.1 so no gap
        // shows. It has no collider and is only decoration.
        skirt.Transform.Position = platform.Center - new Vector3(0, 1.6f, 0);
        skirt.Transform.LocalScale = new Vector3(platform.Size.X + 0.8f, 1.4f, platform.Size.Z + 0.8f);
        var skirtRenderer = skirt.AddComponent<MeshRenderer>();
        skirtRenderer.Mesh = PrimitiveMesh.Box;
        skirtRenderer.Material = new Material("Platform side", new Color(0.47f, 0.55f, 0.78f));

        var ring = runtime.CreateObject("Border");
        ring.Transform.Position = platform.Center + new Vector3(0, 0.25f, 0);
        // BorderRadius is doubled because the scale sets the ring's full width. The ring has no
        // collider, so it marks the border without stopping anything.
        ring.Transform.LocalScale = new Vector3(platform.BorderRadius * 2f, 10f, platform.BorderRadius * 2f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = PrimitiveMesh.Ring;
        ringRenderer.Material = new Material("Border", new Color(1f, 0.45f, 0.6f));
    }

    private static void BuildGate(GameRuntime runtime, GateDefinition definition, int value, bool matched)
    {
        var gate = runtime.CreateObject("Gate");
        gate.Transform.Position = definition.Position;
        // The parts below are children placed in gate space, so this one rotation turns the whole
        // gate.
        gate.Transform.LocalEulerAngles = new Vector3(0, definition.Facing, 0);
        var frameColor = matched ? new Color(0.25f, 0.85f, 0.35f) : new Color(0.95f, 0.3f, 0.3f);
        Part(runtime, gate.Transform, "Post", PrimitiveMesh.Box, new Vector3(-5.2f, 2.2f, 0), new Vector3(0.9f, 4.4f, 0.9f), frameColor);
        Part(runtime, gate.Transform, "Post", PrimitiveMesh.Box, new Vector3(5.2f, 2.2f, 0), new Vector3(0.9f, 4.4f, 0.9f), frameColor);
        // The widths follow from the posts: 11.3 reaches their outer faces (twice 5.2 plus 0.9),
        // and the barrier's 9.5 fills the space between their inner faces. Change them together.
        Part(runtime, gate.Transform, "Top", PrimitiveMesh.Box, new Vector3(0, 4.6f, 0), new Vector3(11.3f, 0.9f, 0.9f), frameColor);
        Part(runtime, gate.Transform, "Barrier", PrimitiveMesh.Box, new Vector3(0, 2.0f, 0), new Vector3(9.5f, 4.0f, 0.25f), frameColor.WithAlpha(0.35f));
        var label = runtime.CreateObject("Value", gate.Transform);
        label.Transform.LocalPosition = new Vector3(0, 6.4f, 0);
        label.Transform.LocalScale = new Vector3(4f);
        var text = label.AddComponent<TextLabel>();
        text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Color = Color.White;
        label.AddComponent<WorldLabel>();
    }

    private static void BuildPodium(GameRuntime runtime, PodiumDefinition podium)
    {
        var floor = runtime.CreateObject("Finish floor");
        floor.Layer = Layers.Ground;
        floor.Transform.Position = podium.Position + new Vector3(0, -0.5f, -2f);
        floor.Transform.LocalScale = new Vector3(14f, 1f, 12f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = PrimitiveMesh.Box;
        floorRenderer.Material = new Material("Finish floor", new Color(0.99f, 0.86f, 0.45f));
        float[] heights = [2f, 1.4f, 0.9f];
        string[] states = ["Victory", "Level", "Defeat"];
        Color[] colors = [new(1f, 0.82f, 0.2f), new(0.78f, 0.8f, 0.86f), new(0.85f, 0.55f, 0.3f)];
        // The three arrays above hold three items each, which caps the places; fewer defined
        // places simply build fewer steps.
        for (var i = 0; i < Math.Min(3, podium.Places.Count); i++)
        {
            var place = podium.Places[i];
            var step = runtime.CreateObject($"Podium {i + 1}");
            step.Layer = Layers.Ground;
            // Height comes from the table and not from the place, so each step stands on world
            // height zero: the first, 2 high, has its centre at 1 and its figure at 2.
            step.Transform.Position = new Vector3(place.X, heights[i] / 2f, place.Z);
            step.Transform.LocalScale = new Vector3(2.4f, heights[i], 2.4f);
            var r = step.AddComponent<MeshRenderer>();
            r.Mesh = PrimitiveMesh.Box;
            r.Material = new Material("Podium", colors[i]);

            var figure = runtime.CreateObject($"Finisher {i + 1}");
            figure.Transform.Position = new Vector3(place.X, heights[i], place.Z);
            figure.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
            var animator = figure.AddComponent<Animator>();
            animator.Play(states[i]);
            figure.AddComponent<FigureLook>().Body = RunnerColors[(i + 1) % RunnerColors.Length];
            // Must name the same state as the Play call above, since DemoReplay triggers it again
            // every few seconds.
            figure.AddComponent<DemoReplay>().State = states[i];

            var number = runtime.CreateObject("Place", step.Transform);
            // The step's front face lies at -0.5 in its own space, so -0.52 holds the number just
            // clear of it.
            number.Transform.LocalPosition = new Vector3(0, 0, -0.52f);
            // Dividing by the step's scale cancels what the child inherits, so the number measures
            // 2 by 2 world units on steps of different heights.
            number.Transform.LocalScale = new Vector3(1f / 2.4f * 2f, 1f / heights[i] * 2f, 1f);
            number.AddComponent<TextLabel>().Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            number.AddComponent<WorldLabel>();
        }
    }

    /// <summary>
    /// Takes a ground position and lifts the ball by half its scale so it rests there. With no
    /// collider or body, it stays where it is put.
    /// </summary>
    private static GameObject BuildBall(GameRuntime runtime, BallCatalogueEntry entry, Vector3 position)
    {
        var ball = runtime.CreateObject($"Ball {entry.Value}");
        ball.Transform.Position = position + new Vector3(0, entry.Scale / 2f, 0);
        ball.Transform.LocalScale = new Vector3(entry.Scale);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Material = new Material($"Ball {entry.Value}", entry.Color);
        renderer.CastsShadow = true;
        var label = ball.AddComponent<TextLabel>();
        label.Text = entry.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = entry.TextColor;
        ball.AddComponent<WorldLabel>().Lift = 0.55f;
        return ball;
    }

    /// <summary>
    /// Assembles a root with ball, figure and nameplate as children, then gives DemoRunner
    /// references to them. The ball's text, size and offsets are left unset because
    /// DemoRunner.Start fills them in from the catalogue.
    /// </summary>
    private static GameObject BuildRunner(GameRuntime runtime, string name, Color color, IReadOnlyList<BallCatalogueEntry> balls, Vector3 position, GameHost host)
    {
        var root = runtime.CreateObject(name);
        root.Transform.Position = position;
        var entry = balls.Count > 0 ? balls[0] : null;

        var mainBall = runtime.CreateObject("MainBall", root.Transform);
        var ballRenderer = mainBall.AddComponent<MeshRenderer>();
        // Every runner needs its own material: DemoRunner recolours it on each value change, and a
        // shared one would recolour the others too.
        ballRenderer.Material = new Material("Main ball", entry?.Color ?? Color.White);
        ballRenderer.CastsShadow = true;
        var ballLabel = mainBall.AddComponent<TextLabel>();
        mainBall.AddComponent<WorldLabel>().Lift = 0.55f;

        var figure = runtime.CreateObject("Fatman", root.Transform);
        var animator = figure.AddComponent<Animator>();
        figure.AddComponent<FigureLook>().Body = color;

        var plate = runtime.CreateObject("Nameplate", root.Transform);
        var plateText = plate.AddComponent<TextLabel>();
        plateText.Text = name;
        // The player is recognised by name alone, so this text must match the first name in Build.
        plateText.Color = name == "You" ? new Color(1f, 0.95f, 0.4f) : Color.White;
        var plateLook = plate.AddComponent<WorldLabel>();
        plateLook.ScreenHeight = 0.03f;
        plateLook.Declutter = true;

        var runner = root.AddComponent<DemoRunner>();
        runner.Balls = balls;
        runner.MainBall = mainBall.Transform;
        runner.MainBallRenderer = ballRenderer;
        runner.ValueLabel = ballLabel;
        runner.Figure = figure.Transform;
        runner.Animator = animator;
        runner.Nameplate = plate.Transform;
        runner.Host = host;
        return root;
    }

    /// <summary>
    /// Position and scale are relative to the parent. No collider is added, so parts are visual
    /// only.
    /// </summary>
    internal static void Part(GameRuntime runtime, Transform parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var part = runtime.CreateObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color);
    }
}

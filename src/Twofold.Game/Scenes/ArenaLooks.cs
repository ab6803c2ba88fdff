using System.Globalization;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;

namespace Twofold.Game.Scenes;

/// <summary>
/// How the arena looks beyond its solid parts: stage colours for the walls with a lighter cap, floor stripes,
/// the podium's colours, base and place numbers. Only render components; nothing here collides.
/// </summary>
internal static class ArenaLooks
{
    private static readonly Color[] StageWalls = [Hex(0xFF6FAE), Hex(0x2EC4B6), Hex(0x8C7BFF)];
    private static readonly Color[] Podium = [Hex(0xFFC83D), Hex(0xCBD5E1), Hex(0xE0925A)];
    private static readonly Color FloorStripe = Hex(0xE3E8F2);
    private static readonly Color PodiumBaseColour = Hex(0x8C7BFF);

    public static Color WallColour(int stage) => StageWalls[stage % StageWalls.Length];

    public static Color PodiumColour(int place) => Podium[Math.Min(place, Podium.Length - 1)];

    /// <summary>A lighter top face along a wall, so the wall reads as a solid rim.</summary>
    public static void WallCap(GameRuntime runtime, Transform border, Vector3 middle, Vector3 size, Quaternion rotation, int stage)
    {
        var wall = WallColour(stage);
        var light = new Color(wall.R + (1f - wall.R) * 0.45f, wall.G + (1f - wall.G) * 0.45f, wall.B + (1f - wall.B) * 0.45f);
        var cap = ArenaBuilder.Visual(runtime, border, "Wall Cap", middle + new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(size.X + 0.1f, 0.18f, size.Z + 0.02f), PrimitiveMesh.Box, light);
        cap.Transform.LocalRotation = rotation;
    }

    /// <summary>Faint cross stripes on a platform's top that help judge speed.</summary>
    public static void Floor(GameRuntime runtime, Transform platform, Vector3 size)
    {
        const float spacing = 5f;
        var count = (int)(size.Z / spacing);
        for (var i = 1; i < count; i++)
        {
            var z = -size.Z * 0.5f + i * spacing;
            ArenaBuilder.Visual(runtime, platform, "Stripe", new Vector3(0f, size.Y * 0.5f + 0.005f, z), new Vector3(size.X, 0.01f, 0.5f), PrimitiveMesh.Box, FloorStripe);
        }
    }

    /// <summary>A big place number on the front of a podium block.</summary>
    public static void PlaceNumber(GameRuntime runtime, Transform podium, int place, Vector3 front)
    {
        var number = runtime.CreateObject($"Place Number {place}", podium);
        number.Transform.Position = podium.TransformPoint(front);
        var text = number.AddComponent<TextLabel>();
        text.Text = place.ToString(CultureInfo.InvariantCulture);
        var look = number.AddComponent<WorldLabel>();
        look.Height = 1.1f;
        look.MinScreenHeight = 0.02f;
    }

    /// <summary>A wide low base under the podium's blocks, so the podium stands on something.</summary>
    public static void PodiumBase(GameRuntime runtime, Transform podium, IReadOnlyList<Vector3> places)
    {
        if (places.Count == 0)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in places)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) * 0.5f;
        var plinth = ArenaBuilder.Visual(runtime, podium, "Podium Base", new Vector3(centre.X, -0.25f, centre.Z), new Vector3(max.X - min.X + 6f, 0.5f, max.Z - min.Z + 6f), PrimitiveMesh.Box, PodiumBaseColour);
        plinth.AddComponent<ShadowReceiver>();
    }

    private static Color Hex(int rgb) => Presentation.CharacterColours.Hex(rgb);
}

using System.Numerics;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Everything one frame of the scene is drawn from, gathered from the runtime before any draw call: the camera,
/// the light, instances per unit mesh, blob shadows, trail ribbons and world labels. Drawing reads only this,
/// so a copy of it can be drawn again without the runtime. Arrays grow to the largest frame and are reused.
/// </summary>
/// <param name="room">How many instances, shadows and labels of each kind fit before an array grows.</param>
internal sealed class SceneFrame(int room = 64)
{
    public const int MeshKinds = 6;

    /// <summary>Room for the busiest frames of a late level, so a race never grows an array mid-play.</summary>
    public const int LiveRoom = 512;

    /// <summary>
    /// Opaque near, opaque far (coarse meshes), opaque and only a few pixels across (the least detailed meshes),
    /// then see-through: one list per unit mesh in each.
    /// </summary>
    public readonly InstanceList[] Near = NewLists(room);
    public readonly InstanceList[] Far = NewLists(room);
    public readonly InstanceList[] Tiny = NewLists(room);
    public readonly InstanceList[] Clear = NewLists(room);

    public Color Background;
    public Color SkyTop;
    public Color SkyHorizon;
    public float HorizonFromTop;
    public bool HasSky;
    public Camera3D Camera;
    public float NearClip;
    public float FarClip;
    public bool DebugView;
    public SceneLight Light;
    public Vector3 DrawRight;
    public Vector3 DrawUp;

    private Shadow[] shadows = new Shadow[2 * room];
    private LabelDraw[] labels = new LabelDraw[2 * room];
    private TrailVertex[] trail = new TrailVertex[16 * room];

    public int ShadowCount { get; private set; }

    public int LabelCount { get; private set; }

    public int TrailVertexCount { get; private set; }

    public ReadOnlySpan<Shadow> Shadows => shadows.AsSpan(0, ShadowCount);

    public Span<LabelDraw> Labels => labels.AsSpan(0, LabelCount);

    public ReadOnlySpan<TrailVertex> Trail => trail.AsSpan(0, TrailVertexCount);

    public void Reset()
    {
        for (var i = 0; i < MeshKinds; i++)
        {
            Near[i].Clear();
            Far[i].Clear();
            Tiny[i].Clear();
            Clear[i].Clear();
        }

        ShadowCount = 0;
        LabelCount = 0;
        TrailVertexCount = 0;
        DebugView = false;
    }

    public void AddShadow(in Shadow shadow) => Append(ref shadows, ShadowCount++, shadow);

    public void AddLabel(in LabelDraw label) => Append(ref labels, LabelCount++, label);

    public void AddTrailVertex(Vector3 drawPosition, Color color) => Append(ref trail, TrailVertexCount++, new TrailVertex(drawPosition, color));

    /// <summary>Copies this frame into <paramref name="other"/>, reusing its arrays where they are big enough.</summary>
    public void CopyTo(SceneFrame other)
    {
        for (var i = 0; i < MeshKinds; i++)
        {
            Near[i].CopyTo(other.Near[i]);
            Far[i].CopyTo(other.Far[i]);
            Tiny[i].CopyTo(other.Tiny[i]);
            Clear[i].CopyTo(other.Clear[i]);
        }

        other.Background = Background;
        other.SkyTop = SkyTop;
        other.SkyHorizon = SkyHorizon;
        other.HorizonFromTop = HorizonFromTop;
        other.HasSky = HasSky;
        other.Camera = Camera;
        other.NearClip = NearClip;
        other.FarClip = FarClip;
        other.DebugView = DebugView;
        other.Light = Light;
        other.DrawRight = DrawRight;
        other.DrawUp = DrawUp;
        CopyArray(shadows, ShadowCount, ref other.shadows);
        other.ShadowCount = ShadowCount;
        CopyArray(labels, LabelCount, ref other.labels);
        other.LabelCount = LabelCount;
        CopyArray(trail, TrailVertexCount, ref other.trail);
        other.TrailVertexCount = TrailVertexCount;
    }

    private static void Append<T>(ref T[] array, int index, in T item)
    {
        if (index == array.Length)
        {
            Array.Resize(ref array, array.Length * 2);
        }

        array[index] = item;
    }

    private static void CopyArray<T>(T[] from, int count, ref T[] into)
    {
        if (into.Length < count)
        {
            into = new T[count];
        }

        Array.Copy(from, into, count);
    }

    private static InstanceList[] NewLists(int room)
    {
        var lists = new InstanceList[MeshKinds];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new InstanceList(room);
        }

        return lists;
    }
}

/// <summary>The frame's light and fog, in drawing space.</summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Eye, Vector3 Fog);

internal readonly record struct Shadow(Vector3 Centre, float Radius, float Alpha);

/// <summary>A world label: its centre, world height, opacity, atlas slot, depth and whether it is drawn over the world.</summary>
internal readonly record struct LabelDraw(Vector3 Position, float Height, float Alpha, Rectangle Slot, float Depth, bool OnTop = false);

internal readonly record struct TrailVertex(Vector3 Position, Color Color);

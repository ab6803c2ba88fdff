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

namespace Twofold.Engine.Rendering;

/// <summary>
/// The scene's sky: a vertical gradient from <see cref="Top"/> at the top of the screen to <see cref="Horizon"/>
/// at the horizon, drawn behind everything. The first listed one is used.
/// </summary>
public sealed class SkyLook : RenderComponent
{
    /// <summary>The colour at the top of the screen.</summary>
    public Color Top { get; set; } = new(0.31f, 0.765f, 0.969f);

    /// <summary>The colour at the horizon and below.</summary>
    public Color Horizon { get; set; } = new(0.84f, 0.953f, 1f);

    internal override RenderList ListIn(RenderRegistry registry) => registry.Skies;
}

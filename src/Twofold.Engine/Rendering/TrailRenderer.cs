namespace Twofold.Engine.Rendering;

/// <summary>A fading trail behind a moving object. Data only: the host keeps the trail's points.</summary>
public sealed class TrailRenderer : RenderComponent
{
    /// <summary>Whether new points are added as the object moves.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Width at the head of the trail, in world units.</summary>
    public float Width { get; set; } = 0.5f;

    /// <summary>Colour at the head; the tail fades to transparent.</summary>
    public Color Color { get; set; } = Color.White;

    internal override RenderList ListIn(RenderRegistry registry) => registry.Trails;
}

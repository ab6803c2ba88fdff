using System.Numerics;

namespace Twofold.Engine.Rendering;

/// <summary>The scene's directional light: the direction light travels, its colour and the ambient fill.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Direction the light travels, in world space (normalised by the host).</summary>
    public Vector3 Direction { get; set; } = new(-0.4f, -1f, 0.3f);

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The ambient colour that lights what faces away.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
}

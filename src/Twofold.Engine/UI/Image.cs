namespace Twofold.Engine.UI;

/// <summary>
/// A picture on a user-interface object, filling the object's <see cref="UIRect"/>. Drawn by the host while the
/// object is active and the image <see cref="Behaviour.Enabled"/>.
/// </summary>
public sealed class Image : Behaviour
{
    private float fillAmount = 1f;

    /// <summary>The tint; its alpha is the image's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The picture's name for the host; "" draws a plain rectangle in <see cref="Color"/>.</summary>
    public string Sprite { get; set; } = "";

    /// <summary>
    /// The part drawn, 0 (nothing) to 1 (all), filled from the left edge; values outside are clamped, NaN reads
    /// as 0.
    /// </summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = value > 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>Whether the image catches presses while drawn (true by default, so panels block what lies under them).</summary>
    public bool RaycastTarget { get; set; } = true;
}

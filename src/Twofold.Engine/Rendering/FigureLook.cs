namespace Twofold.Engine.Rendering;

/// <summary>
/// A character figure: feet at the object's origin, facing its +Z, about 1.8 units tall at scale 1, in
/// <see cref="Body"/> with <see cref="Trim"/> hands and shoes, posed by the <see cref="Animator"/> on the same
/// object (its state "Run", "Idle", "Victory", "Defeat" or "Level"; anything else breathes like "Idle"). The host
/// draws a contact shadow under it and, for <see cref="FlashSeconds"/> after <see cref="Flash"/>, whitens it and
/// throws it back along <see cref="KickDirection"/> and home again (a drawn knock-back; the body does not move).
/// </summary>
public sealed class FigureLook : RenderComponent
{
    /// <summary>How long a hit's flash lasts.</summary>
    public const float FlashSeconds = 0.15f;

    /// <summary>The body's colour (the character's own colour).</summary>
    public Color Body { get; set; } = new(0.18f, 0.5f, 1f);

    /// <summary>The trim's colour (hands, shoes, belt).</summary>
    public Color Trim { get; set; } = Color.White;

    /// <summary>The animator whose state poses the figure, taken from the same object when it wakes.</summary>
    public Animator? Animator { get; private set; }

    /// <summary>Game time of the last <see cref="Flash"/>; negative infinity before the first.</summary>
    public double FlashedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>How long a hit's knock-back lasts.</summary>
    public const float KickSeconds = 0.25f;

    /// <summary>Where the last <see cref="Flash"/> threw the figure: a horizontal unit vector, or zero.</summary>
    public System.Numerics.Vector3 KickDirection { get; private set; }

    /// <summary>Makes the figure flash white now (it was hit, or it hit something) and knocks it back along <paramref name="away"/>.</summary>
    public void Flash(System.Numerics.Vector3 away = default)
    {
        FlashedAt = Runtime.Time.TimeAsDouble;
        var flat = new System.Numerics.Vector3(away.X, 0f, away.Z);
        KickDirection = flat.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(flat) : System.Numerics.Vector3.Zero;
    }

    /// <inheritdoc />
    protected internal override void Awake() => Animator = GetComponent<Animator>();

    internal override RenderList ListIn(RenderRegistry registry) => registry.Figures;
}

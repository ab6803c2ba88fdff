namespace Twofold.Engine.Rendering;

/// <summary>
/// A surface description shared by renderers: a name and a colour. Changing a shared material changes every
/// renderer that uses it; <see cref="Clone"/> gives a renderer its own.
/// </summary>
public sealed class Material(string name, Color color)
{
    /// <summary>The material's name (for logs and the renderer's caches).</summary>
    public string Name { get; set; } = name;

    /// <summary>The main colour; tweens may animate it.</summary>
    public Color Color { get; set; } = color;

    /// <summary>True once the material has been destroyed along with its owner; tweens on it stop silently.</summary>
    public bool IsDestroyed { get; set; }

    /// <summary>An independent copy.</summary>
    public Material Clone() => new(Name, Color);
}

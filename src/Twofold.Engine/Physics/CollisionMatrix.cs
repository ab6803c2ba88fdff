namespace Twofold.Engine.Physics;

/// <summary>
/// Which of the 32 layers (<see cref="GameObject.Layer"/>) can touch each other, and the layers' names. A new
/// matrix lets every pair collide and names layer 0 "Default". The relation is symmetric. It applies to contacts
/// and to triggers alike: colliders on layers that do not collide neither push each other nor raise callbacks.
/// </summary>
/// <remarks>
/// The collider's own object decides its layer (for a child collider of a body, the child's layer). A change to
/// the matrix, or to an object's layer, takes effect from the next physics step: contacts between pairs that
/// may no longer touch then end (with exit callbacks), and pairs that may now touch begin at their next overlap.
/// Load the game's matrix from its JSON file with <see cref="Load"/> or <see cref="PhysicsWorld.LoadLayers"/>;
/// the file format is described at <see cref="Parse"/>.
/// </remarks>
public sealed class CollisionMatrix
{
    /// <summary>Number of layers.</summary>
    public const int LayerCount = 32;

    private readonly uint[] masks = new uint[LayerCount];
    private readonly string?[] names = new string?[LayerCount];

    /// <summary>Creates a matrix where every pair collides and only layer 0 is named ("Default").</summary>
    public CollisionMatrix()
    {
        Array.Fill(masks, uint.MaxValue);
        names[0] = "Default";
    }

    /// <summary>Counts changes; the physics world compares it to notice edits.</summary>
    internal int Version { get; private set; }

    /// <summary>True when colliders on layers <paramref name="a"/> and <paramref name="b"/> can touch.</summary>
    public bool Collides(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (masks[a] & (1u << b)) != 0;
    }

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> touch, or not (both directions).</summary>
    public void SetCollides(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (CollidesFast(a, b) == collide)
        {
            return;
        }

        if (collide)
        {
            masks[a] |= 1u << b;
            masks[b] |= 1u << a;
        }
        else
        {
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }

        Version++;
    }

    /// <summary>The name of <paramref name="layer"/>, or null when it has none.</summary>
    public string? LayerName(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return names[layer];
    }

    /// <summary>The layer named <paramref name="name"/> (ordinal comparison), or −1.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < LayerCount; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Makes this matrix an exact copy of <paramref name="other"/> (pairs and names).</summary>
    public void CopyFrom(CollisionMatrix other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.masks, masks, LayerCount);
        Array.Copy(other.names, names, LayerCount);
        Version++;
    }

    /// <summary>Largest layer file read: 64 KiB.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Reads a matrix from a JSON file (see <see cref="Parse"/>). A missing file throws
    /// <see cref="FileNotFoundException"/>; anything else in its place (a folder, a FIFO, a device), a file
    /// over <see cref="MaxFileBytes"/>, one that cannot be read or is not UTF-8, and any problem with its
    /// content throw one <see cref="FormatException"/> whose message starts with <paramref name="path"/>.
    /// Never blocks: special files are refused without being opened for a blocking read.
    /// </summary>
    public static CollisionMatrix Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var read = Storage.RegularFile.ReadAll(path, MaxFileBytes);
        if (read.IsMissing)
        {
            throw new FileNotFoundException($"{path}: the layer file does not exist.", path);
        }

        if (read.Bytes is not { } bytes)
        {
            throw new FormatException($"{path}: {read.Problem}");
        }

        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new FormatException($"{path}: not valid UTF-8 text");
        }

        return Parse(text.TrimStart('\uFEFF'), path);
    }

    /// <summary>
    /// Reads a matrix from JSON text. <paramref name="source"/> names the text in error messages.
    /// </summary>
    /// <remarks>
    /// The text is one object with exactly two properties:
    /// <c>"layers"</c>, an array of <c>{ "index": 0..31, "name": "…" }</c> (each index and each name at most
    /// once, names non-empty), and <c>"nonCollidingPairs"</c>, an array of <c>[a, b]</c> pairs of declared layers
    /// that must not touch. Every other pair collides. Layers not declared have no name. Any deviation throws a
    /// <see cref="FormatException"/> with a message of the form
    /// <c>physics.json: pair [6, 40]: layer 40 is outside 0..31</c>. Comments and trailing commas are allowed.
    /// </remarks>
    public static CollisionMatrix Parse(string json, string source) => CollisionMatrixReader.Read(json, source);

    internal bool CollidesFast(int a, int b) => (masks[a] & (1u << b)) != 0;

    /// <summary>The layers <paramref name="layer"/> can touch, one bit each.</summary>
    internal uint Mask(int layer) => masks[layer];

    internal void SetNameUnchecked(int layer, string? name) => names[layer] = name;

    private static void CheckLayer(int layer, string parameter)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(parameter, layer, "A layer is a number from 0 to 31.");
        }
    }
}

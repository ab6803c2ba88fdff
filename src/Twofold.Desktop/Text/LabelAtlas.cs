using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Twofold.Desktop.Text;

/// <summary>What a label shows: a text, or a number with an optional prefix, in a fill colour.</summary>
internal readonly record struct LabelKey(string? Text, int Number, byte Prefix, uint Rgba)
{
    public static LabelKey ForText(string text, Color color) => new(text, 0, 0, Pack(color));

    public static LabelKey ForNumber(int number, byte prefix, Color color) => new(null, number, prefix, Pack(color));

    private static uint Pack(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    public Color Color => new((byte)(Rgba >> 24), (byte)(Rgba >> 16), (byte)(Rgba >> 8), (byte)Rgba);
}

/// <summary>
/// Outlined labels drawn once into a texture and blitted as quads afterwards: eight outline copies per glyph
/// are too costly to draw every frame. Labels are packed on shelves; when the texture is full it starts over.
/// The texture holds premultiplied colour, so it is drawn with the premultiplied blend mode.
/// </summary>
internal sealed unsafe class LabelAtlas : IDisposable
{
    public const float TextSize = 56f;
    // A race shows a few dozen distinct labels (about 30 over three levels); 1024 holds over a hundred, and
    // when it is full it starts over. Under software OpenGL the texture and its mipmaps sit in main memory.
    private const int Size = 1024;
    private const int Pad = 8;
    private const float Outline = 4f;
    private const int GlAdd = 0x8006;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;

    private readonly GameFont font;
    private readonly Dictionary<LabelKey, Rectangle> slots = [];
    private readonly List<(LabelKey Key, Rectangle Slot)> pending = [];
    private readonly byte[] buffer = new byte[1024];
    private RenderTexture2D target;
    private int shelfX;
    private int shelfY;
    private bool clearPending = true;

    public LabelAtlas(GameFont font)
    {
        this.font = font;
        target = LoadColourTarget(Size);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// A render texture with a colour attachment only: raylib's own adds a depth buffer as large as the texture
    /// (in main memory under software OpenGL), and flat text needs no depth.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Texture.Id);
            return Raylib.LoadRenderTexture(size, size);
        }

        return target;
    }

    public Texture2D Texture => target.Texture;

    public const int TextureSize = Size;

    /// <summary>Height of every slot in texels; a label's drawn height maps onto it.</summary>
    public static float SlotHeight => TextSize + 2 * Pad;

    /// <summary>How many labels were rendered into the texture since start (re-renders after a reset included).</summary>
    public int RenderedCount { get; private set; }

    /// <summary>
    /// The texture area of a label, placing it for the next <see cref="Flush"/> if it is new. The area is in
    /// texels of the stored rows, which run bottom-up in a render texture: the label's top edge is at
    /// <c>Y + Height</c>.
    /// </summary>
    public Rectangle Request(in LabelKey key)
    {
        if (slots.TryGetValue(key, out var slot))
        {
            return slot;
        }

        var length = Encode(key, buffer);
        var width = (int)MathF.Ceiling(font.Measure(buffer.AsSpan(0, length + 1), TextSize).X + 2 * Pad);
        width = Math.Min(width, Size);
        var height = (int)SlotHeight;
        if (shelfX + width > Size)
        {
            shelfX = 0;
            shelfY += height;
        }

        if (shelfY + height > Size)
        {
            // Full: start over; labels still in use come back on their next request.
            slots.Clear();
            pending.Clear();
            shelfX = shelfY = 0;
            clearPending = true;
        }

        slot = new Rectangle(shelfX, Size - shelfY - height, width, height);
        slots[key] = slot;
        pending.Add((key, slot));
        shelfX += width;
        return slot;
    }

    /// <summary>Renders labels placed since the last flush. Call outside any 3D or texture mode.</summary>
    public void Flush()
    {
        if (pending.Count == 0 && !clearPending)
        {
            return;
        }

        Raylib.BeginTextureMode(target);
        if (clearPending)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            clearPending = false;
        }

        // Straight alpha over transparent black leaves premultiplied colour with correct coverage.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var (key, slot) in pending)
        {
            var length = Encode(key, buffer);
            var top = Size - slot.Y - slot.Height;
            var text = buffer.AsSpan(0, length + 1);
            // Dark text gets a light outline, so a dark number on a dark ball still reads.
            var dark = key.Color.R * 0.3f + key.Color.G * 0.59f + key.Color.B * 0.11f < 110f;
            var outline = dark ? new Color(250, 250, 255, 235) : new Color(20, 22, 30, 235);
            font.DrawOutlined(text, new Vector2(slot.X + Pad, top + Pad), TextSize, key.Color, outline, Outline);
            RenderedCount++;
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        pending.Clear();

        // Mipmaps keep small, distant labels smooth instead of shimmering.
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
    }

    private static int Encode(in LabelKey key, Span<byte> into)
    {
        if (key.Text is { } text)
        {
            var max = into.Length - 1;
            var n = Encoding.UTF8.GetByteCount(text) <= max ? Encoding.UTF8.GetBytes(text, into) : 0;
            into[n] = 0;
            return n;
        }

        Span<byte> prefix = stackalloc byte[1];
        prefix[0] = key.Prefix;
        return Utf8Number.Write(into, key.Prefix == 0 ? default : prefix, key.Number);
    }

    public void Dispose() => Raylib.UnloadRenderTexture(target);
}

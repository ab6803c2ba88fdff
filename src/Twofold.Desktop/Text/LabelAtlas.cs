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
/// are too costly to draw every frame. Labels are packed on shelves (<see cref="LabelShelves{TKey}"/>); when the
/// texture is full the least recently used shelf is cleared and reused, so a new label costs only its own draw.
/// The texture holds premultiplied colour, so it is drawn with the premultiplied blend mode. It has no mipmaps:
/// regenerating them for the whole texture after every new label was the frame spike; labels are drawn at
/// about their rendered size, and those too small to read are left out by the renderer.
/// </summary>
internal sealed unsafe class LabelAtlas : IDisposable
{
    public const float TextSize = 56f;
    // A race shows a few dozen distinct labels (about 30 over three levels); 1024 holds over a hundred on 14
    // shelves. Under software OpenGL the texture sits in main memory.
    private const int Size = 1024;
    private const int Pad = 8;
    private const float Outline = 4f;
    private const int GlAdd = 0x8006;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;

    private readonly GameFont font;
    private readonly LabelShelves<LabelKey> shelves = new(Size, (int)SlotHeight);
    private readonly List<(LabelKey Key, Rectangle Slot)> pending = [];
    private readonly List<int> emptied = [];
    private readonly byte[] buffer = new byte[1024];
    private RenderTexture2D target;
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

    /// <summary>How many labels were rendered into the texture since start (re-renders after an eviction included).</summary>
    public int RenderedCount { get; private set; }

    /// <summary>
    /// The texture area of a label, placing it for the next <see cref="Flush"/> if it is new. The area is in
    /// texels of the stored rows, which run bottom-up in a render texture: the label's top edge is at
    /// <c>Y + Height</c>.
    /// </summary>
    public Rectangle Request(in LabelKey key)
    {
        if (shelves.TryGet(key, out var slot))
        {
            return slot;
        }

        var length = Encode(key, buffer);
        var width = (int)MathF.Ceiling(font.Measure(buffer.AsSpan(0, length + 1), TextSize).X + 2 * Pad);
        slot = shelves.Place(key, width, out var evicted);
        if (evicted >= 0)
        {
            emptied.Add(evicted);
        }

        pending.Add((key, slot));
        return slot;
    }

    /// <summary>
    /// Renders labels placed since the last flush, after clearing the shelves emptied for them, and ends the frame
    /// for the least-recently-used order. Call once per frame, outside any 3D or texture mode.
    /// </summary>
    public void Flush()
    {
        shelves.EndFrame();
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

        ClearEmptiedShelves();

        // Straight alpha over transparent black leaves premultiplied colour with correct coverage.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlAdd, GlAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var (key, slot) in pending)
        {
            // A label whose shelf was emptied again in the same frame comes back on its next request.
            if (!shelves.IsAt(key, slot))
            {
                continue;
            }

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
    }

    /// <summary>Clears the texels of shelves emptied since the last flush (only their rows).</summary>
    private void ClearEmptiedShelves()
    {
        if (emptied.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        foreach (var shelf in emptied)
        {
            var area = shelves.ShelfArea(shelf);
            Rlgl.Scissor((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.DisableScissorTest();
        emptied.Clear();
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

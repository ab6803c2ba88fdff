using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Twofold.Desktop.Rendering;

/// <summary>What an interface element is drawn as.</summary>
internal enum UiShape : byte
{
    Rectangle,
    Link,
    Button,
    Restart,
    Gem,
    Shine,
    Hand,
    Panel,
    Text,
    Joystick,
}

/// <summary>
/// One interface draw in raylib's top-left screen pixels: a shape in a rectangle, a text at a position (the
/// frame's <see cref="InterfaceFrame.TextOf"/>, in <see cref="Size"/> pixels with its outline), or a joystick
/// (ring in <see cref="Rect"/>'s centre and radius, knob at <see cref="Point"/>).
/// </summary>
internal readonly record struct UiDraw(UiShape Shape, Rectangle Rect, Color Color, FrameText Text = default, float Size = 0f, Color Outline = default, float OutlineWidth = 0f, Vector2 Point = default);

/// <summary>Where a text sits in its frame's text bytes: UTF-8 of <see cref="Length"/> bytes, then a NUL.</summary>
internal readonly record struct FrameText(int Start, int Length);

/// <summary>
/// The interface draws of one frame, in order (later on top), and their texts encoded into one byte buffer;
/// both are reused from frame to frame, so texts that change every frame (counters, distances) cost no
/// allocation and no cache.
/// </summary>
internal sealed class InterfaceFrame
{
    private UiDraw[] items = new UiDraw[128];
    private byte[] text = new byte[4096];
    private int textLength;

    public int Count { get; private set; }

    public ReadOnlySpan<UiDraw> Items => items.AsSpan(0, Count);

    public void Reset() => (Count, textLength) = (0, 0);

    /// <summary>Appends a text's NUL-terminated UTF-8 bytes for this frame.</summary>
    public FrameText AddText(string value)
    {
        var length = Encoding.UTF8.GetByteCount(value);
        if (textLength + length + 1 > text.Length)
        {
            Array.Resize(ref text, Math.Max(text.Length * 2, textLength + length + 1));
        }

        Encoding.UTF8.GetBytes(value, text.AsSpan(textLength));
        text[textLength + length] = 0;
        var added = new FrameText(textLength, length);
        textLength += length + 1;
        return added;
    }

    /// <summary>A text's bytes with the NUL that ends them.</summary>
    public ReadOnlySpan<byte> TextOf(FrameText at) => text.AsSpan(at.Start, at.Length + 1);

    public void Add(in UiDraw item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }

    public void CopyTo(InterfaceFrame other)
    {
        if (other.items.Length < Count)
        {
            other.items = new UiDraw[Count];
        }

        Items.CopyTo(other.items);
        other.Count = Count;
        if (other.text.Length < textLength)
        {
            other.text = new byte[textLength];
        }

        text.AsSpan(0, textLength).CopyTo(other.text);
        other.textLength = textLength;
    }
}

using System.Numerics;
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
/// One interface draw in raylib's top-left screen pixels: a shape in a rectangle, a text at a position (UTF-8,
/// NUL-terminated, in <see cref="Size"/> pixels with its outline), or a joystick (ring in <see cref="Rect"/>'s
/// centre and radius, knob at <see cref="Point"/>).
/// </summary>
internal readonly record struct UiDraw(UiShape Shape, Rectangle Rect, Color Color, byte[]? Text = null, float Size = 0f, Color Outline = default, float OutlineWidth = 0f, Vector2 Point = default);

/// <summary>The interface draws of one frame, in order (later on top); reused from frame to frame.</summary>
internal sealed class InterfaceFrame
{
    private UiDraw[] items = new UiDraw[128];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDraw> Items => items.AsSpan(0, Count);

    public void Reset() => Count = 0;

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
            other.items = new UiDraw[items.Length];
        }

        Items.CopyTo(other.items);
        other.Count = Count;
    }
}

using System.Numerics;
using Raylib_cs;
using Twofold.Desktop.Text;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using EngineColor = Twofold.Engine.Color;
using Image = Twofold.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = Twofold.Engine.Transform;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Draws the screen-space interface over the 3D scene: every active canvas's tree depth first, children in
/// order (later ones on top), enabled images as filled shapes and text labels in the game's font, then the
/// pressed joysticks as a ring and knob. Canvas coordinates have their origin bottom-left; raylib's top-left.
/// The draws are gathered into an <see cref="InterfaceFrame"/> first, so a frame can be drawn again as it was.
/// </summary>
internal sealed class CanvasRenderer(GameFont font) : IDisposable
{
    private readonly OutlinedText text = new(font);
    private readonly List<Canvas> canvases = [];
    private readonly List<Joystick> joysticks = [];
    private readonly LruCache<(string Text, int Size, int Width), List<string>> wrapped = new(256);
    private readonly InterfaceFrame frame = new();
    private int height;
    private float textScale = 1f;

    /// <summary>Labels drawn last frame, for tests and the profile report.</summary>
    public int LabelsDrawn { get; private set; }

    /// <summary>How text sizes grow with the window: 1 at 1280x720.</summary>
    public static float TextScale(int width, int height) => Screen.UiScaleFor(width, height);

    /// <summary>When set, the next <see cref="Draw(GameRuntime, int, int)"/> also copies what it draws into this frame.</summary>
    public InterfaceFrame? CaptureInto { get; set; }

    public void Draw(GameRuntime runtime, int width, int screenHeight)
    {
        height = screenHeight;
        textScale = TextScale(width, screenHeight);
        LabelsDrawn = 0;
        frame.Reset();
        canvases.Clear();
        runtime.FindObjectsOfType(canvases);
        SortByOrder(canvases);
        foreach (var canvas in canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                DrawChildren(canvas.Transform);
            }
        }

        joysticks.Clear();
        runtime.FindObjectsOfType(joysticks);
        foreach (var joystick in joysticks)
        {
            if (joystick.IsActiveAndEnabled && joystick.IsPressed && joystick.BackgroundVisible)
            {
                AddJoystick(joystick);
            }
        }

        if (CaptureInto is { } copy)
        {
            frame.CopyTo(copy);
            CaptureInto = null;
        }

        Draw(frame);
    }

    /// <summary>Stable insertion sort by <see cref="Canvas.SortingOrder"/>: a handful of canvases, no allocation.</summary>
    private static void SortByOrder(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            for (; j >= 0 && list[j].SortingOrder > item.SortingOrder; j--)
            {
                list[j + 1] = list[j];
            }

            list[j + 1] = item;
        }
    }

    /// <summary>Copies what the last <see cref="Draw(GameRuntime, int, int)"/> drew, to draw it again later.</summary>
    public void CopyLastFrame(InterfaceFrame into) => frame.CopyTo(into);

    /// <summary>Draws a frame's interface, gathered now or captured earlier.</summary>
    public void Draw(InterfaceFrame drawn)
    {
        Raylib.BeginBlendMode(BlendMode.Alpha);
        var inText = false;
        foreach (ref readonly var item in drawn.Items)
        {
            // Runs of text share the outline shader; shapes are drawn without it.
            if ((item.Shape == UiShape.Text) != inText)
            {
                inText = !inText;
                if (inText)
                {
                    text.Begin();
                }
                else
                {
                    text.End();
                }
            }

            if (item.Shape == UiShape.Text)
            {
                text.Draw(drawn.TextOf(item.Text), new Vector2(item.Rect.X, item.Rect.Y), item.Size, item.Color, item.Outline, item.OutlineWidth);
            }
            else if (item.Shape == UiShape.Joystick)
            {
                DrawJoystick(item);
            }
            else
            {
                DrawShape(item.Shape, item.Rect, item.Color);
            }
        }

        text.End();
        Raylib.EndBlendMode();
    }

    private void DrawChildren(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            if (go.GetComponent<UIRect>() is { } rect)
            {
                if (go.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
                {
                    DrawImage(image, rect.ScreenRect);
                }

                if (go.GetComponent<TextLabel>() is { } label && !string.IsNullOrEmpty(label.Text))
                {
                    DrawLabel(label, rect.ScreenRect);
                }
            }

            DrawChildren(child);
        }
    }

    /// <summary>A canvas rectangle in raylib's top-left screen coordinates.</summary>
    private Rectangle ToScreen(PixelRect r) => new(r.X, height - (r.Y + r.Height), r.Width, r.Height);

    private void DrawImage(Image image, PixelRect rect)
    {
        var color = ToRl(image.Color);
        if (color.A == 0 || image.FillAmount <= 0f)
        {
            return;
        }

        var r = ToScreen(rect);
        r.Width *= image.FillAmount;
        var shape = image.Sprite switch
        {
            "link" => UiShape.Link,
            "button" => UiShape.Button,
            "restart" => UiShape.Restart,
            "gem" => UiShape.Gem,
            "shine" => UiShape.Shine,
            "hand" => UiShape.Hand,
            "panel" => UiShape.Panel,
            _ => UiShape.Rectangle,
        };
        frame.Add(new UiDraw(shape, r, color));
    }

    private static void DrawShape(UiShape shape, Rectangle r, RlColor color)
    {
        switch (shape)
        {
            case UiShape.Link:
                Raylib.DrawRectangleRounded(r, 0.5f, 8, color);
                break;
            case UiShape.Button:
                Raylib.DrawRectangleRounded(r, 0.45f, 8, Darker(color));
                Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width, r.Height - r.Height * 0.1f), 0.45f, 8, color);
                break;
            case UiShape.Panel:
                // Gently rounded: a large panel with a button's roundness would look like a pill.
                Raylib.DrawRectangleRounded(r, 0.08f, 8, color);
                break;
            case UiShape.Restart:
                Raylib.DrawRectangleRounded(r, 0.35f, 8, color);
                var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                var radius = MathF.Min(r.Width, r.Height) * 0.28f;
                Raylib.DrawRing(c, radius * 0.7f, radius, 40f, 330f, 24, RlColor.White);
                Raylib.DrawTriangle(c + new Vector2(radius * 0.5f, -radius * 1.25f), c + new Vector2(radius * 0.35f, -radius * 0.35f), c + new Vector2(radius * 1.35f, -radius * 0.7f), RlColor.White);
                break;
            case UiShape.Gem:
                DrawGem(r, color);
                break;
            case UiShape.Shine:
                // A faint glint behind the icon; full strength would hide it.
                Raylib.DrawCircleV(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), MathF.Min(r.Width, r.Height) * 0.7f, new RlColor(color.R, color.G, color.B, (byte)(color.A / 6)));
                break;
            case UiShape.Hand:
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                var size = MathF.Min(r.Width, r.Height);
                Raylib.DrawCircleV(centre, size * 0.3f, new RlColor((byte)60, (byte)40, (byte)30, (byte)(color.A * 0.5f)));
                Raylib.DrawCircleV(centre, size * 0.26f, new RlColor((byte)255, (byte)220, (byte)190, color.A));
                Raylib.DrawRectangleRounded(new Rectangle(centre.X - size * 0.09f, centre.Y - size * 0.55f, size * 0.18f, size * 0.45f), 1f, 6, new RlColor((byte)255, (byte)220, (byte)190, color.A));
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    private static void DrawGem(Rectangle r, RlColor color)
    {
        var cx = r.X + r.Width / 2f;
        var top = new Vector2(cx, r.Y);
        var bottom = new Vector2(cx, r.Y + r.Height);
        var left = new Vector2(r.X + r.Width * 0.1f, r.Y + r.Height * 0.4f);
        var right = new Vector2(r.X + r.Width * 0.9f, r.Y + r.Height * 0.4f);
        // Raylib wants counter-clockwise corners in screen space (y down).
        Raylib.DrawTriangle(top, left, right, Lighter(color));
        Raylib.DrawTriangle(left, bottom, right, color);
        Raylib.DrawTriangleLines(top, left, right, Darker(color));
        Raylib.DrawTriangleLines(left, bottom, right, Darker(color));
    }

    private void DrawLabel(TextLabel label, PixelRect rect)
    {
        // The Engine's trigger looks (pop, fade-in) animate scale and colour; drawn as they stand.
        var alpha = label.Color.A;
        if (alpha <= 0.01f)
        {
            return;
        }

        var scale = label.Transform.LossyScale;
        var size = label.FontSize * textScale * MathF.Max(scale.Y, 0.01f);
        if (size < 4f)
        {
            return;
        }

        var r = ToScreen(rect);
        var text = frame.AddText(label.Text);
        var extent = font.Measure(frame.TextOf(text), size);
        var c = label.Color;
        var fill = new RlColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(alpha));
        var o = label.OutlineColor;
        var outlineWidth = label.OutlineWidth > 0f ? label.OutlineWidth * textScale : MathF.Max(1.5f, size / 22f);
        var outline = new RlColor(o.R, o.G, o.B, (byte)(o.A * alpha * (label.OutlineWidth > 0f ? 1f : 0.75f)));
        var (hx, vy) = Placement(label.Alignment);
        if (extent.X > r.Width * 1.05f && label.Text.Contains(' '))
        {
            DrawWrapped(label.Text, r, size, hx, vy, fill, outline, outlineWidth);
            LabelsDrawn++;
            return;
        }

        var position = new Vector2(
            r.X + (r.Width - extent.X) * hx,
            r.Y + (r.Height - extent.Y) * vy);
        frame.Add(new UiDraw(UiShape.Text, new Rectangle(position, 0, 0), fill, text, size, outline, outlineWidth));
        LabelsDrawn++;
    }

    /// <summary>Text wider than its rectangle, broken into lines at spaces.</summary>
    private void DrawWrapped(string text, Rectangle r, float size, float hx, float vy, RlColor fill, RlColor outline, float outlineWidth)
    {
        var key = (text, (int)MathF.Round(size), (int)MathF.Round(r.Width));
        if (!wrapped.TryGet(key, out var lines))
        {
            lines = Wrap(text, r.Width, size);
            wrapped.Add(key, lines);
        }

        var lineHeight = size * 1.2f;
        var y = r.Y + (r.Height - lineHeight * lines.Count) * vy;
        foreach (var l in lines)
        {
            var bytes = frame.AddText(l);
            var extent = font.Measure(frame.TextOf(bytes), size);
            var at = new Vector2(r.X + (r.Width - extent.X) * hx, y + (lineHeight - extent.Y) / 2f);
            frame.Add(new UiDraw(UiShape.Text, new Rectangle(at, 0, 0), fill, bytes, size, outline, outlineWidth));
            y += lineHeight;
        }
    }

    private List<string> Wrap(string text, float width, float size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(candidate, size).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        lines.Add(line);
        return lines;
    }

    /// <summary>Where the text sits in its rectangle: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    private static (float X, float Y) Placement(TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };

    private void AddJoystick(Joystick joystick)
    {
        var centre = joystick.BackgroundCenter;
        var c = new Vector2(centre.X, height - centre.Y);
        var radius = joystick.BackgroundRadius;
        var knob = c + new Vector2(joystick.HandleOffset.X, -joystick.HandleOffset.Y);
        frame.Add(new UiDraw(UiShape.Joystick, new Rectangle(c, radius, radius), default, Point: knob));
    }

    private static void DrawJoystick(in UiDraw item)
    {
        var c = new Vector2(item.Rect.X, item.Rect.Y);
        var radius = item.Rect.Width;
        var knob = item.Point;
        Raylib.DrawCircleV(c, radius, new RlColor(255, 255, 255, 40));
        Raylib.DrawRing(c, radius - 5f, radius, 0f, 360f, 48, new RlColor(255, 255, 255, 170));
        // See-through knob: what is under the thumb (often the player's own number) stays readable.
        Raylib.DrawCircleV(knob, radius * 0.42f, new RlColor(20, 20, 40, 50));
        Raylib.DrawCircleV(knob, radius * 0.38f, new RlColor(255, 255, 255, 110));
        Raylib.DrawRing(knob, radius * 0.34f, radius * 0.38f, 0f, 360f, 32, new RlColor(255, 255, 255, 200));
    }

    private static RlColor Darker(RlColor c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);

    private static RlColor Lighter(RlColor c) => new((byte)(c.R + (255 - c.R) * 0.4f), (byte)(c.G + (255 - c.G) * 0.4f), (byte)(c.B + (255 - c.B) * 0.4f), c.A);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose() => text.Dispose();
}

using System.Numerics;

using Twofold.Engine.Rendering;

namespace Twofold.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, placed by anchors in its parent's rectangle (or in the screen when
/// the parent has no <see cref="UIRect"/>). World coordinates of user-interface objects are screen pixels with the
/// origin at the bottom-left corner; the object's transform position is the rectangle's pivot.
/// </summary>
/// <remarks>
/// <para>Anchors are fractions of the parent rectangle: <see cref="AnchorMin"/> equal to <see cref="AnchorMax"/>
/// pins the pivot to one point of the parent (for example (1, 1), the top-right corner); different anchors stretch
/// the rectangle with the parent. <see cref="Size"/> is the anchors' span of the parent plus
/// <see cref="SizeDelta"/>. <see cref="AnchoredPosition"/> is the pivot's offset from its reference point, the
/// point of the anchor box at the pivot's fractions.</para>
/// <para>Changing anchors, pivot or size delta keeps the anchored position, so the object moves. Moving the
/// transform by hand changes the anchored position. When the screen size changes, the <see cref="Canvas"/> keeps
/// every rectangle's anchored position and moves the objects to match.</para>
/// <para>The drawn rectangle (<see cref="ScreenRect"/>) is <see cref="Size"/> times the transform's world scale;
/// rotation is ignored.</para>
/// <para>The interface scales as a whole with the screen: <see cref="SizeDelta"/> and <see cref="AnchoredPosition"/>
/// are in reference pixels (those of a 1280×720 screen), multiplied by <see cref="Screen.UiScaleFor"/> of the
/// current screen, the same factor by which the host scales text; anchors' spans are fractions of the real
/// parent. At 1280×720 a reference pixel is a pixel.</para>
/// </remarks>
public sealed class UIRect : Component
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 sizeDelta = new(100f);

    /// <summary>The anchored position taken before a screen-size change, re-applied after it.</summary>
    internal Vector2 CapturedAnchoredPosition;

    /// <summary>Lower-left anchor, fractions (0..1) of the parent rectangle; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            var kept = AnchoredPosition;
            anchorMin = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>Upper-right anchor, fractions (0..1) of the parent rectangle; (0.5, 0.5) by default.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            var kept = AnchoredPosition;
            anchorMax = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>The pivot as fractions of the rectangle: (0, 0) lower-left, (0.5, 0.5) centre (the default).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            var kept = AnchoredPosition;
            pivot = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>The size beyond the anchors' span; with equal anchors it is the size. (100, 100) by default.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            var kept = AnchoredPosition;
            sizeDelta = value;
            AnchoredPosition = kept;
        }
    }

    /// <summary>The pivot's offset in pixels from its reference point in the parent rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get => AnchoredPositionFor(CurrentScreen);
        set => PlaceAt(CurrentScreen, value);
    }

    /// <summary>The rectangle's size in pixels, before the transform's scale.</summary>
    public Vector2 Size => SizeFor(CurrentScreen);

    /// <summary>The rectangle as drawn, in screen pixels: <see cref="Size"/> times the world scale, around the pivot.</summary>
    public PixelRect ScreenRect => RectFor(CurrentScreen);

    /// <summary>Sets both anchors at once, keeping the anchored position.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        var kept = AnchoredPosition;
        anchorMin = min;
        anchorMax = max;
        AnchoredPosition = kept;
    }

    /// <summary>Makes the rectangle fill its parent exactly (anchors 0..1, no size delta, no offset).</summary>
    public void FillParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    internal Vector2 AnchoredPositionFor(Vector2 screen)
    {
        var p = Transform.Position;
        return (new Vector2(p.X, p.Y) - ReferencePointFor(screen)) / Screen.UiScaleFor(screen.X, screen.Y);
    }

    internal void PlaceAt(Vector2 screen, Vector2 anchoredPosition)
    {
        var point = ReferencePointFor(screen) + anchoredPosition * Screen.UiScaleFor(screen.X, screen.Y);
        Transform.Position = new Vector3(point.X, point.Y, Transform.Position.Z);
    }

    internal Vector2 SizeFor(Vector2 screen) => ParentSizeFor(screen) * (anchorMax - anchorMin) + sizeDelta * Screen.UiScaleFor(screen.X, screen.Y);

    internal PixelRect RectFor(Vector2 screen)
    {
        var scale = Transform.LossyScale;
        var size = SizeFor(screen) * new Vector2(scale.X, scale.Y);
        var p = Transform.Position;
        return new PixelRect(p.X - pivot.X * size.X, p.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 CurrentScreen => new(Runtime.Screen.Width, Runtime.Screen.Height);

    private Vector2 ReferencePointFor(Vector2 screen)
    {
        var parent = ParentRectFor(screen);
        var fraction = anchorMin + (anchorMax - anchorMin) * pivot;
        return parent.Min + parent.Size * fraction;
    }

    private PixelRect ParentRectFor(Vector2 screen)
    {
        var parent = ParentRectComponent();
        return parent is null ? new PixelRect(0f, 0f, screen.X, screen.Y) : parent.RectFor(screen);
    }

    private Vector2 ParentSizeFor(Vector2 screen)
    {
        var parent = ParentRectComponent();
        return parent is null ? screen : parent.SizeFor(screen);
    }

    private UIRect? ParentRectComponent() => Transform.Parent?.GameObject.GetComponent<UIRect>();
}

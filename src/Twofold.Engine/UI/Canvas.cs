using System.Numerics;
using Twofold.Engine.Input;

namespace Twofold.Engine.UI;

/// <summary>
/// The root of a screen-space user interface. Its object stays at the world origin with scale 1, so the world
/// coordinates of everything under it are screen pixels (origin bottom-left). Every frame, in its
/// <c>Update</c>, it keeps the rectangles on their anchors when the screen size has changed, then routes the
/// pointer of <see cref="GameRuntime.Input"/> to the elements under it.
/// </summary>
/// <remarks>
/// <para>Draw order is depth first in child order: a parent before its children, an earlier sibling's whole
/// subtree before a later sibling. The last element in draw order is the top-most.</para>
/// <para>Pointer routing. When the press goes down, the top-most hit element under the pointer is found: an
/// object active in the hierarchy with a <see cref="UIRect"/> that contains the pointer and that either draws a
/// press-catching graphic (an enabled <see cref="Image"/> or a <see cref="TextLabel"/> with
/// <c>RaycastTarget</c>) or carries a handler (<see cref="IPointerDownHandler"/>, <see cref="IDragHandler"/>,
/// <see cref="IPointerUpHandler"/> or an enabled <see cref="Button"/>). From that element the press goes to the
/// nearest object, itself or an ancestor, that carries a handler; an element without one blocks the press. That
/// object receives <c>OnPointerDown</c> at once, <c>OnDrag</c> on every later frame in which the held pointer has
/// moved, and <c>OnPointerUp</c> when it is lifted, wherever the pointer then is. A press lifted over the same
/// object clicks its buttons. Handlers are called on the object's components in component order, and only on
/// behaviours that are active and enabled (other components while the object is active).</para>
/// <para>Each canvas routes the pointer through its own tree only; a scene is expected to have one. The routing
/// and the layout allocate nothing.</para>
/// </remarks>
public sealed class Canvas : Behaviour
{
    private Vector2 laidOutScreen;
    private GameObject? pressTarget;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    /// <summary>
    /// Where this canvas sits among the others when drawn: higher orders are drawn later, on top; canvases of the
    /// same order are drawn in creation order. 0 by default. Pointer routing is per canvas and does not read it.
    /// </summary>
    public int SortingOrder { get; set; }

    /// <summary>The object that received the press being held, or null.</summary>
    public GameObject? PressTarget => pressTarget.IsAlive() ? pressTarget : null;

    /// <summary>
    /// The object a press at <paramref name="point"/> would go to (see the class remarks), or null when nothing
    /// that takes presses lies there or the top-most element blocks it.
    /// </summary>
    public GameObject? HitTest(Vector2 point) => HandlerOf(TopmostAt(point));

    /// <summary>The top-most hit element at <paramref name="point"/> (handler or not), or null.</summary>
    public GameObject? TopmostAt(Vector2 point)
    {
        GameObject? best = null;
        FindTopmost(Transform, point, ref best);
        return best;
    }

    /// <summary>
    /// Moves every rectangle under the canvas back onto its anchors for the current screen size if it differs
    /// from the last one laid out. Runs by itself every frame; call it to apply a change at once.
    /// </summary>
    public void RefreshLayout()
    {
        var screen = CurrentScreen;
        if (screen == laidOutScreen)
        {
            return;
        }

        // Take every anchored position first: a parent that moves would otherwise carry its children along.
        Capture(Transform, laidOutScreen);
        Apply(Transform, screen);
        laidOutScreen = screen;
    }

    /// <inheritdoc />
    protected internal override void Awake() => laidOutScreen = CurrentScreen;

    /// <inheritdoc />
    protected internal override void Update()
    {
        RefreshLayout();
        RoutePointer();
    }

    private Vector2 CurrentScreen => new(Runtime.Screen.Width, Runtime.Screen.Height);

    private void RoutePointer()
    {
        var input = Runtime.Input;
        var position = input.PointerPosition;
        if (input.PointerWentDown)
        {
            pressTarget = HitTest(position);
            pressPosition = position;
            lastPosition = position;
            if (pressTarget is not null)
            {
                SendDown(pressTarget, new PointerEventData(position, position, Vector2.Zero));
            }

            return;
        }

        if (!pressTarget.IsAlive())
        {
            pressTarget = null;
            return;
        }

        if (input.PointerHeld)
        {
            if (position != lastPosition)
            {
                var delta = position - lastPosition;
                lastPosition = position;
                SendDrag(pressTarget, new PointerEventData(position, pressPosition, delta));
            }

            return;
        }

        if (input.PointerWentUp)
        {
            var target = pressTarget;
            pressTarget = null;
            SendUp(target, new PointerEventData(position, pressPosition, position - lastPosition));
            if (HitTest(position) == target)
            {
                ClickButtons(target);
            }
        }
    }

    private static void FindTopmost(Transform parent, Vector2 point, ref GameObject? best)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            if (IsHitElement(go) && go.GetComponent<UIRect>() is { } rect && rect.ScreenRect.Contains(point))
            {
                best = go;
            }

            FindTopmost(children[i], point, ref best);
        }
    }

    private static bool IsHitElement(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Image { IsActiveAndEnabled: true, RaycastTarget: true }:
                case TextLabel { IsDestroyed: false, RaycastTarget: true }:
                    return true;
            }
        }

        return HasHandler(go);
    }

    private GameObject? HandlerOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null && t != Transform; t = t.Parent)
        {
            if (HasHandler(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    private static bool HasHandler(GameObject go)
    {
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c is IPointerDownHandler or IDragHandler or IPointerUpHandler || c is Button) && Receives(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Receives(Component c) =>
        !c.IsDestroyed && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void SendDown(GameObject target, PointerEventData data)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is IPointerDownHandler h && Receives(list[i]))
            {
                h.OnPointerDown(data);
            }
        }
    }

    private static void SendDrag(GameObject target, PointerEventData data)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is IDragHandler h && Receives(list[i]))
            {
                h.OnDrag(data);
            }
        }
    }

    private static void SendUp(GameObject target, PointerEventData data)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is IPointerUpHandler h && Receives(list[i]))
            {
                h.OnPointerUp(data);
            }
        }
    }

    private static void ClickButtons(GameObject target)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Button button)
            {
                button.Click();
            }
        }
    }

    private static void Capture(Transform parent, Vector2 screen)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<UIRect>() is { } rect)
            {
                rect.CapturedAnchoredPosition = rect.AnchoredPositionFor(screen);
            }

            Capture(children[i], screen);
        }
    }

    private static void Apply(Transform parent, Vector2 screen)
    {
        var children = parent.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<UIRect>() is { } rect)
            {
                rect.PlaceAt(screen, rect.CapturedAnchoredPosition);
            }

            Apply(children[i], screen);
        }
    }
}

/*
 * Shortens the interface tests' set-up and pointer input to single calls on the runtime. The
 * pointer methods set the state first and then run one frame, because the frame is what delivers
 * the events.
 */
using System.Numerics;
using Twofold.Engine.UI;

namespace Twofold.Engine.Tests.UI;

internal static class UiTestKit
{
    /// <summary>A rectangle element under <paramref name="parent"/>, centred on its anchor point by default.</summary>
    public static UIRect Element(this GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = runtime.CreateObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchors(anchor, anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    public static void Press(this GameRuntime runtime, Vector2 at)
    {
        runtime.Input.SetPointer(at, down: true);
        runtime.Frame(1 / 60.0);
    }

    /// <summary>
    /// Same call as a press: with the pointer already down, the new position counts as movement.
    /// </summary>
    public static void MoveTo(this GameRuntime runtime, Vector2 at) => runtime.Press(at);

    public static void Release(this GameRuntime runtime, Vector2 at)
    {
        runtime.Input.SetPointer(at, down: false);
        runtime.Frame(1 / 60.0);
    }
}

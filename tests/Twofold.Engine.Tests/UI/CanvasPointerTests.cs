/*
 * Drives simulated pointer input through a canvas and checks which element hears it, when a button
 * clicks, and that the running work allocates nothing. The tests place elements with Pad or
 * Element, then change the pointer with Press, MoveTo and Release, which run one frame apiece.
 * Events are delivered inside that frame, so a pointer change has no effect until a frame follows
 * it. Results are read from a Recorder's event list, from a click counter or from HitTest.
 */
using System.Numerics;
using Twofold.Engine.Input;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tests.Support;
using Twofold.Engine.UI;

namespace Twofold.Engine.Tests.UI;

[Collection(nameof(MeasuredAlone))]
public class CanvasPointerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so runtime and canvas start
    /// fresh and no held press carries over.
    /// </summary>
    private readonly GameRuntime runtime = TestRuntime.Create();
    private readonly Canvas canvas;

    public CanvasPointerTests()
    {
        canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// The anchor is the parent's lower-left corner, so the centre is measured from there: at the
    /// default size a pad at (300, 300) spans 200 to 400 on both axes.
    /// </summary>
    private Recorder Pad(string name, Transform parent, Vector2 centre, float size = 200)
    {
        var rect = runtime.Element(name, parent, Vector2.Zero, new Vector2(size), centre);
        return rect.GameObject.AddComponent<Recorder>();
    }

    [Fact]
    public void APress_GoesToTheTopMostHandler_AndFollowsItUntilLifted()
    {
        var below = Pad("below", canvas.Transform, new Vector2(300, 300));
        var above = Pad("above", canvas.Transform, new Vector2(350, 300));

        // 340 lies inside both pads (200 to 400 and 250 to 450), and the sibling created later is
        // on top.
        runtime.Press(new Vector2(340, 300));
        runtime.MoveTo(new Vector2(345, 310));
        // A frame without movement sends no drag, so this repeat leaves no entry.
        runtime.MoveTo(new Vector2(345, 310));
        // Far outside the pad, which still gets the drag; the delta counts from the last position:
        // 900 - 345 = 555 and 700 - 310 = 390.
        runtime.MoveTo(new Vector2(900, 700));
        runtime.Release(new Vector2(900, 700));

        Assert.Empty(below.Events);
        Assert.Equal(
            ["down (340, 300)", "drag (345, 310) d(5, 10)", "drag (900, 700) d(555, 390)", "up (900, 700) from (340, 300)"],
            above.Events);
    }

    [Fact]
    public void AChildsGraphic_PassesThePressToItsHandlingAncestor_WhileAPlainPanelBlocksIt()
    {
        var joystick = Pad("joystick", canvas.Transform, new Vector2(300, 300));
        var knob = runtime.Element("knob", joystick.Transform, new Vector2(0.5f), new Vector2(50));
        knob.GameObject.AddComponent<Image>();

        runtime.Press(new Vector2(300, 300));
        runtime.Release(new Vector2(300, 300));
        // Down and up only, since the pointer did not move in between.
        Assert.Equal(2, joystick.Events.Count);

        var cover = runtime.Element("cover", canvas.Transform, Vector2.Zero, Vector2.Zero);
        cover.FillParent();
        // As the last sibling the cover lies on top, and its image finds no handler on itself or
        // above, so the hit test ends with null instead of going on to the joystick beneath.
        cover.GameObject.AddComponent<Image>();
        Assert.Null(canvas.HitTest(new Vector2(300, 300)));

        cover.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // The result is the handling object, not the knob whose image lies under the point.
        Assert.Same(joystick.GameObject, canvas.HitTest(new Vector2(300, 300)));
        cover.GameObject.SetActive(false);
        joystick.Enabled = false;
        Assert.Null(canvas.HitTest(new Vector2(300, 300)));
    }

    [Theory]
    [InlineData(310, 310, 1)] // lifted over the button: a click
    [InlineData(900, 600, 0)] // dragged off before lifting: no click
    public void AButtonClicks_OnlyWhenTheSamePressIsLiftedOverIt(float upX, float upY, int clicks)
    {
        // Spans 250 to 350 on both axes, so (310, 310) is still inside.
        var rect = runtime.Element("button", canvas.Transform, Vector2.Zero, new Vector2(100), new Vector2(300, 300));
        var button = rect.GameObject.AddComponent<Button>();
        var count = 0;
        button.AddListener(() => count++);

        runtime.Press(new Vector2(300, 300));
        runtime.Release(new Vector2(upX, upY));

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void AButtonThatIsNotInteractable_TakesThePressButDoesNotClick()
    {
        var rect = runtime.Element("button", canvas.Transform, Vector2.Zero, new Vector2(100), new Vector2(300, 300));
        var button = rect.GameObject.AddComponent<Button>();
        var count = 0;
        button.AddListener(() => count++);
        button.Interactable = false;

        runtime.Press(new Vector2(300, 300));
        runtime.Release(new Vector2(300, 300));

        Assert.Equal(0, count);
        // A direct call is refused as well, so the rule does not depend on the pointer route.
        Assert.False(button.Click());
    }

    [Fact]
    public void AHandlerDeactivatedDuringThePress_HearsNothingMore()
    {
        var pad = Pad("pad", canvas.Transform, new Vector2(300, 300));
        runtime.Press(new Vector2(300, 300));
        pad.GameObject.SetActive(false);
        runtime.MoveTo(new Vector2(320, 300));
        runtime.Release(new Vector2(320, 300));

        Assert.Equal(["down (300, 300)"], pad.Events);
    }

    [Fact]
    public void RoutingLayoutAndTriggeredLooks_AllocateNothingPerFrame()
    {
        var pads = new List<Recorder>();
        var animators = new List<Animator>();
        for (var i = 0; i < 40; i++)
        {
            var pad = Pad($"pad {i}", canvas.Transform, new Vector2(20 * i, 300));
            // Recording would build strings and grow a list, which would spoil the allocation
            // count.
            pad.Record = false;
            pads.Add(pad);
            var label = runtime.Element($"label {i}", pad.Transform, new Vector2(0.5f), new Vector2(50)).GameObject;
            label.AddComponent<TextLabel>();
            animators.Add(label.AddComponent<Animator>());
            label.AddComponent<TriggerScalePop>();
            label.AddComponent<TriggerFadeIn>();
        }

        runtime.Press(new Vector2(400, 300));
        runtime.Release(new Vector2(400, 300));

        // The same frames twice, measuring the second: the first pays every first use (code compiled or
        // recompiled, a class initialised, a lazily made shared object), whichever test thread gets there first.
        Play();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One run gives about 120 calls, so passing 200 takes both runs and shows that the zero
        // was not measured over idle frames.
        Assert.True(pads.Sum(p => p.Calls) > 200);

        void Play()
        {
            for (var f = 0; f < 120; f++)
            {
                // Up on frames 0, 30, 60 and 90, which makes four presses of 29 frames; the
                // one-pixel step turns the held frames after the first into drags.
                runtime.Input.SetPointer(new Vector2(300 + f, 300), down: f % 30 != 0);
                // Switching between 1280 and 1281 gives layout a new screen size on every frame.
                runtime.Screen.Width = 1280 + f % 2;
                // The animator count is even, so even labels only get PopUp and odd ones only
                // Multiply, 40 frames apart.
                animators[f % animators.Count].SetTrigger(f % 2 == 0 ? "PopUp" : "Multiply");
                runtime.Frame(1 / 60.0);
            }
        }
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<string> Events { get; } = [];

        public bool Record { get; set; } = true;

        /// <summary>
        /// Counts with Record off too, so the allocation test can prove that events arrived.
        /// </summary>
        public int Calls { get; private set; }

        public void OnPointerDown(PointerEventData e)
        {
            Calls++;
            if (Record)
            {
                Events.Add($"down {P(e.Position)}");
            }
        }

        public void OnDrag(PointerEventData e)
        {
            Calls++;
            if (Record)
            {
                Events.Add($"drag {P(e.Position)} d{P(e.Delta)}");
            }
        }

        public void OnPointerUp(PointerEventData e)
        {
            Calls++;
            if (Record)
            {
                Events.Add($"up {P(e.Position)} from {P(e.PressPosition)}");
            }
        }

        /// <summary>
        /// Whole numbers print without a decimal separator, so the expected texts hold in any
        /// culture that writes them plainly; fractions would follow the current culture.
        /// </summary>
        private static string P(Vector2 v) => $"({v.X}, {v.Y})";
    }
}

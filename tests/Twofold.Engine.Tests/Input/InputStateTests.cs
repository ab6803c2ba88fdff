/*
 * Checks how pointer and button input set between frames turns into the state that game code reads
 * during a frame. Tests change the input, run a frame through the Frame helper and compare the
 * touch count, phase and down and up flags it returns. Changes become visible only when a frame
 * runs, so the order of input calls and frames is what each test is about.
 */
using System.Numerics;
using Twofold.Engine.Input;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Input;

public class InputStateTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();

    private (int Count, PointerPhase Phase, bool Down, bool Up) Frame()
    {
        // Runs the frame first, so the values returned reflect the input set since the previous
        // one.
        runtime.Frame(1 / 60.0);
        var input = runtime.Input;
        return (input.TouchCount, input.FirstTouch.Phase, input.PointerWentDown, input.PointerWentUp);
    }

    [Fact]
    public void HeldPress_Begins_StaysStationaryOrMoves_ThenEndsOnce()
    {
        Assert.Equal(0, Frame().Count);
        runtime.Input.SetPointer(new Vector2(10, 10), down: true);
        Assert.Equal((1, PointerPhase.Began, true, false), Frame());
        // Nothing was set since the last frame, so the held pointer turns from Began to
        // Stationary.
        Assert.Equal((1, PointerPhase.Stationary, false, false), Frame());
        runtime.Input.SetPointer(new Vector2(14, 10), down: true);
        Assert.Equal((1, PointerPhase.Moved, false, false), Frame());
        Assert.Equal(new Vector2(4, 0), runtime.Input.FirstTouch.DeltaPosition);
        // The release still counts as one touch for a single frame, so that its Ended phase can be
        // seen.
        runtime.Input.SetPointer(new Vector2(14, 10), down: false);
        Assert.Equal((1, PointerPhase.Ended, false, true), Frame());
        Assert.Equal(0, Frame().Count);
    }

    [Fact]
    public void ANamedButton_PressedBetweenFrames_ReadsDownForTheNextFrameOnly_HowEverManyTimesItWasPressed()
    {
        Assert.False(runtime.Input.GetButtonDown(InputState.Submit));
        runtime.Input.PressButton(InputState.Submit);
        // A second press before the frame must not queue a second down frame.
        runtime.Input.PressButton(InputState.Submit);
        Assert.False(runtime.Input.GetButtonDown(InputState.Submit));
        runtime.Frame(1 / 60.0);
        Assert.True(runtime.Input.GetButtonDown(InputState.Submit));
        Assert.False(runtime.Input.GetButtonDown("Other"));
        runtime.Frame(1 / 60.0);
        Assert.False(runtime.Input.GetButtonDown(InputState.Submit));
    }

    [Fact]
    public void TapBetweenTwoFrames_ShowsOneDownFrameAndOneUpFrame()
    {
        runtime.Input.SetPointer(new Vector2(5, 5), down: true);
        // Press and release both arrive before a frame. The release has to wait for the second
        // frame, or the tap would be lost or begin and end at once.
        runtime.Input.SetPointer(new Vector2(5, 5), down: false);
        Assert.Equal((1, PointerPhase.Began, true, false), Frame());
        Assert.Equal((1, PointerPhase.Ended, false, true), Frame());
        Assert.Equal(0, Frame().Count);
    }

    [Fact]
    public void LostFocus_CancelsTheTouch()
    {
        runtime.Input.SetPointer(Vector2.Zero, down: true);
        // Lets the touch begin first, so that there is a reported touch to cancel.
        Frame();
        runtime.Input.CancelPointer();
        // A cancelled touch also raises the up flag; only the phase tells it from a normal
        // release.
        Assert.Equal((1, PointerPhase.Canceled, false, true), Frame());
    }
}

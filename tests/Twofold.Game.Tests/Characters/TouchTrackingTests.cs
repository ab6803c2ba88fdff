/*
 * Checks touch input from the pointer up to what moves: TouchManager turns pointer states into
 * began, moved and ended events, CharacterMovement slides and runs, and Player steps along with
 * the vertical axis. Each test calls Build once, which loads a scene with a tracker and records
 * its events, then sets the input and advances frames. Input is read when a frame runs, so the
 * pointer must be set before the frame that should see it.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Characters;

public class TouchTrackingTests
{
    private readonly GameTestRuntime host = new();
    private readonly List<(string Event, TouchInput Touch)> events = [];
    private TouchManager tracker = null!;

    /// <summary>
    /// Loads the tracker first and then whatever the test adds, in the same scene. The handlers are
    /// attached once loading is done, and tracker is null until then, so a test must call this
    /// before touching either.
    /// </summary>
    private void Build(Action<GameRuntime>? extra = null)
    {
        host.Load("Touch", rt =>
        {
            tracker = rt.CreateObject("Touch").AddComponent<TouchManager>();
            extra?.Invoke(rt);
        });
        tracker.onTouchBegan += t => events.Add(("began", t));
        tracker.onTouchMoved += t => events.Add(("moved", t));
        tracker.onTouchEnded += t => events.Add(("ended", t));
    }

    [Fact]
    public void NoFinger_IsNotActive_AndRaisesNothing()
    {
        Build();
        host.Frame(3);
        Assert.Equal(TouchPhase.NotActive, tracker._touch.Phase);
        Assert.Empty(events);
    }

    /// <summary>
    /// Four frames with the finger down give one began and three moved, even though it stays still.
    /// Two frames after lifting give one ended, not two.
    /// </summary>
    [Fact]
    public void HeldFinger_BeginsOnce_ThenMovesWithZeroDeltas_AndLiftingEndsOnce()
    {
        Build();
        host.Runtime.Input.SetPointer(new Vector2(100, 50), down: true);
        host.Frame(4);
        host.Runtime.Input.SetPointer(new Vector2(100, 50), down: false);
        host.Frame(2);

        Assert.Equal(["began", "moved", "moved", "moved", "ended"], events.Select(e => e.Event));
        Assert.All(events.Skip(1), e => Assert.Equal(Vector2.Zero, e.Touch.DeltaScreenPosition));
        Assert.Equal(new Vector2(100, 50), events[0].Touch.FirstScreenPosition);
    }

    [Fact]
    public void InactiveTracker_RaisesNothing_AndKeepsItsLastTouch()
    {
        Build();
        host.Runtime.Input.SetPointer(new Vector2(10, 10), down: true);
        host.Frame();
        tracker.isActive = false;
        host.Runtime.Input.SetPointer(new Vector2(30, 10), down: true);
        host.Frame(2);

        Assert.Single(events);
        // The pointer went to 30 after the tracker was switched off, so a position still at 10
        // shows that it stopped reading input.
        Assert.Equal(new Vector2(10, 10), tracker._touch.ScreenPosition);
    }

    [Fact]
    public void SecondTracker_RemovesOnlyItself()
    {
        GameObject? second = null;
        Build(rt =>
        {
            second = rt.CreateObject("Another");
            second.AddComponent<TouchManager>();
        });
        host.Frame();

        Assert.Same(tracker, TouchManager.instance);
        // The duplicate component goes, but the object that carried it must survive, as it may
        // hold other components.
        Assert.True(second.IsAlive());
        Assert.Null(second.GetComponent<TouchManager>());
    }

    /// <summary>
    /// The slide speed is half the sensitivity, which the tracked swipe speed changes: 10 pixels a
    /// frame gives 40 and so 20 units a second, and 30 pixels gives 100 and so 50.
    /// </summary>
    [Theory]
    [InlineData(10f, 40f, 20f)]
    [InlineData(30f, 100f, 50f)]
    public void RightwardSwipe_AimsAtTheRightLimit_SlidingAtHalfTheSensitivity(float pixelsPerFrame, float sensitivity, float unitsPerSecond)
    {
        CharacterMovement? runner = null;
        Build(rt =>
        {
            var go = rt.CreateObject("Runner");
            runner = go.AddComponent<CharacterMovement>();
            runner.rightLimit = 100f; // far enough that the slide never lands within the test
            // Without forward motion Z stays at 0, so the target can be compared as a whole
            // vector.
            runner.forwardSpeed = 0f;
        });
        var input = host.Runtime.Input;
        input.SetPointer(new Vector2(0, 0), down: true);
        host.Runtime.Frame(0.1);
        var x = 0f;
        for (var i = 1; i <= 3; i++)
        {
            input.SetPointer(new Vector2(pixelsPerFrame * i, 0), down: true);
            host.Runtime.Frame(0.1);
        }

        x = runner!.Transform.Position.X;
        Assert.Equal(sensitivity, runner.swipeSensivity);
        Assert.Equal(new Vector3(100f, 0, 0), runner.targetPos);
        // Three swipe frames of 0.1 seconds: 20 units a second gives 6, and 50 gives 15.
        Assert.Equal(unitsPerSecond * 0.3f, x, 3);
    }

    /// <summary>
    /// The runner goes 8 units a second: a sixtieth of a second moves it 8/60, while 0.2 seconds
    /// would give 1.6 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 8f / 60f)]
    [InlineData(0.2, 1f)]
    public void Runner_AdvancesForwardByFrameTime_ClampedToOneUnitPerFrame(double frame, float expected)
    {
        CharacterMovement? runner = null;
        Build(rt => runner = rt.CreateObject("Runner").AddComponent<CharacterMovement>());
        // A frame of zero length adds no distance, so the position checked below comes from the
        // next frame alone.
        host.Runtime.Frame(0);
        host.Runtime.Frame(frame);
        Assert.Equal(expected, runner!.Transform.Position.Z, 5);
    }

    [Fact]
    public void Player_MovesAFixedStepPerFrame_OnlyWhileTheLevelRuns()
    {
        Player? player = null;
        GameManager? gm = null;
        Build(rt =>
        {
            gm = rt.CreateObject("GameManager").AddComponent<GameManager>();
            player = rt.CreateObject("Player").AddComponent<Player>();
        });
        host.Frame();
        gm!.isLevelStarted = true;
        host.Runtime.Input.SetAxis("Vertical", 1f);
        host.Frame(4);
        // Four frames add up to 1, so each adds 0.25. After completion four more frames with the
        // axis still held must add nothing.
        Assert.Equal(1f, player!.Transform.Position.Z, 5);

        gm.isLevelCompleted = true;
        host.Frame(4);
        Assert.Equal(1f, player.Transform.Position.Z, 5);
    }
}

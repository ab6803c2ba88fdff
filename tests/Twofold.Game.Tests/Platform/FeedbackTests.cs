using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Platform;
using Twofold.Game.Tests.Race;

namespace Twofold.Game.Tests.Platform;

public class FeedbackTests
{
    [Fact]
    public void ADoubling_ReachesTheInstalledSinkWithTheNewValueAndTheBallsColour()
    {
        var sink = new RecordingFeedback();
        var scene = new RaceScene().With(false, RaceScene.Yard, 8);
        scene.Runtime.Services.Set<IFeedback>(sink);
        {
            scene.Start();
            var rival = scene.Characters[0];
            var radius = RaceScene.Shipped.Balls!.Get(8).Scale * 0.5f;
            scene.Ball(8, RaceScene.Yard + new Vector3(2.5f, radius, 0f));
            scene.Frames(15);

            scene.Steer(rival, 1f, 0f);
            scene.Run(0.4f);

            Assert.Equal(16, rival.ballValue);
            var (value, doubled, colour, isPlayer) = Assert.Single(sink.Changes);
            Assert.Equal((16, true, false), (value, doubled, isPlayer));
            Assert.NotEqual(Color.White, colour);
        }
    }

    [Fact]
    public void ARuntimeWithoutASink_ReportsToTheNoOp_AndAnotherRuntimesSinkIsNotItsOwn()
    {
        var other = new GameRuntime();
        other.Services.Set<IFeedback>(new RecordingFeedback());
        Assert.Same(NoFeedback.Instance, Feedback.Of(new GameRuntime()));
        Assert.IsType<RecordingFeedback>(Feedback.Of(other));
        other.Services.Set<IFeedback>(null);
        Assert.Same(NoFeedback.Instance, Feedback.Of(other));
    }

    private sealed class RecordingFeedback : IFeedback
    {
        public List<(int Value, bool Doubled, Color Colour, bool IsPlayer)> Changes { get; } = [];

        public void BallChanged(Vector3 position, int newValue, bool doubled, Color color, bool isPlayer) =>
            Changes.Add((newValue, doubled, color, isPlayer));

        public void GatePassed(Vector3 position)
        {
        }

        public void GemCollected(Vector3 position)
        {
        }

        public void PodiumReached(Vector3 position, bool isPlayer)
        {
        }
    }
}

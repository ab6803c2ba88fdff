namespace Twofold.Game.Levels;

/// <summary>The ball catalogue: entry k describes the ball of value 2^(k+1).</summary>
public sealed class BallData
{
    public Ball[] balls = [];

    public Ball[] Balls => balls;
}

namespace Twofold.Engine.Tweens;

/// <summary>Runs the tweens once per frame, after the routines.</summary>
public sealed class TweenRunner
{
    private readonly GameRuntime runtime;

    internal TweenRunner(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _ = runtime;
    }
}

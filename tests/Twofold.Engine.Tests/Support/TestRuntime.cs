namespace Twofold.Engine.Tests.Support;

internal static class TestRuntime
{
    /// <summary>A runtime whose callback exceptions fail the test instead of being logged.</summary>
    public static GameRuntime Create() => new() { RethrowCallbackExceptions = true };
}

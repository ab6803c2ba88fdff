namespace Twofold.Desktop.Tests;

/// <summary>A test that starts the real window: reported as skipped, not passed, where no display answers.</summary>
internal sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs DISPLAY (run the tests under xvfb-run, as .ci/run does)";
        }
    }
}

/// <summary>A table of cases that start the real window: skipped where no display answers.</summary>
internal sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs DISPLAY (run the tests under xvfb-run, as .ci/run does)";
        }
    }
}

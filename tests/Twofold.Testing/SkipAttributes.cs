namespace Twofold.Testing;

/// <summary>A fact that reports itself skipped, with the reason, where the machine lacks what it needs.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(Needs needs = Needs.Display) => Skip = Machine.Missing(needs);
}

/// <summary>A theory that reports all its cases skipped, with the reason, where the machine lacks what it needs.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(Needs needs = Needs.Display) => Skip = Machine.Missing(needs);
}

/// <summary>A fact about file permissions: root reads any file whatever its mode bits, so it is skipped there.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (Machine.IsRoot || OperatingSystem.IsWindows())
        {
            Skip = "runs as root (or on Windows), which reads a file whatever its mode bits";
        }
    }
}

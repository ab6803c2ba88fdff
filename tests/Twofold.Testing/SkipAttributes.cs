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

/// <summary>
/// One case of a theory: a POSIX signal number, skipped where this process ignores that signal, since the program
/// under test inherits the ignoring and cannot be asked to answer it.
/// </summary>
public sealed class SignalDataAttribute : Xunit.Sdk.DataAttribute
{
    private readonly int signal;

    public SignalDataAttribute(int signal)
    {
        this.signal = signal;
        if (Machine.Ignores(signal))
        {
            Skip = $"signal {signal} is ignored by this test process (a background job of a shell), and so by the program it starts";
        }
    }

    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [[signal]];
}

/// <summary>A fact about what only the Linux build does (its own system calls), skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "holds only on Linux, where the code calls libc itself";
        }
    }
}

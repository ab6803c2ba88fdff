namespace Twofold.Game.Platform;

/// <summary>Opens an address in the system's browser. The game stays where it is whatever happens.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the system; false (and one log line) when it could not.</summary>
    bool Open(string url);
}

/// <summary>An opener that opens nothing: headless runs and tests.</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    /// <summary>The addresses asked for, in order.</summary>
    public List<string> Requested { get; } = [];

    /// <inheritdoc />
    public bool Open(string url)
    {
        Requested.Add(url);
        return true;
    }
}

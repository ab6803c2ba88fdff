namespace Twofold.Game.Platform;

/// <summary>Opens an address in the system's browser or store. The game stays where it is whatever happens.</summary>
public interface IUrlOpener
{
    /// <summary>Hands <paramref name="url"/> to the system; false when it could not be opened.</summary>
    bool Open(string url);
}

/// <summary>The opener of headless runs and tests: opens nothing and remembers what was asked.</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    /// <summary>A shared instance for components that have no real opener wired in.</summary>
    public static readonly NoUrlOpener Instance = new();

    /// <summary>The addresses asked for, in order.</summary>
    public List<string> Requested { get; } = [];

    /// <inheritdoc />
    public bool Open(string url)
    {
        Requested.Add(url);
        return false;
    }
}

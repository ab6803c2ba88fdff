namespace Twofold.Game.Platform;

/// <summary>Opens an address in the system's browser or store.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be opened.</summary>
    bool Open(string url);
}

/// <summary>The opener used until a real one is wired in: opens nothing.</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    /// <summary>The shared instance.</summary>
    public static readonly NoUrlOpener Instance = new();

    private NoUrlOpener()
    {
    }

    /// <inheritdoc />
    public bool Open(string url) => false;
}

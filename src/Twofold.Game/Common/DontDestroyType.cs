namespace Twofold.Game.Common;

/// <summary>Whether a registered singleton's object survives scene changes. Stored as a 32-bit integer.</summary>
public enum DontDestroyType
{
    Yes = 0,
    No = 1,
}

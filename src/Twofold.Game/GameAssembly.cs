namespace Twofold.Game;

/// <summary>Marker for the game's assembly; the game's components live in the subsystem folders.</summary>
public static class GameAssembly
{
}

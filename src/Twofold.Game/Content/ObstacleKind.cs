namespace Twofold.Game.Content;

/// <summary>
/// An obstacle template the scene builder knows by name. <see cref="Radius"/> is its footprint on the
/// platform, used to keep obstacles inside the border ring and apart from each other.
/// </summary>
public sealed record ObstacleKind(string Name, float Radius);

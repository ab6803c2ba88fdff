using Twofold.Game.Race;

namespace Twofold.Game.Levels;

/// <summary>The scene's registry of shared references; every field is authored and never written by code.</summary>
public sealed class ReferenceManager : SingletonBehaviour<ReferenceManager>
{
    /// <summary>The ball catalogue.</summary>
    public BallData ballData = new();

    /// <summary>The stage platforms; the index is the stage number.</summary>
    public PlatformController[] platforms = [];

    /// <summary>The gates; gate i closes stage i.</summary>
    public List<GateController> gates = [];

    /// <summary>Pool of display names; a drawn name is removed.</summary>
    public List<string> aINames = [];

    protected override void Awake() => base.Awake();
}

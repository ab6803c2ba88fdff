namespace Twofold.Game.Levels;

/// <summary>One stage: played on one platform and closed by one gate.</summary>
public sealed class StageData
{
    public GateSpawnData gateSpawnData = new();

    public List<ObstacleSpawnData> obstacleSpawnData = [];

    /// <summary>The single gate of the stage; the plural name is fixed by the authored content.</summary>
    public GateSpawnData GateSpawnDatas => gateSpawnData;

    public List<ObstacleSpawnData> ObstacleSpawnDatas => obstacleSpawnData;
}

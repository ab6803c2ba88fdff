using System.Numerics;
using Twofold.Engine;

namespace Twofold.Game.Levels;

/// <summary>An obstacle of a stage: the template to copy and its offset from the platform (y is ignored).</summary>
public sealed class ObstacleSpawnData
{
    public GameObject? obstacleObj;

    public Vector3 spawnPos;
}

using Twofold.Engine.Rendering;

namespace Twofold.Game.Levels;

/// <summary>A character's material; nothing reads it.</summary>
public class CharacterData
{
    public Material? material;

    public Material? Material => material;
}

/// <summary>A rival's data; nothing reads the values.</summary>
public sealed class AIData : CharacterData
{
    public float decideDuration = 5f;

    public float moveSpeed = 5f;

    public float DecideDuration => decideDuration;

    public float MoveSpeed => moveSpeed;
}

/// <summary>A ball template and a count; no asset holds one.</summary>
public sealed class BallSpawnData
{
    public Twofold.Engine.GameObject? ballObj;

    public int spawnCount;
}

namespace Twofold.Game.Levels;

/// <summary>One level: its stages in race order; the index is the stage number.</summary>
public sealed class LevelData
{
    public List<StageData> stageDatas = [];

    /// <summary>A name for logs (the content file it came from).</summary>
    public string name = "";

    public List<StageData> StageDatas => stageDatas;
}

namespace Twofold.Engine.Scenes;

/// <summary>A loaded scene's identity: its name and its index in the build list (−1 for none).</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    /// <summary>The scene that objects marked to survive scene changes belong to.</summary>
    public static readonly Scene Survivors = new("DontDestroyOnLoad", -1);

    /// <summary>No scene loaded yet.</summary>
    public static readonly Scene None = new("", -1);
}

namespace Twofold.Engine.Scenes;

/// <summary>
/// An entry of the build list: a scene's name and the builder that creates its objects. The builder runs
/// with creation steps held back: <c>Awake</c>s run after it returns, objects in creation order.
/// </summary>
public sealed class SceneDefinition(string name, Action<GameRuntime> build)
{
    /// <summary>The scene's name, unique in the build list.</summary>
    public string Name { get; } = name;

    /// <summary>Creates the scene's objects.</summary>
    public Action<GameRuntime> Build { get; } = build;
}

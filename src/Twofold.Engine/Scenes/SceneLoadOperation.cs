namespace Twofold.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. Loading takes <see cref="SceneManager.SimulatedLoadSeconds"/> of real time
/// (at least one frame); progress then stands at 0.9 and, once <see cref="AllowSceneActivation"/> is true,
/// the scene replaces the loaded ones at the end of that frame, <see cref="IsDone"/> turns true and
/// progress reads 1. A load of an unknown scene never completes.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation()
    {
    }

    /// <summary>0 to 0.9 while loading, 0.9 while activation is held back, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has been activated.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Whether the scene may activate as soon as it is loaded; true unless the caller holds it back.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}

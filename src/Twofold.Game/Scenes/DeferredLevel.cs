using Twofold.Engine;

namespace Twofold.Game.Scenes;

/// <summary>
/// Builds a level's content the first time its root wakes. Only the level the game manager picks ever wakes,
/// so a scene load builds one level instead of every authored one.
/// </summary>
public sealed class DeferredLevel : Behaviour
{
    /// <summary>The name of the child that holds the built level.</summary>
    public const string ContentName = "Content";

    /// <summary>Builds the level under the given content object; dropped once it has run.</summary>
    public Action<GameObject>? build;

    /// <summary>The built content, or null before the root has woken.</summary>
    public GameObject? Content { get; private set; }

    protected override void Awake()
    {
        if (build is null)
        {
            return;
        }

        var run = build;
        build = null;

        // Built while inactive, so every object is complete before any of them wakes; then woken together.
        var content = Runtime.CreateObject(ContentName, Transform);
        content.SetActive(false);
        run(content);
        Content = content;
        content.SetActive(true);
    }
}

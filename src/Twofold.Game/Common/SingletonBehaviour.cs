using Twofold.Engine;

namespace Twofold.Game.Common;

/// <summary>
/// Base of the per-scene singletons. The first live component of a type registers itself on creation; a
/// later one, while the first is alive, destroys its own whole scene object. A registration whose object
/// has been destroyed counts as empty, so the next scene's component takes over.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>The registered component; never cleared by code.</summary>
    public static T? instance;

    public DontDestroyType dontDestroyOnLoad = DontDestroyType.No;

    /// <summary>The registered component, or null when none is registered or its object was destroyed.</summary>
    public static T? Instance => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Destroy(GameObject);
            return;
        }

        instance = (T)this;
        if (dontDestroyOnLoad == DontDestroyType.Yes)
        {
            Runtime.Scenes.DontDestroyOnLoad(GameObject);
        }
    }
}

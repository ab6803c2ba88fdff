namespace Twofold.Engine.UI;

/// <summary>
/// A pressable element: a press that goes down on it and is lifted over it again is a click, which calls the
/// listeners in the order they were added. The <see cref="Canvas"/> detects clicks; <see cref="Click"/> runs one
/// directly.
/// </summary>
public sealed class Button : Behaviour
{
    private readonly List<Action> listeners = [];

    /// <summary>Whether clicks are accepted (true by default).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Adds a listener called on every click.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; does nothing when it is not registered.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>
    /// Clicks the button: calls every listener, unless the button is not interactable or not active and enabled.
    /// Returns whether the click was accepted.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        // A listener may add or remove listeners; the ones present at the click are called.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i]();
        }

        return true;
    }
}

using Twofold.Engine;
using Twofold.Engine.UI;

namespace Twofold.Game.Presentation;

/// <summary>The player interface: level captions, result panels and gem counting.</summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? instance;

    /// <summary>The caption that shows the gem multiplier ("10X").</summary>
    public TextLabel? multiplierText;

    public float lastCompleteDelay = -1f;

    public float lastFailDelay = -1f;

    protected override void Awake()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    public void LevelCompleteForUI(float delay) => lastCompleteDelay = delay;

    public void LevelFailForUI(float delay) => lastFailDelay = delay;
}

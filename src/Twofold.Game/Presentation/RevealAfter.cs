using System.Collections;
using Twofold.Engine;
using Twofold.Engine.Routines;

namespace Twofold.Game.Presentation;

/// <summary>
/// Each time its object is enabled, keeps <see cref="target"/> off for <see cref="seconds"/> and then switches it
/// on (the level-complete panel's interstitial waits until the gem count-up has been seen).
/// </summary>
public sealed class RevealAfter : Behaviour
{
    public GameObject? target;
    public float seconds;

    protected override void OnEnable()
    {
        if (target is null)
        {
            return;
        }

        target.SetActive(false);
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(seconds);
        target?.SetActive(true);
    }
}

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

    // Made with the component, not at its first enabling (a hidden panel wakes in play), and used again at every
    // enabling. A copy's field points to its template's: it makes its own.
    private Reveal reveal;

    public RevealAfter() => reveal = new Reveal(this);

    protected override void OnEnable()
    {
        if (target is null)
        {
            return;
        }

        target.SetActive(false);
        if (reveal.Owner != this)
        {
            reveal = new Reveal(this);
        }

        StartRoutine(reveal.Restart());
    }

    private sealed class Reveal(RevealAfter owner) : IEnumerator
    {
        private readonly WaitForSeconds wait = new(0f);
        private bool waited;

        public RevealAfter Owner => owner;

        public object? Current { get; private set; }

        public Reveal Restart()
        {
            waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                wait.Seconds = owner.seconds;
                Current = wait;
                return true;
            }

            Current = null;
            owner.target?.SetActive(true);
            return false;
        }

        public void Reset() => Restart();
    }
}

using System.Numerics;
using Twofold.Engine;

namespace Twofold.Game.Presentation;

/// <summary>
/// Moves a copy of an interface gem icon in a straight line to one of the UI manager's gem icons while scaling
/// it, then refreshes the in-level counters and hides itself. Attached to each copy when it is made.
/// </summary>
public sealed class GemIcon : Behaviour
{
    public bool letFlyGem;
    public float timerFlyGem;
    public Vector3 startPos;
    public Vector3 endPos;
    public Vector3 startScale;
    public Vector3 endScale;
    public float speed;

    /// <summary>
    /// Starts the flight towards <c>UIManager.gemIcons[gemIndex]</c> as it stands now, lasting 1 / <paramref name="flySpeed"/>
    /// seconds and ending at <paramref name="scale"/> times the current size.
    /// </summary>
    public void FlyGem(int gemIndex, float flySpeed, float scale)
    {
        timerFlyGem = 0f;
        letFlyGem = true;
        speed = flySpeed;
        startPos = Transform.Position;
        startScale = Transform.LocalScale;
        endScale = startScale * scale;

        // The destination is taken once; it is not followed afterwards.
        var ui = UIManager.instance;
        var destination = ui.IsAlive() ? UIManager.Entry(ui.gemIcons, gemIndex) : null;
        endPos = destination is null ? startPos : destination.Transform.Position;
    }

    protected override void Update() => FlyingGem();

    private void FlyingGem()
    {
        if (!letFlyGem)
        {
            return;
        }

        timerFlyGem += Runtime.Time.DeltaTime * speed;
        var t = Math.Clamp(timerFlyGem, 0f, 1f);
        Transform.Position = startPos + (endPos - startPos) * t;
        Transform.LocalScale = startScale + (endScale - startScale) * t;
        if (timerFlyGem >= 1f)
        {
            var ui = UIManager.instance;
            if (ui.IsAlive())
            {
                ui.RefreshGemCountInLevel();
            }

            letFlyGem = false;
            GameObject.SetActive(false);
        }
    }
}

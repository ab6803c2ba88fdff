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

    /// <summary>
    /// A new flying copy of <paramref name="icon"/> at <paramref name="position"/> under <paramref name="parent"/>, its
    /// first <paramref name="hiddenChildren"/> children hidden, kept in <paramref name="flights"/> for reuse.
    /// </summary>
    internal static GemIcon NewFlight(List<GemIcon> flights, GameObject icon, Vector3 position, Transform parent, int hiddenChildren)
    {
        var copy = icon.Runtime.Instantiate(icon, position, Quaternion.Identity, parent);
        for (var i = 0; i < hiddenChildren && i < copy.Transform.ChildCount; i++)
        {
            copy.Transform.GetChild(i).GameObject.SetActive(false);
        }

        var flight = copy.AddComponent<GemIcon>();
        flights.Add(flight);
        return flight;
    }

    /// <summary>A copy in <paramref name="flights"/> whose flight has ended (it hides itself then), or null.</summary>
    internal static GemIcon? IdleFlight(List<GemIcon> flights)
    {
        foreach (var flight in flights)
        {
            if (flight.IsAlive() && !flight.GameObject.ActiveSelf && !flight.letFlyGem)
            {
                return flight;
            }
        }

        return null;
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

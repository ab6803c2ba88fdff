using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;

namespace Twofold.Game.Levels;

/// <summary>
/// The level's balls out of play, kept for reuse: a consumed ball, or a thrown-away one whose time is up, is
/// deactivated here instead of destroyed, and a new ball is renewed from one of them
/// (<see cref="GameRuntime.Renew"/>) instead of copied. A stock made at the level's start covers the balls that
/// halvings add over a race, so doublings and halvings make no objects. A renewed ball is in every way the copy its
/// template would give (fields, layer, pose, fresh ids, last in creation order), so races play as with new copies.
/// </summary>
public sealed class BallPool : Behaviour
{
    /// <summary>Balls made inactive at the start, ahead of the halvings of a race (the scene builder sizes it with <see cref="StockFor"/>).</summary>
    public int stock = 96;

    // Twenty-level runs lent up to 1.75 balls per character and obstacle, the busiest level's races up to 2.5 (178
    // balls at level 20: a fixed 96 left 17 of its first 60 seeds making balls in play); three covered 800 races of
    // all twenty levels and 300 of the busiest.
    private const int BallsPerCharacterAndObstacle = 3;
    private const int StockMargin = 16;

    /// <summary>Thrown-away balls made at the start, for the first gate passages (each lives 1.5 s).</summary>
    public int bareStock = 12;

    // All ball templates share one layout, so any idle ball can become a ball of any value.
    private readonly List<GameObject> idle = new(128);

    // Thrown-away balls have lost their CollectableBall and can only become thrown-away balls again.
    private readonly List<GameObject> idleBare = new(16);
    private readonly List<(GameObject Ball, double DueTime)> due = new(16);

    protected override void Start()
    {
        var template = ReferenceManager.Instance is { } references && references.ballData.balls.Length > 0 ? references.ballData.balls[0].template : null;
        for (var i = 0; template is not null && i < stock; i++)
        {
            idle.Add(Runtime.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity));
        }

        for (var i = 0; template is not null && i < bareStock; i++)
        {
            var bare = Runtime.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity);
            if (bare.GetComponent<CollectableBall>() is { } ball)
            {
                Destroy(ball);
            }

            idleBare.Add(bare);
        }

        // The first renewal of a ball compiles its copiers: done here, while the level loads.
        if (template is not null)
        {
            Runtime.PrepareRenew(template);
        }
    }

    /// <summary>
    /// The stock a level needs: every halving lends a ball that stays in play until a doubling gives it back, and
    /// halvings come of characters meeting obstacles and one another, so the need grows with both. A busy level
    /// gets the balls it can lend, a quiet one holds no more than it uses.
    /// </summary>
    public static int StockFor(int characters, int obstacles) =>
        (BallsPerCharacterAndObstacle * Math.Max(characters, 1) * Math.Max(obstacles, 1)) + StockMargin;

    /// <summary>A ball as <c>Instantiate(template, position, rotation)</c> gives it: renewed from an idle one when one is free.</summary>
    public GameObject Take(GameObject template, Vector3 position, Quaternion rotation) =>
        Renewed(idle, template, position, rotation) ?? Runtime.Instantiate(template, position, rotation);

    /// <summary>
    /// A thrown-away ball: a copy of <paramref name="template"/> without its <see cref="CollectableBall"/>, renewed
    /// from an idle one when one is free; null when the caller must make one (and take the component off).
    /// </summary>
    public GameObject? TakeBare(GameObject template, Vector3 position, Quaternion rotation) =>
        Renewed(idleBare, template, position, rotation);

    /// <summary>Takes a ball out of play now: it reads as inactive at once and waits here for reuse.</summary>
    public void Return(GameObject ball)
    {
        if (ball.IsDestroyed || !ball.ActiveSelf)
        {
            return;
        }

        // A destroyed ball's tweens end at their next step; an inactive one's would run on into its next life.
        Runtime.Tweens.Kill(ball.Transform);
        ball.SetActive(false);
        (ball.GetComponent<CollectableBall>() is null ? idleBare : idle).Add(ball);
    }

    /// <summary>Takes a ball out of play at the end of the first frame <paramref name="delay"/> game seconds on, as a delayed destruction would.</summary>
    public void Return(GameObject ball, float delay) => due.Add((ball, Runtime.Time.TimeAsDouble + delay));

    protected override void LateUpdate()
    {
        if (due.Count == 0)
        {
            return;
        }

        var now = Runtime.Time.TimeAsDouble + GameTime.Epsilon;
        var write = 0;
        for (var i = 0; i < due.Count; i++)
        {
            var entry = due[i];
            if (entry.DueTime <= now)
            {
                Return(entry.Ball);
            }
            else
            {
                due[write++] = entry;
            }
        }

        due.RemoveRange(write, due.Count - write);
    }

    private GameObject? Renewed(List<GameObject> from, GameObject template, Vector3 position, Quaternion rotation)
    {
        // The newest idle ball first; one the physics world still holds waits for its next step.
        for (var i = from.Count - 1; i >= 0; i--)
        {
            var ball = from[i];
            if (Runtime.Renew(ball, template, position, rotation))
            {
                from.RemoveAt(i);
                return ball;
            }
        }

        return null;
    }
}

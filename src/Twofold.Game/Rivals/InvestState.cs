/*
 * Entering is a routine: it starts a quarter-second turn, waits frame by frame until the tween
 * ends, then stores the nearest point and sets canUpdate. Update does nothing before that flag is
 * set. The turn and the stored point both come from FindClosestInvestPoint, which refills one
 * shared list per call.
 */
using System.Collections;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Tweens;

namespace Twofold.Game.Rivals;

/// <summary>Turns the rival toward the closest <see cref="InvestPoint"/>; its update works out a direction and applies nothing.</summary>
public sealed class InvestState : AIBaseState
{
    private readonly List<InvestPoint> points = [];

    public InvestPoint? closestInvestPoint;

    public override IEnumerator Enter(AIController ai)
    {
        var tween = RotateTween(ai);
        // With no point found the tween is null, so the pattern fails and the wait is skipped.
        while (tween is { IsActive: true })
        {
            yield return null;
        }

        // Searched afresh, since positions may have changed during the turn.
        closestInvestPoint = FindClosestInvestPoint(ai);
        canUpdate = true;
        yield return null;
    }

    public override void Update(AIController ai)
    {
        if (canUpdate)
        {
            Move(ai);
        }
    }

    internal InvestPoint? FindClosestInvestPoint(AIController ai)
    {
        points.Clear();
        ai.Runtime.FindObjectsOfType(points);
        InvestPoint? closest = null;
        var best = float.PositiveInfinity;
        var own = ai.Transform.Position;
        foreach (var point in points)
        {
            var d = Vector3.DistanceSquared(point.Transform.Position, own);
            // Squared distances rank like true ones (9 before 16, as 3 before 4); on a tie the
            // first found stays.
            if (d < best)
            {
                best = d;
                closest = point;
            }
        }

        return closest;
    }

    private Tween? RotateTween(AIController ai)
    {
        var point = FindClosestInvestPoint(ai);
        if (point is null)
        {
            return null;
        }

        var offset = point.Transform.Position - ai.Transform.Position;
        // Normalizing a zero offset would give NaN; zero instead makes the next line keep the
        // present rotation.
        var direction = offset.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(offset);
        var look = direction == Vector3.Zero ? ai.Transform.Rotation : Transform.LookRotation(direction, Vector3.UnitY);
        return ai.Transform.TweenRotation(look, 0.25f);
    }

    private void Move(AIController ai)
    {
        // Works out the heading and applies nothing: the rival is not moved.
        if (closestInvestPoint.IsAlive())
        {
            _ = closestInvestPoint.Transform.Position - ai.Transform.Position;
        }
    }
}

/*
 * Animates a tutorial pointer through coroutines. Start runs Stroke at once when isTrue is set;
 * otherwise it runs Gate, which checks a stored preference once per frame and starts Stroke when
 * it matches. Each Stroke cycle puts the object at point1, fades it in, moves it to point2,
 * optionally moves it back, and fades it out. The pauses share one wait object, which Start must
 * create before Stroke yields it.
 */
using System.Collections;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Routines;
using Twofold.Engine.UI;

namespace Twofold.Game.Presentation;

/// <summary>
/// The tutorial hand: moves the hand along a stroke from <see cref="point1"/> to <see cref="point2"/> (and back,
/// with fades, if asked), a set number of times or forever, optionally only once a stored preference has reached
/// a value. Deactivating the hand's object ends it.
/// </summary>
public sealed class HandAnimation : Behaviour
{
    private const float ArrivalDistance = 0.01f;
    private const float StepSeconds = 0.01f;

    public float moveSpeed = 250f;
    public bool isInfinite = true;
    public int repeateCount = 3;
    public float dissolveSpeed = 0.04f;
    public float appearSpeed = 0.04f;
    public UIRect? point1;
    public UIRect? point2;
    public string conditionName = "";
    public int conditionVal;
    public bool isTrue;
    public Image? handImage;
    public bool reverseAnimation;
    public bool dissolveAnimation;
    public GameObject? infoText;

    private WaitForSeconds? step;

    protected override void Start()
    {
        step = new WaitForSeconds(StepSeconds);
        StartRoutine(isTrue ? Stroke() : Gate());
    }

    private IEnumerator Gate()
    {
        // The match is exact, so a stored value beyond conditionVal keeps waiting; a preference
        // that was never stored reads as 0. Setting isTrue from outside also opens the gate.
        while (!(Runtime.Preferences.GetInt(conditionName, 0) == conditionVal || isTrue))
        {
            yield return null;
        }

        isTrue = true;
        StartRoutine(Stroke());
    }

    private IEnumerator Stroke()
    {
        if (handImage is not null)
        {
            handImage.Enabled = true;
        }

        infoText?.SetActive(true);
        // Without an image there is no alpha to fade.
        var fades = dissolveAnimation && handImage is not null;
        var i = 0;
        // With isInfinite set, i stays 0, so a repeateCount of 0 or less plays nothing even then.
        while (i < repeateCount)
        {
            var waited = false;
            Transform.Position = Point(point1);
            if (fades)
            {
                // Alpha changes by a fixed amount per step, not by elapsed time: from 0 at 0.04 a
                // step, the 25th step passes 0.99.
                while (Alpha < 0.99f)
                {
                    Alpha += appearSpeed;
                    waited = true;
                    yield return step;
                }
            }

            while (Vector3.Distance(Transform.Position, Point(point2)) > ArrivalDistance)
            {
                Transform.Position = MoveTowards(Transform.Position, Point(point2), Runtime.Time.DeltaTime * moveSpeed);
                waited = true;
                yield return step;
            }

            if (reverseAnimation)
            {
                while (Vector3.Distance(Transform.Position, Point(point1)) > ArrivalDistance)
                {
                    Transform.Position = MoveTowards(Transform.Position, Point(point1), Runtime.Time.DeltaTime * moveSpeed);
                    waited = true;
                    yield return step;
                }
            }

            if (fades)
            {
                while (Alpha > 0.01f)
                {
                    Alpha -= dissolveSpeed;
                    waited = true;
                    yield return step;
                }
            }

            if (!isInfinite)
            {
                i++;
            }

            // A cycle with nothing to animate would otherwise repeat forever within one frame.
            if (!waited)
            {
                yield return step;
            }
        }
    }

    private float Alpha
    {
        get => handImage!.Color.A;
        set => handImage!.Color = handImage.Color.WithAlpha(value);
    }

    /// <summary>
    /// A missing point counts as the current position, so its leg has no distance to cover and ends
    /// at once.
    /// </summary>
    private Vector3 Point(UIRect? point) => point is null ? Transform.Position : point.Transform.Position;

    /// <summary>
    /// Lands exactly on the target instead of overshooting: a gap of 10 in steps of 4 goes 4, 8,
    /// 10. The zero check avoids dividing by zero when maxDistance is negative.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var gap = to - from;
        var distance = gap.Length();
        return distance <= maxDistance || distance == 0f ? to : from + gap / distance * maxDistance;
    }
}

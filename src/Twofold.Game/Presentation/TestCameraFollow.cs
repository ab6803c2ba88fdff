using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Tweens;
using Twofold.Game.Race;

namespace Twofold.Game.Presentation;

/// <summary>
/// The scene camera: trails the player at the offset it starts with, and after a win glides to the ranking
/// view of the podium.
/// </summary>
public sealed class TestCameraFollow : SingletonBehaviour<TestCameraFollow>
{
    private const float RankingMoveSeconds = 1f;

    public Transform? player;
    public Vector3 offset;
    public bool letFollow;

    protected override void Awake() => base.Awake();

    protected override void Start()
    {
        letFollow = true;
        if (player is not null)
        {
            offset = Transform.Position - player.Position;
        }
    }

    protected override void Update()
    {
        if (!letFollow || player is null)
        {
            return;
        }

        var t = Math.Clamp(Runtime.Time.DeltaTime * 10f, 0f, 1f);
        var position = Transform.Position;
        Transform.Position = position + (player.Position + offset - position) * t;
    }

    /// <summary>Stops following and moves the camera to the ranking view over 1 s.</summary>
    public void PositionCameraToRanking()
    {
        letFollow = false;
        var view = Ranking.Instance?.cameraPosition;
        if (view is null)
        {
            return;
        }

        Transform.TweenPosition(view.Position, RankingMoveSeconds);
        Transform.TweenRotation(view.WorldEulerAngles, RankingMoveSeconds);
    }
}

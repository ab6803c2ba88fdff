using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Presentation;
using Twofold.Game.Race;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Presentation;

public class CameraAndMarkerTests
{
    private readonly GameTestRuntime host = new();
    private Transform player = null!;
    private Transform view = null!;
    private TestCameraFollow follow = null!;

    private GameRuntime Runtime => host.Runtime;

    private void LoadRace()
    {
        host.Load("Race", rt =>
        {
            player = rt.CreateObject("Player").Transform;
            player.Position = new Vector3(0, 1, 0);
            var camera = rt.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0, 9, -10);
            camera.AddComponent<Camera>();
            follow = camera.AddComponent<TestCameraFollow>();
            follow.player = player;
            var ranking = rt.CreateObject("Ranking").AddComponent<Ranking>();
            view = rt.CreateObject("Ranking view").Transform;
            view.Position = new Vector3(0, 5, 124);
            view.LocalEulerAngles = new Vector3(15, 350, 0);
            ranking.cameraPosition = view;
        });
        Runtime.Frame(1 / 60.0);
    }

    [Theory]
    [InlineData(0.2, 6f)] // t clamps to 1: straight onto player + offset
    [InlineData(0.5, 6f)]
    [InlineData(1 / 60.0, 1f)] // a sixth of the gap
    public void TheCamera_ClosesAFractionOfTheGap_OfTenTimesTheFrameTime(double frame, float moved)
    {
        LoadRace();
        Assert.Equal(new Vector3(0, 8, -10), follow.offset);

        player.Position += new Vector3(6, 0, 0);
        Runtime.Frame(frame);

        var position = follow.Transform.Position;
        Assert.Equal(moved, position.X, 4);
        Assert.Equal((9f, -10f), (position.Y, position.Z));
    }

    [Fact]
    public void AfterAWin_TheCameraStopsFollowing_AndGlidesToTheRankingViewInOneSecond_EvenWhenAskedTwice()
    {
        LoadRace();
        var rotation = follow.Transform.Rotation;
        follow.PositionCameraToRanking();
        Runtime.Frames(30, 1 / 60.0);
        Assert.NotEqual(rotation, follow.Transform.Rotation);
        follow.PositionCameraToRanking();
        player.Position += new Vector3(20, 0, 0);
        Runtime.Frames(61, 1 / 60.0);

        Assert.False(follow.letFollow);
        Assert.True(Vector3.Distance(view.Position, follow.Transform.Position) < 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(view.Rotation, follow.Transform.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 540f, 960f)] // in view: exactly on the projection
    [InlineData(0f, 0f, 10f, 2f, 540f, 1152f)] // the offset lifts the projected point
    // The marker is 150 x 90 reference pixels, drawn 0.84375 times that on a 1080 x 1920 screen.
    [InlineData(100f, 2f, 10f, 0f, 995.625f, 1152f)] // far right: W − w / 1.5, at its own height
    [InlineData(0f, 0f, -10f, 0f, 540f, 50.625f)] // behind: mirrored x, bottom edge
    [InlineData(5f, 0f, -10f, 0f, 995.625f, 50.625f)] // behind, clamped to x = w / 1.5 first: 1080 − 84.375
    public void TheMarker_StaysOnScreen_AndDropsMirroredToTheBottomForTargetsBehind(float tx, float ty, float tz, float lift, float x, float y)
    {
        var (waypoint, _, _) = LoadMarker(new Vector3(tx, ty, tz), new Vector3(0, 0, 0));
        waypoint.offset = new Vector3(0, lift, 0);
        Runtime.Frame(1 / 60.0);

        Assert.Equal(new Vector3(x, y, 0), waypoint.img!.Transform.Position);
    }

    [Theory]
    [InlineData(12.9f, "12m")]
    [InlineData(37f, "37m")]
    [InlineData(0.4f, "0m")]
    public void TheMarker_ShowsTheDistanceInWholeMetres(float distance, string text)
    {
        var (waypoint, target, character) = LoadMarker(new Vector3(0, 0, 10), new Vector3(0, 0, 10 - distance));
        Runtime.Frame(1 / 60.0);
        Assert.Equal(text, waypoint.meter!.Text);

        character.Position = target.Position - new Vector3(0, 0, 3.5f);
        Runtime.Frame(1 / 60.0);
        Assert.Equal("3m", waypoint.meter.Text);
    }

    [Fact]
    public void ANameplate_FacesTheCamera()
    {
        Nameplate plate = null!;
        host.Load("Race", rt =>
        {
            var camera = rt.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(3, 6, -10);
            camera.AddComponent<Camera>();
            var label = rt.CreateObject("Name");
            label.Transform.Position = new Vector3(0, 2, 0);
            plate = label.AddComponent<Nameplate>();
            plate.text = label.AddComponent<TextLabel>();
        });
        Runtime.Frame(1 / 60.0);
        plate.UpdateCharacterName("Nova");

        var towards = Vector3.Normalize(new Vector3(3, 6, -10) - new Vector3(0, 2, 0));
        Assert.True(Vector3.Dot(towards, plate.Transform.Forward) > 0.9999f);
        Assert.Equal("Nova", plate.text!.Text);
    }

    private (Waypoint Waypoint, Transform Target, Transform Character) LoadMarker(Vector3 targetAt, Vector3 characterAt)
    {
        Runtime.Screen.Width = 1080;
        Runtime.Screen.Height = 1920;
        Waypoint waypoint = null!;
        Transform target = null!, character = null!;
        host.Load("Race", rt =>
        {
            var camera = rt.CreateObject("Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>().FieldOfView = 90f;
            target = rt.CreateObject("Target").Transform;
            target.Position = targetAt;
            character = rt.CreateObject("Player").Transform;
            character.Position = characterAt;
            var canvas = rt.CreateObject("Canvas").AddComponent<Canvas>();
            var marker = rt.CreateObject("Marker", canvas.Transform);
            var rect = marker.AddComponent<UIRect>();
            rect.SizeDelta = new Vector2(150, 90);
            waypoint = marker.AddComponent<Waypoint>();
            waypoint.img = marker.AddComponent<Image>();
            waypoint.meter = rt.CreateObject("Meter", marker.Transform).AddComponent<TextLabel>();
            waypoint.target = target;
            waypoint.character = character;
        });
        return (waypoint, target, character);
    }
}

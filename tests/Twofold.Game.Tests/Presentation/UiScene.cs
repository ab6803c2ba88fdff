using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Flow;
using Twofold.Game.Presentation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Presentation;

/// <summary>
/// A small level scene for the interface: a canvas holding the game manager, the three panels (a gem counter of
/// each kind in the play panel and in the complete panel), the three gem icons, title layers, tutorial objects,
/// a loading cover and the UI manager; a main camera at the origin looking along +z on a 1000 × 500 screen.
/// </summary>
internal sealed class UiScene
{
    public const double Frame = 1 / 60.0;

    public UiScene(int savedLevel = 1, int savedGems = 0, bool gameHasGems = true, bool firstTime = false)
    {
        SplashScreen.first_time = firstTime;
        Host.Store.SetInt("level", savedLevel);
        Host.Store.SetInt("gem", savedGems);
        Host.Runtime.Screen.Width = 1000;
        Host.Runtime.Screen.Height = 500;
        Host.Load("Level", rt => Build(rt, gameHasGems));
        Host.Runtime.Frame(Frame);
    }

    public GameTestRuntime Host { get; } = new();

    public GameRuntime Runtime => Host.Runtime;

    public int Builds { get; private set; }

    public GameManager Gm => GameManager.instance!;

    public UIManager Ui => UIManager.instance!;

    public GameObject Panel(int i) => Ui.panels[i];

    /// <summary>The in-level counter of the play panel (0) or of the complete panel (1).</summary>
    public GameObject InLevel(int i) => Ui.gemCountInLevelTexts[i];

    /// <summary>The total counter of the play panel (0) or of the complete panel (1).</summary>
    public GameObject Total(int i) => Ui.gemCountTotalTexts[i];

    public int BannerRequests { get; private set; }

    public List<GemIcon> Flights()
    {
        var icons = new List<GemIcon>();
        Ui.Transform.Root.GameObject.GetComponentsInChildren(icons, includeInactive: true);

        // Copies made ahead that have never flown are no flights.
        icons.RemoveAll(icon => icon.speed == 0f);
        return icons;
    }

    public static string Text(GameObject go) => go.GetComponent<TextLabel>()!.Text;

    public static Animator AnimatorOf(GameObject go) => go.GetComponent<Animator>()!;

    public void Step(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        Runtime.Frames(frames, Frame);
    }

    private void Build(GameRuntime rt, bool gameHasGems)
    {
        Builds++;
        var levels = new GameObject[20];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = rt.CreateObject($"Level {i + 1}");
        }

        var canvas = rt.CreateObject("Canvas").AddComponent<Canvas>();
        var gm = rt.CreateObject("GameManager", canvas.Transform).AddComponent<GameManager>();
        gm.singleSceneForAllLevels = true;
        gm.levels = levels;

        var camera = rt.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 90f;

        var title = rt.CreateObject("Title", canvas.Transform);
        for (var i = 0; i < 4; i++)
        {
            Label(rt, $"Layer {i}", title.Transform);
        }

        var play = Rect(rt, "Play", canvas.Transform, new Vector2(500, 250));
        var complete = Rect(rt, "Complete", canvas.Transform, new Vector2(500, 250));
        var fail = Rect(rt, "Fail", canvas.Transform, new Vector2(500, 250));
        complete.SetActive(false);
        fail.SetActive(false);

        var icon0 = Icon(rt, "Icon0", play.Transform, new Vector2(900, 450), children: 1);
        var icon1 = Icon(rt, "Icon1", complete.Transform, new Vector2(600, 250), children: 1);
        var icon2 = Icon(rt, "Icon2", complete.Transform, new Vector2(400, 250), children: 2);
        var multiplier = Label(rt, "Multiplier", complete.Transform);
        multiplier.AddComponent<Animator>();

        var ui = rt.CreateObject("UI", canvas.Transform).AddComponent<UIManager>();
        ui.font = "Round";
        ui.gameName = "Twofold";
        ui.gameHasGems = gameHasGems;
        ui.mainColor = new Color(0.9f, 0.8f, 0.1f);
        ui.gemColor = new Color(0.2f, 0.6f, 1f);
        ui.outline0 = new Color(0.5f, 1.0f, 0.0f, 1.0f);
        ui.levelCounts = [Label(rt, "Level caption", play.Transform), Label(rt, "Level caption", complete.Transform)];
        ui.gemCountInLevelTexts = [Counter(rt, play.Transform), Counter(rt, complete.Transform)];
        ui.gemCountTotalTexts = [Counter(rt, play.Transform), Counter(rt, complete.Transform)];
        ui.gemIcons = [icon0, icon1, icon2];
        ui.gameNameParent = title;
        ui.tutorialHand = rt.CreateObject("Hand", canvas.Transform);
        ui.tutorialText = Label(rt, "Tutorial", canvas.Transform);
        ui.panels = [play, complete, fail];
        ui.restartButton = rt.CreateObject("Restart", play.Transform);
        ui.successText = Label(rt, "Success", complete.Transform);
        ui.failText = Label(rt, "Fail", fail.Transform);
        ui.nextButtonText = Label(rt, "Next", complete.Transform);
        ui.multiplierText = multiplier.GetComponent<TextLabel>();
        ui.loadingscreen = rt.CreateObject("Cover", canvas.Transform);
        ui.bannerRequest = () => BannerRequests++;
    }

    private static GameObject Rect(GameRuntime rt, string name, Transform parent, Vector2 at)
    {
        var rect = rt.CreateObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.AnchoredPosition = at;
        return rect.GameObject;
    }

    private static GameObject Label(GameRuntime rt, string name, Transform parent)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent<TextLabel>();
        return go;
    }

    private static GameObject Counter(GameRuntime rt, Transform parent)
    {
        var go = Label(rt, "Counter", parent);
        go.AddComponent<Animator>();
        return go;
    }

    private static GameObject Icon(GameRuntime rt, string name, Transform parent, Vector2 at, int children)
    {
        var icon = Rect(rt, name, parent, at);
        icon.AddComponent<Image>();
        for (var i = 0; i < children; i++)
        {
            rt.CreateObject($"Child {i}", icon.Transform);
        }

        return icon;
    }
}

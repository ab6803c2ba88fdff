using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Ads;
using Twofold.Game.Flow;
using Twofold.Game.Content;
using Twofold.Game.Presentation;
using Twofold.Game.Race;

namespace Twofold.Game.Scenes;

/// <summary>
/// The "Start" scene's screen-space interface: start control, title, tutorial, the play, level-complete and
/// level-fail panels, the ranking rows, the UI manager and the loading cover, in that draw order (later on top).
/// </summary>
public static class StartSceneUi
{
    /// <summary>The title written into every title layer.</summary>
    public const string GameName = "Twofold";

    /// <summary>The font every prepared label gets.</summary>
    public const string FontName = "Default";

    private const string RankingPanelName = "RankingPanel";
    private const float CoverSeconds = 0.4f;
    private const float InterstitialAfterSeconds = 2f;

    internal static readonly Color Main = Color.White;
    private static readonly Color GemTint = new(0.45f, 0.85f, 1f);
    private static readonly Color TitleOutline = new(0.16f, 0.1f, 0.32f);
    private static readonly Color Shade = new(0.05f, 0.05f, 0.12f, 0.6f);
    private static readonly Color LightShade = new(0.05f, 0.05f, 0.12f, 0.25f);
    private static readonly Color CaptionShade = new(0.16f, 0.1f, 0.32f, 0.7f);
    private static readonly Color ButtonColor = new(0.98f, 0.62f, 0.16f);

    /// <summary>The screen-space root; create it before the game manager, whose pickup icons live under it.</summary>
    public static Canvas CreateCanvas(GameRuntime runtime) => runtime.CreateObject("Canvas").AddComponent<Canvas>();

    /// <summary>Authors the interface under <paramref name="canvas"/>, with one ranking row per character of the largest race.</summary>
    public static UIManager Build(GameRuntime runtime, Canvas canvas, IReadOnlyList<LevelDefinition> levels)
    {
        var root = canvas.Transform;
        var start = Element(runtime, "StartControl", root);
        start.FillParent();
        var startControl = start.GameObject.AddComponent<StartControl>();

        var title = Element(runtime, "GameName", root, new Vector2(0.5f, 0.76f), new Vector2(900, 160));
        TitleLayer(runtime, title, "Outline", Main, Vector2.Zero);
        TitleLayer(runtime, title, "Shadow", new Color(0.16f, 0.1f, 0.32f), new Vector2(0, -10));
        TitleLayer(runtime, title, "Depth", new Color(0.55f, 0.35f, 0.95f), new Vector2(0, -5));
        TitleLayer(runtime, title, "Face", Main, Vector2.Zero);


        // In a corner, clear of the characters and of the first press that starts the race.
        var titleRate = ButtonElement(runtime, "RateButton", root, new Vector2(1f, 0f), new Vector2(220, 70), new Vector2(-140, 60), "button", "RATE US");

        var tutorialText = Label(runtime, "TutorialText", root, new Vector2(0.5f, 0.16f), new Vector2(700, 60), "DRAG TO MOVE", 40);
        var hand = BuildHand(runtime, root, tutorialText.GameObject);

        var play = Element(runtime, "PlayPanel", root);
        play.FillParent();
        // A soft pill under the caption: the far gate's number passes behind it instead of through the letters.
        var levelBackdrop = Element(runtime, "LevelBackdrop", play.Transform, new Vector2(0.5f, 1f), new Vector2(270, 66), new Vector2(0, -50));
        var backdropImage = levelBackdrop.GameObject.AddComponent<Image>();
        backdropImage.Sprite = "link";
        backdropImage.Color = CaptionShade;
        backdropImage.RaycastTarget = false;
        var levelText = Label(runtime, "LevelText", levelBackdrop.Transform, new Vector2(0.5f), new Vector2(400, 70), "", 48);
        // Beside the restart button: under the caption it would cover the far gate's number.
        var goal = Label(runtime, "GoalText", play.Transform, new Vector2(0f, 1f), new Vector2(300, 60), "", 40, new Vector2(280, -50));
        goal.Alignment = TextAlignment.Left;
        goal.GameObject.AddComponent<GoalHint>().hint = goal;
        var playIcon = GemIcon(runtime, "GemIcon", play.Transform, new Vector2(1f, 1f), new Vector2(-190, -50));
        var playCounter = Counter(runtime, "GemCountInLevel", playIcon.Transform);
        var restart = ButtonElement(runtime, "RestartButton", play.Transform, new Vector2(0f, 1f), new Vector2(80, 80), new Vector2(70, -50), "restart", "");

        var complete = Panel(runtime, "LevelCompletePanel", root);

        // The interstitial comes after the reward has been counted, not over it.
        var interstitial = runtime.CreateObject("Interstitial", complete.Transform);
        interstitial.AddComponent<Show_Inter>();
        var reveal = complete.GameObject.AddComponent<RevealAfter>();
        reveal.target = interstitial;
        reveal.seconds = InterstitialAfterSeconds;
        // The podium fills the middle of the view: the result sits above and below it, the shade is light.
        complete.GameObject.GetComponent<Image>()!.Color = LightShade;
        var place = Label(runtime, "PlaceText", complete.Transform, new Vector2(0.5f, 0.92f), new Vector2(600, 100), "", 80);
        place.Color = new Color(1f, 0.784f, 0.239f);
        place.GameObject.AddComponent<ResultLook>().place = place;
        var success = Label(runtime, "SuccessText", complete.Transform, new Vector2(0.5f, 0.33f), new Vector2(800, 80), "LEVEL COMPLETE", 56);
        var multiplier = Label(runtime, "MultiplierText", complete.Transform, new Vector2(0.5f, 0.62f), new Vector2(400, 110), "", 96);
        multiplier.GameObject.AddComponent<Animator>();
        multiplier.GameObject.AddComponent<TriggerFadeIn>();
        var earnedIcon = GemIcon(runtime, "EarnedGemIcon", complete.Transform, new Vector2(0.16f, 0.2f), Vector2.Zero);
        var earnedCounter = Counter(runtime, "GemCountInLevel", earnedIcon.Transform);
        Shine(runtime, earnedIcon.Transform);
        var totalIcon = GemIcon(runtime, "TotalGemIcon", complete.Transform, new Vector2(0.74f, 0.2f), Vector2.Zero);
        var totalCounter = Counter(runtime, "GemCountTotal", totalIcon.Transform);
        var next = ButtonElement(runtime, "NextButton", complete.Transform, new Vector2(0.5f, 0.2f), new Vector2(320, 100), Vector2.Zero, "button", "NEXT");
        var completeRate = ButtonElement(runtime, "RateButton", complete.Transform, new Vector2(1f, 1f), new Vector2(200, 70), new Vector2(-130, -60), "button", "RATE");

        var fail = Panel(runtime, "LevelFailPanel", root);
        var failText = Label(runtime, "FailText", fail.Transform, new Vector2(0.5f, 0.7f), new Vector2(800, 100), "LEVEL FAILED", 72);
        var retry = ButtonElement(runtime, "RetryButton", fail.Transform, new Vector2(0.5f, 0.3f), new Vector2(320, 100), Vector2.Zero, "button", "RETRY");
        var failRate = ButtonElement(runtime, "RateButton", fail.Transform, new Vector2(0.5f, 0.3f), new Vector2(200, 70), new Vector2(300, 0), "button", "RATE");
        var failPlace = Label(runtime, "PlaceText", fail.Transform, new Vector2(0.5f, 0.56f), new Vector2(700, 70), "", 48);
        failPlace.GameObject.AddComponent<ResultLook>().place = failPlace;
        var rateFailed = Label(runtime, "RateFailedText", root, new Vector2(0.5f, 0.08f), new Vector2(900, 56), "Could not open the store page", 34);
        rateFailed.GameObject.SetActive(false);

        BuildRankingPanel(runtime, root, levels);

        var ui = runtime.CreateObject("UI", root).AddComponent<UIManager>();
        var cover = BuildLoadingCover(runtime, root);

        ui.font = FontName;
        ui.gameName = GameName;
        ui.gameHasGems = true;
        ui.mainColor = Main;
        ui.gemColor = GemTint;
        ui.outline0 = TitleOutline;
        ui.levelCounts = [levelText.GameObject];
        ui.gemCountInLevelTexts = [playCounter, earnedCounter];
        ui.gemCountTotalTexts = [totalCounter];
        ui.gemIcons = [playIcon, totalIcon, earnedIcon];
        ui.gameNameParent = title.GameObject;
        ui.tutorialHand = hand;
        ui.tutorialText = tutorialText.GameObject;
        ui.panels = [play.GameObject, complete.GameObject, fail.GameObject];
        ui.restartButton = restart.GameObject;
        ui.successText = success.GameObject;
        ui.failText = failText.GameObject;
        ui.nextButtonText = next.Transform.GetChild(0).GameObject;
        ui.multiplierText = multiplier;
        ui.loadingscreen = cover;
        ui.rateFailedMessage = rateFailed.GameObject;
        ui.titleRateButton = titleRate.GameObject;

        startControl.onFirstPress = ui.LevelStartForUI;
        restart.AddListener(ui.RestartButton);
        next.AddListener(ui.NextLevelButton);
        retry.AddListener(ui.RestartButton);
        titleRate.AddListener(ui.RateUS);
        completeRate.AddListener(ui.RateUS);
        failRate.AddListener(ui.RateUS);
        return ui;
    }

    /// <summary>
    /// Gives a built level (<paramref name="root"/>, built from <paramref name="level"/>) its camera and gems, and
    /// its ranking the interface's rows.
    /// </summary>
    public static void FurnishLevel(GameRuntime runtime, Canvas canvas, GameObject root, LevelDefinition level)
    {
        StartSceneCamera.Build(runtime, root);
        StartSceneGems.Build(runtime, root, level.Arena);
        ConnectRanking(canvas, root);
    }

    /// <summary>Gives the level's ranking the interface's ranking rows, in place of any rows of its own.</summary>
    public static void ConnectRanking(Canvas canvas, GameObject levelRoot)
    {
        var ranking = levelRoot.GetComponentInChildren<Ranking>(includeInactive: true);
        var rows = canvas.Transform.Find(RankingPanelName)?.GameObject;
        if (ranking is not null && rows is not null)
        {
            ranking.rankingPanel = rows;
        }
    }

    private static GameObject BuildHand(GameRuntime runtime, Transform root, GameObject infoText)
    {
        var path = Element(runtime, "TutorialPath", root);
        path.FillParent();
        var from = Element(runtime, "Point1", path.Transform, new Vector2(0.36f, 0.3f), new Vector2(10, 10));
        var to = Element(runtime, "Point2", path.Transform, new Vector2(0.64f, 0.3f), new Vector2(10, 10));
        var hand = Element(runtime, "TutorialHand", root, new Vector2(0.36f, 0.3f), new Vector2(110, 110));
        var image = hand.GameObject.AddComponent<Image>();
        image.Sprite = "hand";
        image.RaycastTarget = false;
        var animation = hand.GameObject.AddComponent<HandAnimation>();
        animation.point1 = from;
        animation.point2 = to;
        animation.isTrue = true;
        animation.reverseAnimation = true;
        animation.dissolveAnimation = true;
        animation.handImage = image;
        animation.infoText = infoText;
        return hand.GameObject;
    }

    private static void BuildRankingPanel(GameRuntime runtime, Transform root, IReadOnlyList<LevelDefinition> levels)
    {
        var rows = 3;
        foreach (var level in levels)
        {
            rows = Math.Max(rows, level.Rivals + 1);
        }

        var panel = Element(runtime, RankingPanelName, root, new Vector2(0f, 0.5f), new Vector2(320, rows * 56));
        panel.Pivot = new Vector2(0f, 0.5f);
        panel.AnchoredPosition = new Vector2(40, 0);
        for (var i = 0; i < rows; i++)
        {
            var row = Label(runtime, $"Row {i + 1}", panel.Transform, new Vector2(0f, 1f), new Vector2(320, 52), "", 36, new Vector2(160, -28 - 56 * i));
            row.Alignment = TextAlignment.Left;
            row.GameObject.SetActive(false);
        }
    }

    private static GameObject BuildLoadingCover(GameRuntime runtime, Transform root)
    {
        var cover = Element(runtime, "LoadingCover", root);
        cover.FillParent();
        cover.GameObject.AddComponent<Image>().Color = new Color(0.12f, 0.08f, 0.25f);
        Label(runtime, "Title", cover.Transform, new Vector2(0.5f, 0.6f), new Vector2(900, 160), GameName, 110).Font = FontName;
        var track = Element(runtime, "LoadingBarTrack", cover.Transform, new Vector2(0.5f, 0.22f), new Vector2(600, 28));
        track.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
        var bar = Element(runtime, "LoadingBar", track.Transform);
        bar.FillParent();
        var fill = bar.GameObject.AddComponent<Image>();
        fill.Color = GemTint;
        fill.FillAmount = 0f;

        // The cover hides itself once its bar is full; the interface only ever shows it.
        var loading = cover.GameObject.AddComponent<LoadingScreen>();
        loading.loadScene = false;

        // The level's scene rebuilds in a frame: a short cover hides the rebuild without holding up a restart.
        loading.loadingTime = CoverSeconds;
        loading.loadingBar = fill;
        loading.loadingPanel = cover.GameObject;
        return cover.GameObject;
    }

    internal static UIRect Element(GameRuntime runtime, string name, Transform parent) =>
        Element(runtime, name, parent, new Vector2(0.5f), new Vector2(100, 100));

    internal static UIRect Element(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var rect = runtime.CreateObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchors(anchor, anchor);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    internal static UIRect Panel(GameRuntime runtime, string name, Transform parent)
    {
        var panel = Element(runtime, name, parent);
        panel.FillParent();
        panel.GameObject.AddComponent<Image>().Color = Shade;
        panel.GameObject.SetActive(false);
        return panel;
    }

    internal static TextLabel Label(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 size, string text, float fontSize, Vector2 offset = default)
    {
        var label = Element(runtime, name, parent, anchor, size, offset).GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    private static void TitleLayer(GameRuntime runtime, UIRect title, string name, Color color, Vector2 offset)
    {
        var layer = Label(runtime, name, title.Transform, new Vector2(0.5f), new Vector2(900, 160), "", 120, offset);
        layer.Color = color;
    }

    private static GameObject GemIcon(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 offset)
    {
        var icon = Element(runtime, name, parent, anchor, new Vector2(60, 60), offset);
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = "gem";
        image.RaycastTarget = false;
        return icon.GameObject;
    }

    /// <summary>A glint over an icon; copies that fly leave it behind.</summary>
    private static void Shine(GameRuntime runtime, Transform icon)
    {
        var shine = Element(runtime, "Shine", icon);
        shine.FillParent();
        var image = shine.GameObject.AddComponent<Image>();
        image.Sprite = "shine";
        image.RaycastTarget = false;
    }

    /// <summary>A gem counter to the right of its icon, popping on "PopUp".</summary>
    private static GameObject Counter(GameRuntime runtime, string name, Transform icon)
    {
        var label = Label(runtime, name, icon, new Vector2(1f, 0.5f), new Vector2(140, 60), "0", 44, new Vector2(80, 0));
        label.Alignment = TextAlignment.Left;
        label.GameObject.AddComponent<Animator>();
        label.GameObject.AddComponent<TriggerScalePop>();
        return label.GameObject;
    }

    internal static Button ButtonElement(GameRuntime runtime, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset, string sprite, string text)
    {
        var rect = Element(runtime, name, parent, anchor, size, offset);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = ButtonColor;
        var caption = Label(runtime, "Text", rect.Transform, new Vector2(0.5f), size, text, 44);
        caption.GameObject.SetActive(text.Length > 0);
        return rect.GameObject.AddComponent<Button>();
    }
}

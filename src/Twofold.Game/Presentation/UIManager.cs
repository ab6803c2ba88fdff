using System.Collections;
using System.Globalization;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Engine.Routines;
using Twofold.Engine.UI;
using Twofold.Game.Flow;
using Twofold.Game.Platform;

namespace Twofold.Game.Presentation;

/// <summary>
/// The player interface of a level scene: title, level captions, gem counters and icons, tutorial, restart
/// button and the three panels (play, level complete, level fail). It prepares every label on the first frame,
/// starts play when the scene's start control fires, swaps the panels after a win or a loss and, after a win,
/// counts the level's gems over into the total while gem icons fly.
/// </summary>
public sealed class UIManager : Behaviour
{
    private const float RateMessageSeconds = 2.5f;
    private const string PopUpTrigger = "PopUp";
    private const string MultiplyTrigger = "Multiply";
    private const int PreparedFlyingGems = 3;

    // Gem counts change at every pickup; each count's text is made once.
    private static readonly NumberTexts CountTexts = new("", "");

    private readonly List<GemIcon> flyingGems = [];

    // The result's timed steps, made with the interface (each runs at most once a scene).
    private ResultSequence? completeSequence;
    private ResultSequence? multiplySequence;
    private ResultSequence? failSequence;

    public static UIManager? instance;

    public string font = "";
    public string gameName = "";
    public bool gameHasGems;
    public Color mainColor = Color.White;
    public Color gemColor = Color.White;
    public GameObject[] levelCounts = [];
    public GameObject[] gemCountInLevelTexts = [];
    public GameObject[] gemCountTotalTexts = [];

    /// <summary>[0] in-play icon (pickup flights start from its copy and end on it), [1] end-of-level destination, [2] end-of-level template.</summary>
    public GameObject[] gemIcons = [];

    public GameObject? gameNameParent;
    public GameObject? tutorialHand;
    public GameObject? tutorialText;

    /// <summary>[0] play panel, [1] level-complete panel, [2] level-fail panel.</summary>
    public GameObject[] panels = [];

    public GameObject? restartButton;
    public GameObject? successText;
    public GameObject? failText;
    public GameObject? nextButtonText;

    /// <summary>The multiplier caption ("10X"); its object also carries the animator with the "Multiply" trigger.</summary>
    public TextLabel? multiplierText;

    public Color outline0 = Color.Black;
    public bool isLevelStartedForUI;
    public bool isLevelCompletedForUI;
    public bool isLevelFailedForUI;
    public bool isRestartButtonPressed;
    public bool isNextLevelButtonPressed;
    public bool letCountGems;
    public float timerCountGems;
    public float timerForCreatingGems;
    public float speedCountGems;
    public int startGemCountInLevel;
    public int endGemCountInLevel;
    public int startGemCountTotal;
    public int endGemCountTotal;
    public GameObject? loadingscreen;

    /// <summary>The store page the rate button opens; set by the scene from the game's settings.</summary>
    public string storePageUrl = "";

    /// <summary>How the store page is opened; opens nothing until the host provides an opener.</summary>
    public IUrlOpener urlOpener = NoUrlOpener.Instance;

    /// <summary>Asks the registered ad controller, if any, for a new banner; wired by the scene.</summary>
    public Action? bannerRequest;

    protected override void Awake() => CreateInstance();

    protected override void Start()
    {
        isLevelStartedForUI = false;
        isRestartButtonPressed = false;
        isNextLevelButtonPressed = false;
        PrepareUI();
        PrepareFlyingGems();

        // Made here, not kept from a copied interface's fields: a sequence works on its own interface.
        completeSequence = new ResultSequence(this, ResultSequence.Kind.Complete);
        multiplySequence = new ResultSequence(this, ResultSequence.Kind.Multiply);
        failSequence = new ResultSequence(this, ResultSequence.Kind.Fail);
    }

    protected override void Update() => CountingGems();

    /// <summary>Start of play; the scene's start control invokes it on the player's first press.</summary>
    public void LevelStartForUI()
    {
        if (isLevelStartedForUI)
        {
            return;
        }

        gameNameParent?.SetActive(false);
        titleRateButton?.SetActive(false);
        tutorialHand?.SetActive(false);
        tutorialText?.SetActive(false);
        if (gameHasGems)
        {
            Entry(gemIcons, 0)?.SetActive(true);
        }

        restartButton?.SetActive(true);
        var gameManager = GameManager.instance;
        if (gameManager.IsAlive())
        {
            gameManager.isLevelStarted = true;
            gameManager.isLevelCompleted = false;
            gameManager.isLevelFailed = false;
        }

        isLevelStartedForUI = true;
        bannerRequest?.Invoke();
    }

    /// <summary>Win sequence: the complete panel after <paramref name="delay"/> seconds, then the multiplier and the count.</summary>
    public void LevelCompleteForUI(float delay)
    {
        if (isLevelCompletedForUI)
        {
            return;
        }

        StartRoutine((completeSequence ??= new ResultSequence(this, ResultSequence.Kind.Complete)).Restart(delay));
        PrepareFlyingGems();
        isLevelCompletedForUI = true;
    }

    /// <summary>Loss sequence: the fail panel after <paramref name="delay"/> seconds.</summary>
    public void LevelFailForUI(float delay)
    {
        if (isLevelFailedForUI)
        {
            return;
        }

        StartRoutine((failSequence ??= new ResultSequence(this, ResultSequence.Kind.Fail)).Restart(delay));
        isLevelFailedForUI = true;
    }

    /// <summary>Writes the level's gem count into the in-level counters and pops those shown.</summary>
    public void RefreshGemCountInLevel()
    {
        var gameManager = GameManager.instance;
        if (!gameManager.IsAlive())
        {
            return;
        }

        foreach (var entry in gemCountInLevelTexts)
        {
            if (entry is null)
            {
                continue;
            }

            SetText(entry, gameManager.gemCountInLevel);

            // Only a counter that is really on screen pops.
            if (entry.ActiveInHierarchy)
            {
                entry.GetComponent<Animator>()?.SetTrigger(PopUpTrigger);
            }
        }
    }

    /// <summary>Loads the next level; later presses are ignored.</summary>
    public void NextLevelButton()
    {
        if (isNextLevelButtonPressed)
        {
            return;
        }

        var gameManager = GameManager.instance;
        if (gameManager.IsAlive())
        {
            gameManager.NextLevel();
        }

        isNextLevelButtonPressed = true;
    }

    /// <summary>Reloads the level; later presses are ignored.</summary>
    public void RestartButton()
    {
        if (isRestartButtonPressed)
        {
            return;
        }

        var gameManager = GameManager.instance;
        if (gameManager.IsAlive())
        {
            gameManager.RestartLevel();
        }

        isRestartButtonPressed = true;
    }

    /// <summary>The rate button of the title screen, hidden with the title when the race starts.</summary>
    public GameObject? titleRateButton;

    /// <summary>The short message shown for a moment when the store page could not be opened.</summary>
    public GameObject? rateFailedMessage;

    /// <summary>Opens the game's page in the store; says so on screen when it cannot.</summary>
    public void RateUS()
    {
        if (storePageUrl.Length > 0 && urlOpener.Open(storePageUrl))
        {
            return;
        }

        if (rateFailedMessage is not null)
        {
            rateFailedMessage.SetActive(true);
            StartRoutine(HideRateMessage());
        }
    }

    private IEnumerator HideRateMessage()
    {
        yield return new WaitForSeconds(RateMessageSeconds);
        rateFailedMessage?.SetActive(false);
    }

    private void CreateInstance()
    {
        if (!instance.IsAlive())
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(GameObject);
        }
    }

    private void PrepareUI()
    {
        if (SplashScreen.first_time)
        {
            loadingscreen?.SetActive(false);
            SplashScreen.first_time = false;
        }
        else
        {
            loadingscreen?.SetActive(true);
        }

        var gameManager = GameManager.instance;
        var currentLevel = gameManager.IsAlive() ? gameManager.currentLevel : 0;
        var gemCountTotal = gameManager.IsAlive() ? gameManager.gemCountTotal : 0;

        // The counters show the level's gems and, after a win, the total counting up from this one: their texts
        // are made with the scene.
        CountTexts.Prepare(0, NumberTexts.Kept);
        CountTexts.Prepare(gemCountTotal, NumberTexts.Kept);
        foreach (var entry in levelCounts)
        {
            Style(entry, mainColor);
            SetText(entry, "LEVEL " + currentLevel.ToString(CultureInfo.InvariantCulture));
        }

        foreach (var entry in gemCountInLevelTexts)
        {
            Style(entry, mainColor);
            SetText(entry, "0");
            HideWithoutGems(entry);
        }

        foreach (var entry in gemCountTotalTexts)
        {
            Style(entry, mainColor);
            SetText(entry, gemCountTotal);
            HideWithoutGems(entry);
        }

        foreach (var entry in gemIcons)
        {
            var image = entry?.GetComponent<Image>();
            if (image is not null)
            {
                image.Color = gemColor;
            }

            HideWithoutGems(entry);
        }

        if (gameNameParent is not null)
        {
            var layers = gameNameParent.Transform;
            for (var i = 0; i < layers.ChildCount; i++)
            {
                var label = layers.GetChild(i).GameObject.GetComponent<TextLabel>();
                if (label is not null)
                {
                    label.Text = gameName;
                    label.Font = font;
                }
            }

            SetColor(TitleLayer(3), mainColor);
        }

        Style(tutorialText, mainColor);
        SetFont(successText);
        SetFont(failText);
        SetFont(nextButtonText);
        if (multiplierText is not null)
        {
            multiplierText.Font = font;

            // Invisible until the "Multiply" animation shows it.
            multiplierText.Color = mainColor.WithAlpha(0f);
        }

        restartButton?.SetActive(false);
        PrepareGameName();
    }

    private void PrepareGameName()
    {
        var layer0 = TitleLayer(0)?.GetComponent<TextLabel>();
        if (layer0 is not null)
        {
            layer0.OutlineColor = Color32.FromColor(outline0);
            layer0.OutlineWidth = 1f;
        }

        for (var i = 1; i <= 3; i++)
        {
            var label = TitleLayer(i)?.GetComponent<TextLabel>();
            if (label is not null)
            {
                label.OutlineWidth = 0.001f;
            }
        }
    }

    /// <summary>Hides the play panel and shows panel <paramref name="index"/> (1 complete, 2 fail).</summary>
    internal void SwapPanel(int index)
    {
        Entry(panels, 0)?.SetActive(false);
        Entry(panels, index)?.SetActive(true);
    }

    internal void StartMultiply() => StartRoutine((multiplySequence ??= new ResultSequence(this, ResultSequence.Kind.Multiply)).Restart());

    /// <summary>Starts the multiplier's animation after a multiplied win; false when the win was not multiplied.</summary>
    internal bool PlayMultiplier()
    {
        var gameManager = GameManager.instance;
        if (!gameManager.IsAlive() || !gameManager.isMultiplied)
        {
            return false;
        }

        multiplierText?.GetComponent<Animator>()?.SetTrigger(MultiplyTrigger);
        return true;
    }

    internal void CountGems()
    {
        speedCountGems = 2f;
        letCountGems = true;
        var gameManager = GameManager.instance;
        if (!gameManager.IsAlive())
        {
            return;
        }

        startGemCountInLevel = gameManager.gemCountInLevel;
        endGemCountInLevel = 0;
        startGemCountTotal = gameManager.gemCountTotalTemp;
        endGemCountTotal = gameManager.gemCountTotal;
    }

    private void CountingGems()
    {
        if (!letCountGems)
        {
            return;
        }

        var step = Runtime.Time.DeltaTime * speedCountGems;
        timerCountGems += step;
        timerForCreatingGems += step;
        var t = Math.Clamp(timerCountGems, 0f, 1f);
        var gameManager = GameManager.instance;
        if (gameManager.IsAlive())
        {
            gameManager.gemCountInLevel = Interpolate(startGemCountInLevel, endGemCountInLevel, t);
            gameManager.gemCountTotalTemp = Interpolate(startGemCountTotal, endGemCountTotal, t);
        }

        RefreshGemCountInLevel();
        RefreshGemCountTotal();
        if (timerCountGems >= 1f)
        {
            timerCountGems = 0f;
            letCountGems = false;
        }

        if (timerForCreatingGems >= 0.2f)
        {
            CreateFlyingGems();
            timerForCreatingGems = 0f;
        }
    }

    /// <summary>start + (end − start) × t in single precision, truncated toward zero.</summary>
    private static int Interpolate(int start, int end, float t)
    {
        float from = start;
        float to = end;
        var offset = (float)((to - from) * t);
        return (int)(float)(from + offset);
    }

    private void RefreshGemCountTotal()
    {
        var gameManager = GameManager.instance;
        if (!gameManager.IsAlive())
        {
            return;
        }

        foreach (var entry in gemCountTotalTexts)
        {
            if (entry is null)
            {
                continue;
            }

            SetText(entry, gameManager.gemCountTotalTemp);

            // Unlike the in-level counters, only the counter's own flag is looked at.
            if (entry.ActiveSelf)
            {
                entry.GetComponent<Animator>()?.SetTrigger(PopUpTrigger);
            }
        }
    }

    private void CreateFlyingGems()
    {
        var template = Entry(gemIcons, 2);
        if (template is null)
        {
            return;
        }

        // Placed as a fresh copy of the template would be.
        var gem = IdleFlyingGem() ?? NewFlyingGem(template);
        gem.Transform.SetPositionAndRotation(template.Transform.Position, Quaternion.Identity);
        gem.Transform.LocalScale = template.Transform.LocalScale;

        // A copy of a hidden template stays hidden, as a fresh copy of it would.
        gem.GameObject.SetActive(template.ActiveSelf);
        gem.FlyGem(1, 4f, 0.5f);
    }

    /// <summary>
    /// Made with the scene (and again at the win, should any be gone), so neither the win nor the count that follows
    /// allocates for them: a flight takes 0.25 s and one starts every 0.1 s.
    /// </summary>
    private void PrepareFlyingGems()
    {
        var template = Entry(gemIcons, 2);
        for (var i = flyingGems.Count; template is not null && i < PreparedFlyingGems; i++)
        {
            NewFlyingGem(template).GameObject.SetActive(false);
        }
    }

    private GemIcon NewFlyingGem(GameObject template) => GemIcon.NewFlight(flyingGems, template, template.Transform.Position, Transform, 2);

    /// <summary>A copy whose flight has ended (it hides itself then).</summary>
    private GemIcon? IdleFlyingGem() => GemIcon.IdleFlight(flyingGems);

    private GameObject? TitleLayer(int index) =>
        gameNameParent is not null && index < gameNameParent.Transform.ChildCount ? gameNameParent.Transform.GetChild(index).GameObject : null;

    private void HideWithoutGems(GameObject? entry)
    {
        if (!gameHasGems)
        {
            entry?.SetActive(false);
        }
    }

    private void Style(GameObject? entry, Color color)
    {
        SetFont(entry);
        SetColor(entry, color);
    }

    private void SetFont(GameObject? entry)
    {
        var label = entry?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Font = font;
        }
    }

    private static void SetColor(GameObject? entry, Color color)
    {
        var label = entry?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Color = color;
        }
    }

    private static void SetText(GameObject? entry, string text)
    {
        var label = entry?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetText(GameObject? entry, int value) => SetText(entry, CountTexts.Of(value));

    internal static GameObject? Entry(GameObject[] entries, int index) => index < entries.Length ? entries[index] : null;
}

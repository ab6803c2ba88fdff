using System.Globalization;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Storage;
using Twofold.Game.Ads;
using Twofold.Game.Presentation;

namespace Twofold.Game.Flow;

/// <summary>
/// Decides which level is played, keeps the saved progress ("level" and "gem") and records the result of
/// the level. Numbers past the last authored level are mapped onto a fixed shuffled loop of a tail of the
/// authored levels; the saved number is always the plain one.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string level = "level";
    public const string gem = "gem";

    public static GameManager? instance;

    /// <summary>
    /// What a sound save holds: a level of 1 or more and a gem total of 0 or more. A file with anything else
    /// is damaged and the store falls back to its backup.
    /// </summary>
    public static readonly IReadOnlyList<PreferenceBound> SavedBounds =
        [new PreferenceBound(level, 1, int.MaxValue), new PreferenceBound(gem, 0, int.MaxValue)];

    public bool singleSceneForAllLevels;
    public int startLevelCountForLoop;
    public bool isSDKComplete;
    public bool isThisLoaderScene;
    public GameObject?[] levels = [];
    public int levelCountOfSDK;
    public int currentLevel;
    public int gemCountInLevel;
    public int gemCountTotal;
    public int gemCountTotalTemp;
    public int gemMultiplier;
    public bool isMultiplied;
    public bool isLevelStarted;
    public bool isLevelCompleted;
    public bool isLevelFailed;
    public List<int> levelNumbers = [];
    public int[] randomLevels = [];
    public int totalLevelCount;
    public GameObject? loaderPanel;

    private const int PreparedPickupFlights = 2;

    // Copies of the in-play gem icon that fly a pickup to it, used again once landed: a pickup makes nothing.
    private readonly List<GemIcon> pickupFlights = new(PreparedPickupFlights);

    private bool reportedDamagedLevel;

    protected override void Awake()
    {
        Runtime.Time.TargetFrameRate = 60;
        if (!CreateInstance())
        {
            return;
        }

        CheckSDKCompletion();
        RandomizeLevels();
        AssignSaveLoadParameters();
        SelectLoadType();
    }

    protected override void Start()
    {
        gemMultiplier = 1;
        isMultiplied = false;
        isLevelStarted = false;
        var ui = UIManager.instance;
        var icon = ui.IsAlive() ? UIManager.Entry(ui.gemIcons, 0) : null;
        for (var i = pickupFlights.Count; icon is not null && i < PreparedPickupFlights; i++)
        {
            GemIcon.NewFlight(pickupFlights, icon, Vector3.Zero, Transform, 1).GameObject.SetActive(false);
        }
    }

    /// <summary>Win without multiplier, from the ranking after the last gate.</summary>
    public void LevelComplete()
    {
        if (isLevelCompleted || isLevelFailed)
        {
            return;
        }

        UIManager.instance?.LevelCompleteForUI(2.5f);
        gemCountTotalTemp = gemCountTotal;
        currentLevel = Add(currentLevel, 1, "level number");
        gemCountTotal = Add(gemCountTotal, gemCountInLevel, "gem total");
        Save();
        isLevelCompleted = true;
    }

    // "10X": each multiplier's caption is made once, by the finish when the level is built.
    private static readonly NumberTexts MultiplierTexts = new("", "X");

    /// <summary>The caption of <paramref name="multiplier"/> on the complete panel ("10X").</summary>
    internal static string MultiplierText(int multiplier) => MultiplierTexts.Of(multiplier);

    /// <summary>Win through the multiplying finish: the level's gems are multiplied.</summary>
    public void LevelComplete(int multiplier)
    {
        if (isLevelCompleted || isLevelFailed)
        {
            return;
        }

        UIManager.instance?.LevelCompleteForUI(0.5f);
        gemMultiplier = multiplier;
        isMultiplied = true;
        currentLevel = Add(currentLevel, 1, "level number");
        gemCountInLevel = Saturate((long)gemCountInLevel * multiplier, "level's gems");
        var label = UIManager.instance?.multiplierText;
        if (label is not null)
        {
            label.Text = MultiplierText(multiplier);
        }

        gemCountTotalTemp = gemCountTotal;
        gemCountTotal = Add(gemCountTotal, gemCountInLevel, "gem total");
        Save();
        isLevelCompleted = true;
    }

    /// <summary>Loss: nothing is saved, the level number stays.</summary>
    public void LevelFail()
    {
        if (isLevelFailed || isLevelCompleted)
        {
            return;
        }

        UIManager.instance?.LevelFailForUI(0.5f);
        isLevelFailed = true;
    }

    /// <summary>Loads the level now numbered (the next one after a win, the same one after a loss).</summary>
    public void NextLevel() => LevelLoad();

    /// <summary>The same as <see cref="NextLevel"/>.</summary>
    public void RestartLevel() => LevelLoad();

    /// <summary>
    /// Counts a picked-up gem at once and flies a copy of the in-play gem icon from the gem's point on the screen
    /// to that icon; the counters show the new count when the copy lands. Nothing happens in a level without gems.
    /// </summary>
    public void CollectGem(Vector3 position, int count)
    {
        var ui = UIManager.instance;
        if (!ui.IsAlive() || !ui.gameHasGems)
        {
            return;
        }

        var camera = Runtime.MainCamera;
        var icon = UIManager.Entry(ui.gemIcons, 0);
        if (camera is not null && icon is not null)
        {
            var screenPoint = camera.WorldToScreenPoint(position);
            var flight = GemIcon.IdleFlight(pickupFlights);
            if (flight is null)
            {
                flight = GemIcon.NewFlight(pickupFlights, icon, screenPoint, Transform, 1);
            }
            else
            {
                // Placed and shown as a fresh copy of the icon would be.
                flight.Transform.SetPositionAndRotation(screenPoint, Quaternion.Identity);
                flight.Transform.LocalScale = icon.Transform.LocalScale;
                flight.GameObject.SetActive(icon.ActiveSelf);
            }

            flight.FlyGem(0, 2f, 1f);
        }

        gemCountInLevel = Add(gemCountInLevel, count, "level's gems");
    }

    /// <summary>Asks the ad controller for an interstitial.</summary>
    public void ShowAD()
    {
        Runtime.Log.Error("Inter show");
        var ads = AdController.instance;
        if (ads.IsAlive())
        {
            ads.ShowInterstitialAd();
        }
    }

    private bool CreateInstance()
    {
        if (!instance.IsAlive())
        {
            instance = this;
            return true;
        }

        if (instance != this)
        {
            Destroy(GameObject);
            return false;
        }

        return true;
    }

    private void CheckSDKCompletion() => levelCountOfSDK = isSDKComplete ? 1 : 0;

    private void RandomizeLevels()
    {
        totalLevelCount = singleSceneForAllLevels ? levels.Length : Runtime.Scenes.SceneCountInBuildList - levelCountOfSDK;

        // Level numbers start at 1: a loop from 0 would map onto a level that does not exist.
        if (startLevelCountForLoop < 1)
        {
            startLevelCountForLoop = 1;
        }

        if (startLevelCountForLoop >= totalLevelCount)
        {
            startLevelCountForLoop = Math.Min(totalLevelCount - 1, 100);
            if (startLevelCountForLoop < 2)
            {
                startLevelCountForLoop = 1;
            }
        }

        levelNumbers = [];
        for (var n = startLevelCountForLoop; n <= totalLevelCount; n++)
        {
            levelNumbers.Add(n);
        }

        var count = Math.Max(0, totalLevelCount - startLevelCountForLoop + 1);
        randomLevels = new int[count];

        // The loop order depends on the level count only, and must not disturb the game's random sequence.
        var random = Runtime.Random;
        var saved = random.State;
        random.InitState(totalLevelCount);
        for (var j = 0; j < count; j++)
        {
            var index = random.Range(0, levelNumbers.Count);
            if (levelNumbers.Count >= 2)
            {
                while (index == count - 1)
                {
                    index = random.Range(0, levelNumbers.Count);
                }
            }

            randomLevels[j] = levelNumbers[index];
            levelNumbers.RemoveAt(index);
        }

        random.State = saved;
    }

    private void AssignSaveLoadParameters()
    {
        var store = Runtime.Preferences;
        if (!store.HasKey(level))
        {
            store.SetInt(level, 1);
        }

        if (!store.HasKey(gem))
        {
            store.SetInt(gem, 0);
        }

        currentLevel = store.GetInt(level);
        gemCountTotal = store.GetInt(gem);
        if (currentLevel < 1)
        {
            // A damaged save must not index outside the levels; play from the first.
            if (!reportedDamagedLevel)
            {
                Runtime.Log.Error($"Saved level {currentLevel} is below 1; playing level 1");
                reportedDamagedLevel = true;
            }

            currentLevel = 1;
        }
    }

    private void SelectLoadType()
    {
        if (isThisLoaderScene)
        {
            loaderPanel?.SetActive(true);
            LevelLoad();
        }
        else if (singleSceneForAllLevels)
        {
            SelectLevel();
        }
    }

    private bool MapLevelNumber()
    {
        if (currentLevel <= totalLevelCount)
        {
            return true;
        }

        if (randomLevels.Length == 0)
        {
            Runtime.Log.Error("No authored level to play");
            return false;
        }

        currentLevel = randomLevels[(currentLevel - startLevelCountForLoop) % randomLevels.Length];
        return true;
    }

    private void LevelLoad()
    {
        if (!MapLevelNumber())
        {
            return;
        }

        int buildIndex;
        if (!singleSceneForAllLevels)
        {
            buildIndex = currentLevel + levelCountOfSDK - 1;
        }
        else
        {
            buildIndex = isThisLoaderScene ? levelCountOfSDK : Runtime.Scenes.ActiveScene.BuildIndex;
        }

        Runtime.Scenes.LoadSceneAsyncUnwatched(buildIndex);
    }

    private void SelectLevel()
    {
        if (!MapLevelNumber())
        {
            return;
        }

        foreach (var root in levels)
        {
            root?.SetActive(false);
        }

        var saved = Runtime.Preferences.GetInt(level, 1);
        if (!Playable(currentLevel) && NextPlayable(saved) is { } next)
        {
            // A level whose file was rejected stays unplayable under its own number; the next one is played.
            Runtime.Log.Error($"Level {currentLevel} is not playable (its file was rejected); playing level {next}");
            if (saved <= totalLevelCount)
            {
                Runtime.Preferences.SetInt(level, next);
            }

            currentLevel = next;
        }

        if (Playable(currentLevel))
        {
            levels[currentLevel - 1]!.SetActive(true);
        }

        AssignSaveLoadParameters();
    }

    private bool Playable(int number) => number >= 1 && number <= levels.Length && levels[number - 1] is not null;

    /// <summary>The first playable level after the saved number <paramref name="saved"/>, going on into the loop.</summary>
    private int? NextPlayable(int saved)
    {
        for (var n = saved + 1; n <= totalLevelCount; n++)
        {
            if (Playable(n))
            {
                return n;
            }
        }

        // Past the last level (or nothing playable after it): the loop's order, from the saved number's place on.
        var from = Math.Max(saved, totalLevelCount) - startLevelCountForLoop + 1;
        for (var k = 0; k < randomLevels.Length; k++)
        {
            var candidate = randomLevels[(Math.Max(from, 0) + k) % randomLevels.Length];
            if (Playable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private int Add(int a, int b, string what) => Saturate((long)a + b, what);

    // Counts stop at the limits of the saved 32-bit numbers instead of wrapping round to negative ones.
    private int Saturate(long value, string what)
    {
        if (value is >= int.MinValue and <= int.MaxValue)
        {
            return (int)value;
        }

        var limit = value > int.MaxValue ? int.MaxValue : int.MinValue;
        Runtime.Log.Error($"the {what} stops at {limit.ToString(CultureInfo.InvariantCulture)}, the limit of a saved number");
        return limit;
    }

    private void Save()
    {
        var store = Runtime.Preferences;
        store.SetInt(level, currentLevel);
        store.SetInt(gem, gemCountTotal);
        store.Save();
    }
}

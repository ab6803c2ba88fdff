using Twofold.Engine;
using Twofold.Engine.UI;
using Twofold.Game.Flow;
using static Twofold.Game.Tests.Presentation.UiScene;

namespace Twofold.Game.Tests.Presentation;

public class UIManagerTests
{
    [Fact]
    public void Preparation_WritesCaptionsCountersTitleAndColours()
    {
        var scene = new UiScene(savedLevel: 12, savedGems: 340);
        var ui = scene.Ui;

        Assert.All(ui.levelCounts, c => Assert.Equal("LEVEL 12", Text(c)));
        Assert.All(ui.gemCountInLevelTexts, c => Assert.Equal("0", Text(c)));
        Assert.All(ui.gemCountTotalTexts, c => Assert.Equal("340", Text(c)));
        Assert.All(ui.gemIcons, i => Assert.Equal(ui.gemColor, i.GetComponent<Image>()!.Color));
        var layers = Enumerable.Range(0, 4).Select(i => ui.gameNameParent!.Transform.GetChild(i).GameObject.GetComponent<TextLabel>()!).ToList();
        Assert.All(layers, l => Assert.Equal(("Twofold", "Round"), (l.Text, l.Font)));
        Assert.Equal(ui.mainColor, layers[3].Color);
        Assert.Equal(Color.White, layers[2].Color);
        Assert.Equal((new Color32(128, 255, 0, 255), 1f), (layers[0].OutlineColor, layers[0].OutlineWidth));
        Assert.All(layers.Skip(1), l => Assert.Equal(0.001f, l.OutlineWidth));
        Assert.Equal(ui.mainColor.WithAlpha(0f), ui.multiplierText!.Color);
        Assert.All(new[] { ui.successText!, ui.failText!, ui.nextButtonText!, ui.tutorialText! }, t => Assert.Equal("Round", t.GetComponent<TextLabel>()!.Font));
        Assert.False(ui.restartButton!.ActiveSelf);
    }

    [Fact]
    public void WithoutGems_CountersAndIconsAreHidden()
    {
        var ui = new UiScene(gameHasGems: false).Ui;
        Assert.All(ui.gemCountInLevelTexts.Concat(ui.gemCountTotalTexts).Concat(ui.gemIcons), go => Assert.False(go.ActiveSelf));
    }

    [Fact]
    public void TheFirstLevelAfterTheSplashOpensUncovered_ARestartOpensCovered()
    {
        var scene = new UiScene(firstTime: true);
        Assert.False(scene.Ui.loadingscreen!.ActiveSelf);
        Assert.False(SplashScreen.first_time);

        scene.Ui.RestartButton();
        scene.Step(0.1);

        Assert.Equal(2, scene.Builds);
        Assert.True(scene.Ui.loadingscreen!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoQuickPressesOfAButton_LoadOnce(bool next)
    {
        var scene = new UiScene();
        var ui = scene.Ui;
        Action press = next ? ui.NextLevelButton : ui.RestartButton;

        press();
        press();
        scene.Step(0.5);

        Assert.Equal(2, scene.Builds);
    }

    [Fact]
    public void LevelStart_HidesTheTitle_ShowsThePlayControls_StartsTheLevel_AndAsksForABannerOnce()
    {
        var scene = new UiScene();
        var ui = scene.Ui;
        ui.gemIcons[0].SetActive(false);
        scene.Gm.isLevelFailed = true;

        ui.LevelStartForUI();
        ui.LevelStartForUI();

        Assert.False(ui.gameNameParent!.ActiveSelf || ui.tutorialHand!.ActiveSelf || ui.tutorialText!.ActiveSelf);
        Assert.True(ui.gemIcons[0].ActiveSelf && ui.restartButton!.ActiveSelf);
        Assert.Equal((true, false, false), (scene.Gm.isLevelStarted, scene.Gm.isLevelCompleted, scene.Gm.isLevelFailed));
        Assert.Equal(1, scene.BannerRequests);
    }

    [Fact]
    public void WinByRanking_ShowsThePanelAt2_5s_AndCounts9GemsOver100From3_4s()
    {
        var scene = new UiScene(savedGems: 100);
        scene.Gm.gemCountInLevel = 9;
        var start = scene.Runtime.Time.TimeAsDouble;
        scene.Gm.LevelComplete();

        double? panelAt = null, countingFrom = null, countingTo = null;
        var inLevel = new List<int>();
        var total = new List<int>();
        var launches = new List<double>();
        var flights = 0;
        while (scene.Runtime.Time.TimeAsDouble - start < 5)
        {
            scene.Runtime.Frame(Frame);
            var now = scene.Runtime.Time.TimeAsDouble - start;
            panelAt ??= scene.Panel(1).ActiveSelf ? now : null;
            // Counting set up in one frame's routines runs from the next frame's update on.
            if (countingFrom is not null && countingTo is null)
            {
                inLevel.Add(int.Parse(Text(scene.InLevel(1))));
                total.Add(int.Parse(Text(scene.Total(1))));
                countingTo = scene.Ui.letCountGems ? null : now;
            }

            countingFrom ??= scene.Ui.letCountGems ? now : null;

            // Flights are launched 0.1 s apart and last 0.25 s, so a launch always shows as one more gem in flight.
            var count = scene.Flights().Count(f => f.Transform.Parent == scene.Ui.Transform && f.letFlyGem);
            if (count > flights)
            {
                launches.Add(now);
            }

            flights = count;
        }

        Within(panelAt!.Value, 2.5, frames: 1);
        Assert.False(scene.Panel(0).ActiveSelf);
        Within(countingFrom!.Value, 3.4, frames: 3);
        Within(countingTo!.Value - countingFrom.Value, 0.5, frames: 1);
        Assert.Equal((0, 109), (inLevel[^1], total[^1]));
        Assert.Equal(inLevel.Order().Reverse(), inLevel);
        Assert.Equal(total.Order(), total);
        Assert.Equal((0, 109), (scene.Gm.gemCountInLevel, scene.Gm.gemCountTotalTemp));
        Assert.InRange(launches.Count, 4, 5);
        Assert.All(launches.Zip(launches.Skip(1)), p => Assert.True(p.Second - p.First >= 0.1 - 1e-6));
        Within(launches[0] - countingFrom.Value, 0.1, frames: 1);
    }

    [Fact]
    public void MultipliedWin_Shows70With_APop0_1sAfterTheTrigger_AndCounts0_8sAfterIt()
    {
        var scene = new UiScene();
        scene.Gm.gemCountInLevel = 7;
        scene.Ui.RefreshGemCountInLevel();
        var counter = scene.InLevel(1);
        var multiplier = AnimatorOf(scene.Ui.multiplierText!.GameObject);
        scene.Gm.LevelComplete(10);

        double? triggerAt = null, seventyAt = null, countingAt = null;
        var popsBefore = 0;
        var start = scene.Runtime.Time.TimeAsDouble;
        while (countingAt is null && scene.Runtime.Time.TimeAsDouble - start < 3)
        {
            scene.Runtime.Frame(Frame);
            var now = scene.Runtime.Time.TimeAsDouble - start;
            if (scene.Panel(1).ActiveSelf && triggerAt is null)
            {
                Assert.Equal("7", Text(counter));
            }

            if (triggerAt is null && multiplier.TriggerCount > 0)
            {
                triggerAt = now;
                popsBefore = AnimatorOf(counter).TriggerCount;
            }

            if (seventyAt is null && Text(counter) == "70")
            {
                seventyAt = now;
                Assert.Equal(popsBefore + 1, AnimatorOf(counter).TriggerCount);
                Assert.Equal("PopUp", AnimatorOf(counter).LastTrigger);
            }

            countingAt = scene.Ui.letCountGems ? now : null;
        }

        Assert.Equal("10X", scene.Ui.multiplierText!.Text);
        Assert.Equal("Multiply", multiplier.LastTrigger);
        Within(triggerAt!.Value, 1.0, frames: 2);
        Within(seventyAt!.Value - triggerAt.Value, 0.1, frames: 1);
        Within(countingAt!.Value - triggerAt.Value, 0.8, frames: 3);
    }

    [Fact]
    public void Counting_InterpolatesInSinglePrecision_AndTruncatesTowardZero()
    {
        var scene = new UiScene(savedGems: 100);
        scene.Gm.gemCountInLevel = 9;
        scene.Gm.LevelComplete();
        while (!scene.Ui.letCountGems)
        {
            scene.Runtime.Frame(Frame);
        }

        var shown = new List<(string, string)>();
        for (var f = 0; f < 4; f++)
        {
            scene.Runtime.Frame(0.125);
            shown.Add((Text(scene.InLevel(1)), Text(scene.Total(1))));
        }

        // t = 0.25, 0.5, 0.75, 1: 6.75 → 6, 4.5 → 4, 2.25 → 2; 102.25 → 102, 106.75 → 106.
        Assert.Equal([("6", "102"), ("4", "104"), ("2", "106"), ("0", "109")], shown);
        Assert.False(scene.Ui.letCountGems);
    }

    [Fact]
    public void WinWithNoGems_StillCountsForHalfASecond_AndLaunchesIcons()
    {
        var scene = new UiScene(savedGems: 40);
        scene.Gm.LevelComplete();
        scene.Step(3.4);
        var frames = 0;
        do
        {
            scene.Runtime.Frame(Frame);
            frames++;
        }
        while (scene.Ui.letCountGems);

        Assert.InRange(frames, 29, 31);
        Assert.Equal(("0", "40"), (Text(scene.InLevel(1)), Text(scene.Total(1))));
        Assert.Contains(scene.Flights(), f => f.letFlyGem || f.timerFlyGem > 0f);
    }

    [Fact]
    public void ACounterInAHiddenPanel_PopsOnlyIfItIsATotalCounterMarkedActive()
    {
        var scene = new UiScene(savedGems: 10);
        scene.Gm.gemCountInLevel = 5;
        scene.Gm.LevelComplete();
        scene.Step(4.5);

        Assert.False(scene.Panel(0).ActiveSelf);
        Assert.Equal(0, AnimatorOf(scene.InLevel(0)).TriggerCount);
        Assert.True(AnimatorOf(scene.Total(0)).TriggerCount > 20);
        Assert.True(AnimatorOf(scene.InLevel(1)).TriggerCount > 20);
        Assert.Equal("15", Text(scene.Total(0)));
    }

    [Fact]
    public void Loss_ShowsTheFailPanelAfterHalfASecond_AndNothingElse()
    {
        var scene = new UiScene();
        scene.Gm.LevelFail();
        scene.Ui.LevelFailForUI(0.1f);
        scene.Step(0.45);
        Assert.False(scene.Panel(2).ActiveSelf);

        scene.Step(0.1);
        Assert.True(scene.Panel(2).ActiveSelf);
        Assert.False(scene.Panel(0).ActiveSelf);
        scene.Step(2);
        Assert.False(scene.Panel(1).ActiveSelf || scene.Ui.letCountGems);
    }

    [Fact]
    public void RateUs_OpensTheStorePageThroughTheOpener()
    {
        var scene = new UiScene();
        var opener = new RecordingOpener();
        scene.Ui.urlOpener = opener;
        scene.Ui.storePageUrl = "https://example.com/twofold";

        scene.Ui.RateUS();

        Assert.Equal(["https://example.com/twofold"], opener.Opened);
    }

    /// <summary>Every wait ends on the first frame at which its time has passed, so each may add up to a frame.</summary>
    private static void Within(double actual, double expected, int frames) =>
        Assert.InRange(actual, expected - 1e-6, expected + frames * Frame + 1e-6);

    private sealed class RecordingOpener : Game.Platform.IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }
}

/*
 * Race-ending tests: characters are sent into the final gate at chosen times, and the ranking, the
 * win or loss and the finishing poses are checked. FinalStage builds a started scene with everyone
 * ready for the last gate. Race then plays an arrival schedule frame by frame and reports the time
 * through a callback. The tests read the outcome from the scene's Ranking and from the static
 * GameManager.instance, so a scene must exist before either is touched. One test skips the gate
 * and calls StartRanking directly.
 */
using System.Numerics;
using Twofold.Engine.Physics;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Flow;

namespace Twofold.Game.Tests.Race;

public class RankingTests
{
    /// <summary>
    /// One letter per character, in the order of scene.Characters, so the position of a letter is
    /// also an index: 'B' gives 2. FinalStage creates as many characters as there are letters here.
    /// </summary>
    private const string Cast = "PABCD";

    /// <summary>
    /// Times count from the first entry. A player 0.5 s behind A still gets the result at 1.75,
    /// while one 3 s behind gets it at 4.75, which is 1.75 after the player's own entry.
    /// stoppedFrom and placed are zero-based indexes into the ranking, so { 1, 2 } means second and
    /// third place. A stoppedFrom of 5 is past the last index and means that nobody is stopped.
    /// </summary>
    [Theory]
    [InlineData("P@0", "PABCD", true, 1.75f, 1, new[] { 1, 2 })]
    [InlineData("A@0 P@0.5", "APBCD", true, 1.75f, 2, new[] { 2 })]
    [InlineData("A@0 P@3", "APBCD", true, 4.75f, 2, new[] { 2 })]
    [InlineData("A@0 B@0.3 P@0.6", "ABPCD", true, 1.75f, 3, new int[0])]
    [InlineData("A@0 B@0.3 C@0.6", "ABCPD", false, 1.75f, 5, new int[0])]
    public void TheRaceEnds_ByTheOrderThroughTheFinalGate(string arrivals, string ranks, bool won, float decidedAt, int stoppedFrom, int[] placed)
    {
        var scene = FinalStage();
        // -1 marks "not decided yet". The callback stores the first frame on which either flag is
        // set, and later frames leave it alone.
        var decided = -1f;
        var elapsed = Race(scene, arrivals, 8f, t =>
        {
            if (decided < 0f && (GameManager.instance!.isLevelCompleted || GameManager.instance.isLevelFailed))
            {
                decided = t;
            }
        });

        var ranking = scene.Ranking;
        Assert.Equal(ranks, string.Concat(ranking.rankedCharacters.Select(Letter)));
        var rows = ranking.rankingPanel!.Transform;
        // Rank, list position and panel row must agree: index 0 has finalRank 1 and fills row 0
        // with a label starting "1.".
        for (var i = 0; i < ranking.rankedCharacters.Count; i++)
        {
            var character = ranking.rankedCharacters[i];
            Assert.True(character.isRanked);
            Assert.Equal(i + 1, character.finalRank);
            Assert.True(rows.GetChild(i).GameObject.ActiveSelf);
            Assert.Equal($"{i + 1}.{RaceScene.Controller(character).name}", rows.GetChild(i).GameObject.GetComponent<TextLabel>()!.Text);
        }

        // The loop above builds its text from the controller's name, so it would accept any name.
        // This pins the player's label to the literal "You".
        Assert.Equal($"{ranks.IndexOf('P') + 1}.You", rows.GetChild(ranks.IndexOf('P')).GameObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal((won, !won), (GameManager.instance!.isLevelCompleted, GameManager.instance.isLevelFailed));
        Assert.Equal(decidedAt, decided, 0.03f);
        Assert.Equal(won, scene.CameraMoves > 0);
        for (var i = 0; i < ranking.rankedCharacters.Count; i++)
        {
            var character = ranking.rankedCharacters[i];
            var stopped = i >= stoppedFrom;
            Assert.Equal(stopped, RaceScene.Figure(character).LastTrigger == "Defeat");
            // Control is lost in two ways: by being stopped in defeat or by having entered the
            // gate. In the first case P is at index 0 and not stopped, yet it is disabled because
            // it is on the gate.
            Assert.Equal(stopped || character.isOnGate, RaceScene.Controller(character).isControlDisabled);
        }

        // A placed character must sit exactly on its podium spot. With the collider off and the
        // body kinematic, collisions and gravity cannot push it away from there.
        foreach (var rank in placed)
        {
            var character = ranking.rankedCharacters[rank];
            Assert.Equal(ranking.targetPositions[rank].Position, character.Transform.Position);
            Assert.False(character.GetComponent<SphereCollider>()!.Enabled);
            Assert.True(character.GetComponent<Rigidbody>()!.IsKinematic);
        }

        // Makes sure the checks above saw the scene more than a second after the decision. The
        // latest case is decided at 4.75 and the run lasts 8 s.
        Assert.True(elapsed > decidedAt + 1f);
    }

    /// <summary>
    /// Here rank is one-based, like finalRank. With A, B and C in first, P arriving at 2 s is
    /// ranked fourth, sits at list index 3 and ends at the gate's endPos. A arriving 0.6 s after P
    /// is second and ends at targetPositions[1].
    /// </summary>
    [Theory]
    [InlineData("A@0 B@0.3 C@0.6 P@2", 'P', 4, false)]
    [InlineData("P@0 A@0.6", 'A', 2, true)]
    public void ACharacterRankedBehindTheOthers_KeepsItsRankAtTheFinalGate_AndEndsInTheFinishArea_UnlessPlacedOnThePodium(string arrivals, char who, int rank, bool onPodium)
    {
        var scene = FinalStage();

        Race(scene, arrivals, 6f, _ => { });

        var character = scene.Characters[Cast.IndexOf(who)];
        var ranking = scene.Ranking;
        Assert.Equal(Cast.Length, ranking.rankedCharacters.Count);
        Assert.Equal(rank, character.finalRank);
        Assert.Equal(rank - 1, ranking.rankedCharacters.IndexOf(character));
        var expected = onPodium ? ranking.targetPositions[rank - 1].Position : scene.Gates[2].endPos!.Position;
        Assert.Equal(expected, character.Transform.Position);
        Assert.True(character.isOnGate && RaceScene.Controller(character).isControlDisabled);
    }

    /// <summary>
    /// Ranking A alone adds one entry. Ranking the player next brings the list to all five, the
    /// rivals who never arrived following in cast order. The repeated call for A must neither add a
    /// sixth entry nor change its rank of 1.
    /// </summary>
    [Fact]
    public void StartRanking_RanksLikeTheFinalGate_AndNeverTwice()
    {
        var scene = FinalStage();
        var (player, a) = (scene.Characters[0], scene.Characters[1]);
        var ranking = scene.Ranking;

        ranking.StartRanking(a);
        Assert.Equal((true, 1, 1), (a.isRanked, a.finalRank, ranking.rankedCharacters.Count));
        ranking.StartRanking(player);
        ranking.StartRanking(a);

        Assert.Equal("APBCD", string.Concat(ranking.rankedCharacters.Select(Letter)));
        Assert.Equal(1, a.finalRank);
        Assert.Equal("2.You", ranking.rankingPanel!.Transform.GetChild(1).GameObject.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>The player and four rivals (in the list order P, A, B, C, D) on the last stage, each matching the final gate.</summary>
    private static RaceScene FinalStage()
    {
        var scene = new RaceScene((16, 1), (32, 1), (64, 1));
        for (var i = 0; i < Cast.Length; i++)
        {
            // Each character gets the value 64 to match the third gate, and they stand 4 units
            // apart so that they do not start inside one another.
            scene.With(i == 0, RaceScene.Yard + new Vector3(4f * i, 0f, 0f), 64);
        }

        scene.Start();
        foreach (var character in scene.Characters)
        {
            // Stage indexes start at zero, so 2 is the 64 gate. The stage is set before
            // SelectActiveGate so that the gate is chosen for the new stage.
            character.currentStageOfCharacter = 2;
            character.SelectActiveGate();
        }

        return scene;
    }

    /// <summary>
    /// Sends the characters into the final gate at the given times ("A@0.5": rival A half a second after the first
    /// entry) and runs for <paramref name="seconds"/> after the first entry, calling back every frame with that time.
    /// </summary>
    private static float Race(RaceScene scene, string arrivals, float seconds, Action<float> everyFrame)
    {
        var schedule = arrivals.Split(' ').Select(a => (Who: scene.Characters[Cast.IndexOf(a[0])], At: float.Parse(a[2..], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var gate = scene.Gates[2];
        var first = schedule[0].Who;
        scene.IntoGate(first, gate);
        // The clock starts when the first character is on the gate, not when it is sent, so its
        // travel time is not counted.
        scene.Until(() => first.isOnGate);
        var elapsed = 0f;
        var lane = 0;
        while (elapsed < seconds)
        {
            foreach (var (who, at) in schedule)
            {
                // A later character is sent one step early, because the frame run below brings the
                // clock to its time. The half-step tolerance absorbs the rounding of the summed
                // float and lets a single frame match. A time of 0 would never match for anyone
                // but the first entry.
                if (who != first && MathF.Abs(at - RaceScene.Step - elapsed) < RaceScene.Step / 2f)
                {
                    // Later arrivals alternate sides so that they do not run into each other: the
                    // second entry uses -1.5, the third 1.5, the fourth -1.5.
                    scene.IntoGate(who, gate, across: ++lane % 2 == 0 ? 1.5f : -1.5f);
                }
            }

            scene.Frames(1);
            elapsed += RaceScene.Step;
            everyFrame(elapsed);
        }

        return elapsed;
    }

    /// <summary>
    /// Rivals are told apart by the last character of their object name. The player needs its own
    /// case, since "Player" would give 'r'.
    /// </summary>
    private static char Letter(CharacterProperty character) => character.GameObject.Name == "Player" ? 'P' : character.GameObject.Name[^1];
}

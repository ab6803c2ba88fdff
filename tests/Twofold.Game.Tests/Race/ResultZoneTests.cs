/*
 * Checks that the finish, fail and level-end trigger zones react to the player and ignore a rival.
 * One character starts outside a box trigger, is moved into it, and the result is read from
 * GameManager and the captured log.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Flow;
using Twofold.Game.Race;

namespace Twofold.Game.Tests.Race;

public class ResultZoneTests
{
    [Theory]
    [InlineData("finish", true, "won x10")]
    [InlineData("fail", true, "lost")]
    [InlineData("end", true, "logged")]
    [InlineData("finish", false, "nothing")]
    [InlineData("fail", false, "nothing")]
    [InlineData("end", false, "nothing")]
    public void AZone_ActsOnlyWhenThePlayerEntersIt(string zone, bool player, string outcome)
    {
        var scene = new RaceScene().With(player, RaceScene.Yard).Start();
        var volume = scene.Runtime.CreateObject("Zone");
        volume.Transform.Position = RaceScene.Yard + new Vector3(0f, 1f, 10f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred 1 unit up and 10 ahead, the box covers heights 0 to 2 and distances 8 to 12, so
        // the character starts well outside it.
        box.Size = new Vector3(4f, 2f, 4f);
        // The cast gives the three arms a common type, without which the switch expression would
        // not compile.
        _ = zone switch
        {
            "finish" => (Behaviour)volume.AddComponent<Finish>(),
            "fail" => volume.AddComponent<Fail>(),
            _ => volume.AddComponent<LevelEndController>(),
        };
        // The zone gets a frame while still empty, so the move below is a real entry.
        scene.Frames(1);

        scene.Characters[0].Transform.Position = RaceScene.Yard + new Vector3(0f, 0f, 10f);
        scene.Frames(2);

        var gm = GameManager.instance!;
        var logged = scene.Host.Capture.Lines.Any(l => l.Message == "finish");
        var actual = gm.isLevelCompleted ? $"won x{gm.gemMultiplier}" : gm.isLevelFailed ? "lost" : logged ? "logged" : "nothing";
        Assert.Equal(outcome, actual);
    }
}

/*
 * Drives gem collection from touch to counter, partly by rolling a collider through a placed gem
 * and partly by calling CollectGem or LevelComplete directly. Each test builds its own UiScene,
 * advances it by frames or seconds, then reads the manager's count, the counter text and the icons
 * returned by Flights. The count changes when the gem is taken, while the text and its pop wait
 * for the icon to land, so the order of those checks matters. Landed icons are switched off but
 * still listed by Flights, which is how their resting place can be checked.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Presentation;
using static Twofold.Game.Tests.Presentation.UiScene;

namespace Twofold.Game.Tests.Presentation;

public class GemTests
{
    private static readonly Vector3 GemAt = new(0, 0, 10);

    /// <summary>
    /// The collider is a trigger, so a character passes through the gem instead of being stopped by
    /// it. Its 0.6 radius sets how early the touch comes.
    /// </summary>
    private static GameObject PlaceGem(UiScene scene)
    {
        var gem = scene.Runtime.CreateObject("Gem");
        gem.Transform.Position = GemAt;
        var trigger = gem.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        gem.AddComponent<Gem>();
        return gem;
    }

    /// <summary>
    /// The character starts 3 units short of the gem and moves at 10 units a second without
    /// gravity, so it holds a straight line. The radii 0.5 and 0.6 meet after 3 - 1.1 = 1.9 units,
    /// about 0.19 seconds in. The tag is the one difference between a player and a rival here.
    /// </summary>
    private static void RollInto(UiScene scene, string tag)
    {
        var character = scene.Runtime.CreateObject(tag);
        character.Tag = tag;
        character.Transform.Position = GemAt - new Vector3(0, 0, 3);
        character.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = character.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
    }

    [Fact]
    public void ThePlayerTakesAGem_CountedAtOnce_ShownWithAPopWhenItsIconLandsHalfASecondLater()
    {
        var scene = new UiScene();
        var gem = PlaceGem(scene);
        RollInto(scene, "Player");
        var counter = scene.InLevel(0);

        var frames = 0;
        // The gem switching itself off marks the moment of the touch. The frame limit makes a
        // missed touch fail the test instead of looping forever.
        while (gem.ActiveSelf)
        {
            scene.Runtime.Frame(Frame);
            frames++;
            Assert.True(frames < 60);
        }

        var takenAt = scene.Runtime.Time.TimeAsDouble;
        // At the touch the count is already 5 while the text still reads 0, because the text waits
        // for the landing.
        Assert.Equal(5, scene.Gm.gemCountInLevel);
        Assert.Equal("0", Text(counter));
        var icon = Assert.Single(scene.Flights());
        Assert.Same(scene.Gm.Transform, icon.Transform.Parent);
        Assert.Equal(new Vector3(500, 250, 10), icon.startPos);
        Assert.False(icon.Transform.GetChild(0).GameObject.ActiveSelf);

        while (Text(counter) == "0")
        {
            scene.Runtime.Frame(Frame);
        }

        // The clock was read after the frame that took the gem had ended, so the landing may seem
        // up to two frames early. It may not come later than half a second, apart from rounding.
        Assert.InRange(scene.Runtime.Time.TimeAsDouble - takenAt, 0.5 - 2 * Frame, 0.5 + 1e-6);
        Assert.Equal("5", Text(counter));
        Assert.Equal(1, AnimatorOf(counter).TriggerCount);
        Assert.False(icon.GameObject.ActiveSelf);
        // The taken gem is only deactivated; the object itself must survive.
        Assert.True(gem.IsAlive());
    }

    [Fact]
    public void ARivalRunsThroughAGem_AndTheGemStays()
    {
        var scene = new UiScene();
        var gem = PlaceGem(scene);
        RollInto(scene, "AI");
        // One second carries the rival 10 units, well past the gem 3 units ahead, so the touch has
        // certainly had its chance.
        scene.Step(1);

        Assert.True(gem.ActiveSelf);
        Assert.Equal(0, scene.Gm.gemCountInLevel);
    }

    [Fact]
    public void WithoutGems_ATouchedGemStillVanishes_ButNothingIsCountedOrFlies()
    {
        var scene = new UiScene(gameHasGems: false);
        var gem = PlaceGem(scene);
        RollInto(scene, "Player");
        scene.Step(1);

        Assert.False(gem.ActiveSelf);
        Assert.Equal(0, scene.Gm.gemCountInLevel);
        Assert.Empty(scene.Flights());
    }

    [Fact]
    public void TwoGemsATenthApart_BothLandingsShowTen_AndEachPops()
    {
        var scene = new UiScene();
        var counter = scene.InLevel(0);
        // The second gem is taken 0.1 seconds after the first, while the first icon is still in
        // the air. The count is therefore 10 before either lands.
        scene.Gm.CollectGem(GemAt, 5);
        scene.Step(0.1);
        scene.Gm.CollectGem(GemAt, 5);
        Assert.Equal(10, scene.Gm.gemCountInLevel);

        var seen = new List<(string Text, int Pops)>();
        for (var f = 0; f < 40; f++)
        {
            scene.Runtime.Frame(Frame);
            var entry = (Text(counter), AnimatorOf(counter).TriggerCount);
            // Only changes are recorded, so the list holds the sequence of states whatever number
            // of frames each one lasts.
            if (seen.Count == 0 || seen[^1] != entry)
            {
                seen.Add(entry);
            }
        }

        // The first landing already shows 10, not 5, since the text takes the current count rather
        // than adding its own icon's gems. The second landing changes only the pop count.
        Assert.Equal([("0", 0), ("10", 1), ("10", 2)], seen);
    }

    [Fact]
    public void ALongFrame_LandsTheIconOnItsDestination_AtItsLandingSize()
    {
        var scene = new UiScene();
        var destination = scene.Ui.gemIcons[0].Transform;
        var size = destination.LocalScale;
        scene.Gm.CollectGem(GemAt, 5);
        var icon = Assert.Single(scene.Flights());

        // One frame of a full second is twice the flight time, so the icon must stop exactly at
        // its end values rather than overshoot.
        scene.Runtime.Frame(1.0);

        Assert.Equal((destination.Position, size), (icon.Transform.Position, icon.Transform.LocalScale));
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.Equal("5", Text(scene.InLevel(0)));
    }

    [Fact]
    public void ADestinationThatMovesDuringTheFlight_IsNotFollowed()
    {
        var scene = new UiScene();
        var destination = scene.Ui.gemIcons[0].Transform;
        var launchedTowards = destination.Position;
        scene.Gm.CollectGem(GemAt, 5);
        var icon = Assert.Single(scene.Flights());
        // The icon is moved 0.2 seconds into its flight, then 0.5 more seconds pass, enough to
        // complete it. Landing on the old position shows that the target was fixed at launch.
        scene.Step(0.2);
        destination.Position += new Vector3(-300, -100, 0);
        scene.Step(0.5);

        Assert.Equal(launchedTowards, icon.Transform.Position);
    }

    [Fact]
    public void EndOfLevelIcons_FlyFromTheTemplateToTheTotalIcon_AtHalfSize_WithoutTheirChildren()
    {
        var scene = new UiScene();
        var from = scene.Ui.gemIcons[2].Transform;
        var to = scene.Ui.gemIcons[1].Transform;
        // Doubling the template's scale makes the halving visible: 2 at the start must become 1 on
        // landing.
        from.LocalScale = new Vector3(2f);
        scene.Gm.LevelComplete();
        // The wait must outlast every icon's flight, because the checks below demand that each one
        // has landed and is switched off.
        scene.Step(4.5);

        var icons = scene.Flights();
        Assert.NotEmpty(icons);
        Assert.All(icons, icon =>
        {
            Assert.Same(scene.Ui.Transform, icon.Transform.Parent);
            Assert.Equal(from.Position, icon.startPos);
            Assert.Equal((to.Position, new Vector3(1f)), (icon.Transform.Position, icon.Transform.LocalScale));
            Assert.False(icon.GameObject.ActiveSelf || icon.Transform.GetChild(0).GameObject.ActiveSelf || icon.Transform.GetChild(1).GameObject.ActiveSelf);
        });
    }
}

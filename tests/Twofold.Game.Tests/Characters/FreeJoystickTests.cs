/*
 * Drives a FreeJoystick through press, drag and release by calling its pointer handlers directly,
 * and checks the stick's background, its direction and the animation triggers it sends. The
 * animator is added to the first character's first child, which the stick has picked as its fatman
 * after one frame. That frame must therefore come before the press, or the triggers would have no
 * target.
 */
using System.Numerics;
using Twofold.Engine.Input;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;
using Twofold.Game.Tests.Race;

namespace Twofold.Game.Tests.Characters;

public class FreeJoystickTests
{
    [Fact]
    public void TheFreeJoystick_AppearsUnderThePress_FollowsItAtOnce_AndSendsRunAndIdleToTheFirstCharactersFirstChild()
    {
        var scene = new RaceScene().With(true, RaceScene.Yard).Start();
        var firstChild = scene.Characters[0].Transform.GetChild(0).GameObject;
        var animator = firstChild.AddComponent<Animator>();
        var stick = scene.Runtime.CreateObject("FreeJoystick").AddComponent<FreeJoystick>();
        stick.BackgroundRadius = 100f;
        scene.Frames(1);
        Assert.Equal((false, firstChild), (stick.BackgroundVisible, stick.fatman));

        var press = new Vector2(640f, 200f);
        stick.OnPointerDown(new PointerEventData(press, press, Vector2.Zero));
        Assert.Equal((true, press, "Run"), (stick.BackgroundVisible, stick.BackgroundCenter, animator.LastTrigger));
        // Direction is the drag divided by the background radius: 50 pixels over 100 gives 0.5.
        stick.OnDrag(new PointerEventData(press + new Vector2(0f, 50f), press, new Vector2(0f, 50f)));
        Assert.Equal(new Vector2(0f, 0.5f), stick.Direction);

        stick.OnPointerUp(new PointerEventData(press, press, Vector2.Zero));
        Assert.Equal((false, Vector2.Zero, "Idle"), (stick.BackgroundVisible, stick.Direction, animator.LastTrigger));
    }
}

/*
 * Checks three pieces of visual behaviour: turning float colours into bytes, the scale pop and the
 * fade-in. The two effects are started by setting a trigger on an Animator on the same object and
 * then advance with frames of 0.05 seconds, so the tests can stop halfway and again past the end.
 */
using System.Numerics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tests.Support;
using Twofold.Engine.UI;

namespace Twofold.Engine.Tests.UI;

public class UiLookTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();

    [Theory]
    [InlineData(0.5f, 128)] // 127.5 rounds to the even 128
    [InlineData(1.0f, 255)]
    [InlineData(0.0f, 0)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.3f, 76)] // 76.5 in float is 76.49999, not a tie
    [InlineData(float.NaN, 0)]
    public void Color32_ClampsScalesAndRoundsTiesToEven(float channel, byte expected)
    {
        // One value in all four channels shows that alpha follows the same rule as the colours.
        var c = Color32.FromColor(new Color(channel, channel, channel, channel));
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void PopTrigger_SwellsAndSettlesExactlyOnTheRestingScale_EvenWhenRetriggered()
    {
        var go = runtime.CreateObject("counter");
        go.Transform.LocalScale = new Vector3(2f);
        var animator = go.AddComponent<Animator>();
        var pop = go.AddComponent<TriggerScalePop>();
        pop.Duration = 0.2f;
        runtime.Frame(0.05);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);

        animator.SetTrigger("PopUp");
        // 0.1 of 0.2 seconds: halfway through, the scale must be over ten percent above rest.
        runtime.Frames(2, 0.05);
        Assert.True(go.Transform.LocalScale.X > 2.2f);
        // Triggered while still swollen; taking the current scale as the new rest would make it
        // settle above 2.
        animator.SetTrigger("PopUp");
        runtime.Frames(2, 0.05);
        Assert.True(go.Transform.LocalScale.X > 2.2f);
        // Five frames since the second trigger make 0.25 seconds, just past the end.
        runtime.Frames(3, 0.05);

        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        Assert.False(pop.IsPlaying);
    }

    [Fact]
    public void FadeTrigger_LeavesTheCaptionInvisibleUntilTriggered_ThenRevealsIt()
    {
        var go = runtime.CreateObject("caption");
        var label = go.AddComponent<TextLabel>();
        label.Color = new Color(1f, 0.5f, 0f, 0f);
        var animator = go.AddComponent<Animator>();
        go.AddComponent<TriggerFadeIn>().Duration = 0.3f;
        // Half a second, longer than the fade itself, shows that time alone does not start it.
        runtime.Frames(10, 0.05);
        Assert.Equal(0f, label.Color.A);

        animator.SetTrigger("Multiply");
        runtime.Frames(3, 0.05);
        Assert.InRange(label.Color.A, 0.3f, 0.7f);
        runtime.Frames(4, 0.05);

        // Only alpha has changed; the colour channels keep their values.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), label.Color);
    }
}

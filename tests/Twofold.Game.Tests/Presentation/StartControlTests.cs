/*
 * Builds a canvas with a full-size StartControl and a full-size cover, then feeds it pointer or
 * key input and counts calls to onFirstPress. Each case sets the cover, sends its input, runs
 * frames and finally presses Submit again to show that a second press changes nothing.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.UI;
using Twofold.Game.Presentation;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Presentation;

/// <summary>The first press starts play: a press on open screen or one of the start keys, each once, never through a cover.</summary>
public sealed class StartControlTests
{
    private readonly GameTestRuntime host = new();
    private StartControl control = null!;
    private GameObject cover = null!;
    private int starts;

    /// <summary>
    /// The cover is created after the control under the same canvas and starts inactive; each case
    /// decides whether it is up.
    /// </summary>
    public StartControlTests() => host.Load("Start", rt =>
    {
        var canvas = rt.CreateObject("Canvas").AddComponent<Canvas>();
        var rect = rt.CreateObject("StartControl", canvas.Transform).AddComponent<UIRect>();
        rect.FillParent();
        control = rect.GameObject.AddComponent<StartControl>();
        control.onFirstPress = () => starts++;
        var coverRect = rt.CreateObject("Cover", canvas.Transform).AddComponent<UIRect>();
        coverRect.FillParent();
        coverRect.GameObject.AddComponent<Image>();
        cover = coverRect.GameObject;
        cover.SetActive(false);
    });

    [Theory]
    [InlineData("press", false, 1)]
    [InlineData("tap within a frame", false, 1)]
    [InlineData("key", false, 1)]
    [InlineData("two keys within a frame", false, 1)]
    [InlineData("key", true, 0)]
    [InlineData("press", true, 0)]
    public void TheFirstPressOrStartKey_StartsPlayOnce_UnlessACoverHidesTheControl(string what, bool covered, int expected)
    {
        cover.SetActive(covered);
        host.Frame();
        var input = host.Runtime.Input;
        var middle = new Vector2(host.Runtime.Screen.Width / 2f, host.Runtime.Screen.Height / 2f);
        switch (what)
        {
            case "press":
                input.SetPointer(middle, down: true);
                break;
            case "tap within a frame":
                // Down and up arrive with no frame between them, so the control must notice a
                // press that is already over when the frame runs.
                input.SetPointer(middle, down: true);
                input.SetPointer(middle, down: false);
                break;
            case "key":
                input.PressButton(InputState.Submit);
                break;
            default:
                input.PressButton(InputState.Submit);
                input.PressButton(InputState.Submit);
                break;
        }

        host.Frame(3);
        // This late key press must not start play again. In the covered cases the cover is still
        // up, so the count must stay at 0 here too.
        input.PressButton(InputState.Submit);
        host.Frame(2);
        Assert.Equal(expected == 0 ? 0 : 1, starts);
        Assert.Equal(expected == 1, control.isPressed);
    }
}

/*
 * Checks where anchored rectangles land after the screen changes size, with expected pixels worked
 * out by hand. The constructor fixes a 1280x720 screen, at which one layout unit is one pixel; a
 * test then builds its rectangles, resizes the screen and runs a frame so that layout catches up.
 * Offsets and sizes grow by the smaller of the width and height ratios.
 */
using System.Numerics;
using Twofold.Engine.Tests.Support;
using Twofold.Engine.UI;

namespace Twofold.Engine.Tests.UI;

public class UIRectTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();
    private readonly Canvas canvas;

    public UIRectTests()
    {
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        canvas = runtime.CreateObject("Canvas").AddComponent<Canvas>();
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0, 0, 960, 540)] // centre stays centred
    [InlineData(1f, 1f, -60, -40, 1830, 1020)] // top-right corner keeps its margin, grown with the screen
    [InlineData(0f, 0f, 60, 40, 90, 60)] // bottom-left keeps its margin, grown
    [InlineData(0.5f, 1f, 0, -100, 960, 930)] // top centre
    public void PinnedRectangles_KeepTheirScaledOffsetFromTheAnchor_WhenTheScreenChanges(float ax, float ay, float dx, float dy, float x, float y)
    {
        // Both anchors are the same point, so the size stays 80x50 units. For the top-right case
        // the position is 1920 - 60 * 1.5 = 1830 and 1080 - 40 * 1.5 = 1020.
        var rect = runtime.Element("e", canvas.Transform, new Vector2(ax, ay), new Vector2(80, 50), new Vector2(dx, dy));

        runtime.Screen.Width = 1920;
        runtime.Screen.Height = 1080;
        runtime.Frame(1 / 60.0);

        Assert.Equal(new Vector3(x, y, 0), rect.Transform.Position);
        // 1920x1080 is 1.5 times the reference screen: offsets and sizes grow with it.
        Assert.Equal(new Vector2(dx, dy), rect.AnchoredPosition);
        // The position is the centre, so the corner lies half of 120x75 below and to the left.
        Assert.Equal(new PixelRect(x - 60, y - 37.5f, 120, 75), rect.ScreenRect);
    }

    [Fact]
    public void StretchedRectangles_FollowTheirParent_AndChildrenFollowThem()
    {
        var panel = runtime.CreateObject("panel", canvas.Transform).AddComponent<UIRect>();
        panel.FillParent();
        var bar = runtime.CreateObject("bar", panel.Transform).AddComponent<UIRect>();
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        bar.Pivot = new Vector2(0.5f, 1f);
        // With anchors at both sides the width is relative: 20 units less than the parent. The
        // height is a plain 100, as both anchors share one y.
        bar.SizeDelta = new Vector2(-20, 100);
        bar.AnchoredPosition = new Vector2(0, -10);
        var badge = runtime.Element("badge", bar.Transform, new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-30, 0));

        runtime.Screen.Width = 800;
        runtime.Screen.Height = 600;
        runtime.Frame(1 / 60.0);

        Assert.Equal(new PixelRect(0, 0, 800, 600), panel.ScreenRect);
        // 800x600 scales reference pixels by 0.625 (the narrower ratio).
        Assert.Equal(new PixelRect(6.25f, 531.25f, 787.5f, 62.5f), bar.ScreenRect);
        // The bar's right edge is 793.75 and its middle 562.5; 30 * 0.625 = 18.75 to the left
        // gives 775.
        Assert.Equal(new Vector3(775, 562.5f, 0), badge.Transform.Position);
    }

    [Fact]
    public void AnObjectMovedByHand_KeepsItsNewPlaceRelativeToTheAnchor()
    {
        var icon = runtime.Element("icon", canvas.Transform, new Vector2(1, 1), new Vector2(40, 40), new Vector2(-50, -50));
        // The icon stood at (1230, 670); the move makes its offset from the corner (-280, -120).
        icon.Transform.Position = new Vector3(1000, 600, 0);

        // Only the width grows, so the smaller ratio stays 1 and the icon just follows the corner
        // 100 pixels right.
        runtime.Screen.Width = 1380;
        runtime.Frame(1 / 60.0);

        Assert.Equal(new Vector3(1100, 600, 0), icon.Transform.Position);
    }

    [Fact]
    public void ScreenRect_IsScaledAroundThePivot()
    {
        var rect = runtime.Element("e", canvas.Transform, new Vector2(0, 0), new Vector2(100, 60), new Vector2(200, 100));
        rect.Pivot = new Vector2(0, 0);
        rect.Transform.LocalScale = new Vector3(0.5f);

        // The lower-left pivot holds still at (200, 100) while the size halves; no frame is needed
        // to read it.
        Assert.Equal(new PixelRect(200, 100, 50, 30), rect.ScreenRect);
    }
}

/*
 * Checks which components the runtime lists in Renderables as they are added, disabled,
 * deactivated, copied from templates and destroyed, and when a list's version moves. It also
 * covers what WorldLabel and FigureLook set up for themselves on waking, and what a flash records.
 * Destruction is checked after a further frame, while enabling and activation are checked at once.
 */
using System.Numerics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();

    [Fact]
    public void RenderComponents_AreListedWhileTheyTakePart_AndLeaveOnDisableDeactivateAndDestroy()
    {
        var a = runtime.CreateObject("a").AddComponent<MeshRenderer>();
        var b = runtime.CreateObject("b").AddComponent<MeshRenderer>();
        var c = runtime.CreateObject("c").AddComponent<MeshRenderer>();
        var meshes = runtime.Renderables.Meshes;
        Assert.Equal([a, b, c], meshes.Items.ToArray());

        // Disabling the component and deactivating its object are separate ways out of the list,
        // so each is tried on a different renderer.
        a.Enabled = false;
        Assert.Equal(2, meshes.Count);
        Assert.DoesNotContain(a, meshes.Items.ToArray());

        b.GameObject.SetActive(false);
        Assert.Equal([c], meshes.Items.ToArray());

        a.Enabled = true;
        b.GameObject.SetActive(true);
        runtime.Destroy(c.GameObject);
        // The frame lets the destruction take effect before the list is read.
        runtime.Frame(1 / 60.0);
        Assert.Equal(2, meshes.Count);
        // Membership is checked here, not order: renderers that come back need not return to their
        // old places.
        Assert.Contains(a, meshes.Items.ToArray());
        Assert.Contains(b, meshes.Items.ToArray());
    }

    [Fact]
    public void TheListsVersion_ChangesOnlyWhenTheListDoes()
    {
        var figures = runtime.Renderables.Figures;
        var look = runtime.CreateObject("figure").AddComponent<FigureLook>();
        var version = figures.Version;

        // A changed property leaves the version alone, so the version tells a reader about
        // membership, not about the state of the listed items.
        look.Body = Color.Red;
        runtime.Frame(1 / 60.0);
        Assert.Equal(version, figures.Version);

        look.Enabled = false;
        Assert.NotEqual(version, figures.Version);
    }

    [Fact]
    public void CopiesOfATemplate_AreListedOnTheirOwn_AndTheTemplateNever()
    {
        var template = runtime.CreateTemplate("ball");
        template.AddComponent<MeshRenderer>();
        template.AddComponent<BallNumber>().Value = 8;
        // The template carries a BallNumber with a value, yet nothing is listed until copies are
        // made.
        Assert.Equal(0, runtime.Renderables.Numbers.Count);

        var first = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, null);
        var second = runtime.Instantiate(template, Vector3.One, Quaternion.Identity, null);

        Assert.Equal(2, runtime.Renderables.Numbers.Count);
        Assert.Equal(2, runtime.Renderables.Meshes.Count);
        runtime.Destroy(first);
        runtime.Frame(1 / 60.0);
        // Checking identity shows that destroying the first copy removed its own entry and not its
        // sibling's.
        Assert.Same(second.GetComponent<BallNumber>(), Assert.Single(runtime.Renderables.Numbers.Items.ToArray()));
    }

    [Fact]
    public void AWorldLabelAndAFigure_TakeTheirSiblingsWhenTheyWake()
    {
        var go = runtime.CreateObject("plate");
        // The sibling is added first, because the component that looks for it does so on waking.
        var label = go.AddComponent<Twofold.Engine.UI.TextLabel>();
        var world = go.AddComponent<WorldLabel>();
        var figure = runtime.CreateObject("figure");
        var animator = figure.AddComponent<Animator>();
        var look = figure.AddComponent<FigureLook>();

        Assert.Same(label, world.Label);
        Assert.Same(animator, look.Animator);
    }

    [Fact]
    public void AFigureFlash_RecordsTheTime_AndAHorizontalKickAwayFromTheHit()
    {
        var look = runtime.CreateObject("figure").AddComponent<FigureLook>();
        Assert.Equal(double.NegativeInfinity, look.FlashedAt);
        // Moves the clock off zero, so that the recorded time can't match by being a default.
        runtime.Frames(30, 1 / 60.0);

        look.Flash(new Vector3(3f, 5f, -4f));

        Assert.Equal(runtime.Time.TimeAsDouble, look.FlashedAt);
        // The height is dropped and the rest normalised: (3, 0, -4) has length 5, which gives
        // (0.6, 0, -0.8).
        Assert.Equal(new Vector3(0.6f, 0f, -0.8f), look.KickDirection);
        // A flash without a vector must clear the kick left by the previous one.
        look.Flash();
        Assert.Equal(Vector3.Zero, look.KickDirection);
    }
}

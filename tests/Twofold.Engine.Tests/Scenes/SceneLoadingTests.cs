/*
 * Checks how the runtime's scene manager swaps scenes: at once when asked between frames, at the
 * end of the frame when asked during one, and after a simulated load time when asked
 * asynchronously. The constructor gives the tests a runtime with two small scenes, whose objects
 * report their callbacks to a shared journal. Tests load a scene, advance time with Frame or
 * Frames, then look at the active scene, the load operation, the journal and the captured log.
 */
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Scenes;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private readonly CaptureLogSink capture = new();
    private readonly GameRuntime runtime;
    private readonly List<string> journal = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so journal, log and runtime start empty. Ambient
    /// is set before a scene is built, as the recorders are created inside the scene builders. The
    /// order of the build list matters: Splash has index 0 and Start index 1, which tests use in
    /// place of names.
    /// </summary>
    public SceneLoadingTests()
    {
        CallbackRecorder.Ambient = journal;
        runtime = new GameRuntime(log: new Log(capture)) { RethrowCallbackExceptions = true };
        runtime.Scenes.AddToBuildList(
            new SceneDefinition("Splash", rt => rt.CreateObject("SplashLogo").AddComponent<CallbackRecorder>()),
            new SceneDefinition("Start", rt => rt.CreateObject("Level").AddComponent<CallbackRecorder>()));
    }

    [Fact]
    public void AsyncLoad_WithActivationHeld_WaitsUntilAllowed_ThenReplacesTheScene()
    {
        runtime.Scenes.LoadScene("Splash");
        runtime.Scenes.SimulatedLoadSeconds = 0.5;
        var op = runtime.Scenes.LoadSceneAsync("Start");
        op.AllowSceneActivation = false;

        runtime.Frames(60, 0.1); // loaded after 0.5 s, but held
        Assert.False(op.IsDone);
        // 60 frames of 0.1 s are 6 s, far past the 0.5 s load, so time is not what holds the
        // operation here: progress stops at 0.9 until activation is allowed.
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        runtime.Frame(0.1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // Compared by value: the name together with the index in the build list.
        Assert.Equal(new Scene("Start", 1), runtime.Scenes.ActiveScene);
        Assert.Contains("SplashLogo.OnDestroy", journal);
        Assert.Null(runtime.FindByName("SplashLogo"));
        Assert.NotNull(runtime.FindByName("Level"));
    }

    [Fact]
    public void AsyncLoad_NotHeld_ActivatesNoEarlierThanItsLoadTime()
    {
        runtime.Scenes.LoadScene(0);
        runtime.Scenes.SimulatedLoadSeconds = 0.3;
        var op = runtime.Scenes.LoadSceneAsync(1);
        // Two frames make 0.2 s, short of the 0.3 s load time; the third reaches it.
        runtime.Frames(2, 0.1);
        Assert.False(op.IsDone);
        runtime.Frame(0.1);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void UnwatchedAsyncLoad_WaitsItsTurnAndLoadTime_AndCostsNoMemoryToAsk()
    {
        runtime.Scenes.LoadScene(0);
        runtime.Scenes.SimulatedLoadSeconds = 0.3;

        // A first load gives the queue its room, as the game's first level load does.
        runtime.Scenes.LoadSceneAsyncUnwatched(0);
        runtime.Frames(4, 0.1);
        // Holding this load blocks the queue, so the unwatched load asked for next has to wait
        // behind it however long its own time has been up.
        var held = runtime.Scenes.LoadSceneAsync(0);
        held.AllowSceneActivation = false;

        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Scenes.LoadSceneAsyncUnwatched(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        runtime.Frames(5, 0.1);
        // The held load targets Splash as well, so seeing Splash here and after the release shows
        // that Start has not overtaken it.
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);
        held.AllowSceneActivation = true;
        runtime.Frame(0.1);
        Assert.True(held.IsDone);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);

        // Its load time ran out behind the held one: it follows at the end of the next frame.
        runtime.Frame(0.1);
        Assert.Equal("Start", runtime.Scenes.ActiveScene.Name);
        // The four are the direct load, the warm-up, the held load and the unwatched one.
        Assert.Equal(4, runtime.Scenes.LoadCount);
    }

    [Fact]
    public void Survivors_StayAcrossSceneChanges_OthersAreDestroyed()
    {
        runtime.Scenes.LoadScene("Splash");
        var keeper = runtime.CreateObject("Keeper");
        var child = runtime.CreateObject("KeeperChild", keeper.Transform);
        // Only the child is passed, yet its root moves to the survivors too: a child kept alone
        // would go down with its parent.
        runtime.Scenes.DontDestroyOnLoad(child);

        // No frame runs in this test, so both loads must take effect inside the call. The second
        // one unloads Start, which accounts for the single Level.OnDestroy.
        runtime.Scenes.LoadScene("Start");
        runtime.Scenes.LoadScene("Splash");

        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.Equal(Scene.Survivors, keeper.Scene);
        Assert.Equal(1, journal.Count(l => l == "Level.OnDestroy"));
    }

    [Fact]
    public void LoadScene_DuringAFrame_HappensAtItsEnd()
    {
        runtime.Scenes.LoadScene("Splash");
        var loader = runtime.CreateObject("Loader").AddComponent<Core.ActionBehaviour>();
        var sceneSeenInSameFrame = "";
        // The request comes from inside Update, where an immediate swap would destroy the object
        // whose callback is still running. The name is read straight after the request to show
        // that the old scene is still active.
        loader.OnUpdate = () =>
        {
            runtime.Scenes.LoadScene("Start");
            sceneSeenInSameFrame = runtime.Scenes.ActiveScene.Name;
        };

        runtime.Frame(0.1);
        Assert.Equal("Splash", sceneSeenInSameFrame);
        Assert.Equal("Start", runtime.Scenes.ActiveScene.Name);
        // The loader was created while Splash was active and was not kept, so it goes with that
        // scene.
        Assert.False(loader.IsAlive());
    }

    [Fact]
    public void UnknownScene_IsAnErrorLine_AndAnAsyncLoadThatNeverCompletes()
    {
        runtime.Scenes.LoadScene("Splash");
        var op = runtime.Scenes.LoadSceneAsync("Nowhere");
        // One second of frames shows that the operation stays pending, the old scene stays active
        // and the error is not repeated frame after frame.
        runtime.Frames(10, 0.1);
        Assert.False(op.IsDone);
        Assert.Equal("Splash", runtime.Scenes.ActiveScene.Name);
        Assert.Equal("Scene 'Nowhere' is not in the build list", Assert.Single(capture.Errors).Message);
    }
}

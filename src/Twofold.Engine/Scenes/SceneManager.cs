using System.Globalization;

namespace Twofold.Engine.Scenes;

/// <summary>
/// The build list of scenes and scene loading. Loading a scene replaces every loaded scene: all objects not
/// marked to survive are destroyed (their <c>OnDisable</c> and <c>OnDestroy</c> run), the new scene's builder
/// creates its objects, the creation steps (<c>Awake</c>, <c>OnEnable</c>) of the active ones run with
/// objects in creation order and each object's components in the order they were added, and their first-frame steps (<c>Start</c>) follow at the start of
/// the next frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<SceneDefinition> buildList = [];
    // Room made ahead, so the first load asked for in play does not grow the list.
    private readonly List<PendingLoad> asyncLoads = new(4);
    private (SceneDefinition Scene, int Index)? requestedLoad;

    internal SceneManager(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The scene that new objects belong to.</summary>
    public Scene ActiveScene { get; private set; } = Scene.None;

    /// <summary>How many scenes have been loaded since start; a host watches it to do its own work at a load.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Number of scenes in the build list.</summary>
    public int SceneCountInBuildList => buildList.Count;

    /// <summary>The build list, in build-index order.</summary>
    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>Real seconds an asynchronous load takes before it is ready (at least one frame); 0 by default.</summary>
    public double SimulatedLoadSeconds { get; set; }

    /// <summary>Appends scenes to the build list; their build indices follow the order given.</summary>
    public void AddToBuildList(params SceneDefinition[] scenes)
    {
        foreach (var scene in scenes)
        {
            if (IndexOf(scene.Name) >= 0)
            {
                throw new ArgumentException($"Scene '{scene.Name}' is already in the build list.", nameof(scenes));
            }

            buildList.Add(scene);
        }
    }

    /// <summary>The build index of the named scene, or −1.</summary>
    public int IndexOf(string name)
    {
        for (var i = 0; i < buildList.Count; i++)
        {
            if (buildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Loads a scene by name, replacing all loaded scenes. Called during a frame, the load happens at the end
    /// of that frame (the last request of a frame wins); called between frames, at once. An unknown name
    /// writes an error line and loads nothing.
    /// </summary>
    public void LoadScene(string name) => LoadScene(IndexOf(name), name);

    /// <summary>Loads the scene at <paramref name="buildIndex"/>; see <see cref="LoadScene(string)"/>.</summary>
    public void LoadScene(int buildIndex) => LoadScene(buildIndex, null);

    /// <summary>Starts an asynchronous load by name; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOf(name), name);

    /// <summary>Starts an asynchronous load by build index; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => LoadSceneAsync(buildIndex, null);

    /// <summary>
    /// Starts an asynchronous load by build index that nothing watches: it completes exactly as a
    /// <see cref="LoadSceneAsync(int)"/> whose activation is never held back would, in turn with the other
    /// asynchronous loads, but makes no <see cref="SceneLoadOperation"/>, so asking costs no memory.
    /// </summary>
    public void LoadSceneAsyncUnwatched(int buildIndex) => StartAsyncLoad(buildIndex, null, null);

    /// <summary>
    /// Marks the root of <paramref name="go"/>'s hierarchy (and so the whole tree) to survive scene changes.
    /// </summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        MoveToScene(root, Scene.Survivors);
    }

    internal void ProcessEndOfFrame()
    {
        if (requestedLoad is { } request)
        {
            requestedLoad = null;
            Replace(request.Scene, request.Index);
        }

        if (asyncLoads.Count == 0)
        {
            return;
        }

        // Loads complete one at a time, in the order they were started.
        var load = asyncLoads[0];
        var op = load.Operation;
        var elapsed = runtime.Time.UnscaledTime - load.StartedAt;
        var ready = runtime.Time.FrameCount > load.StartFrame && elapsed + GameTime.Epsilon >= SimulatedLoadSeconds;
        if (!ready)
        {
            if (op is not null)
            {
                op.Progress = SimulatedLoadSeconds <= 0 ? 0f : (float)Math.Clamp(0.9 * elapsed / SimulatedLoadSeconds, 0, 0.9);
            }

            return;
        }

        if (op is not null)
        {
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation)
            {
                return;
            }
        }

        asyncLoads.RemoveAt(0);
        Replace(load.Definition, load.BuildIndex);
        if (op is not null)
        {
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    // A null name is a load by index: its label is only made for the error line.
    private void LoadScene(int index, string? name)
    {
        if ((uint)index >= (uint)buildList.Count)
        {
            ReportUnknown(index, name);
            return;
        }

        if (runtime.InFrame)
        {
            requestedLoad = (buildList[index], index);
        }
        else
        {
            Replace(buildList[index], index);
        }
    }

    private SceneLoadOperation LoadSceneAsync(int index, string? name)
    {
        // A load of an unknown scene is never queued, so it never completes.
        var op = new SceneLoadOperation();
        StartAsyncLoad(index, name, op);
        return op;
    }

    private void StartAsyncLoad(int index, string? name, SceneLoadOperation? op)
    {
        if ((uint)index >= (uint)buildList.Count)
        {
            ReportUnknown(index, name);
            return;
        }

        asyncLoads.Add(new PendingLoad(buildList[index], index, runtime.Time.UnscaledTime, runtime.Time.FrameCount, op));
    }

    private void ReportUnknown(int index, string? name) =>
        runtime.Log.Error($"Scene '{name ?? "#" + index.ToString(CultureInfo.InvariantCulture)}' is not in the build list");

    private void Replace(SceneDefinition definition, int index)
    {
        // Everything but the survivors goes, with OnDisable/OnDestroy, before the new scene exists.
        var registry = runtime.Registry;
        for (var i = 0; i < registry.Count; i++)
        {
            var go = registry[i];
            if (go is { IsDestroyed: false } && go.Transform.Parent is null && go.Scene != Scene.Survivors)
            {
                runtime.QueueForRemoval(go);
            }
        }

        runtime.FlushRemovals();
        runtime.ForgetFound();

        ActiveScene = new Scene(definition.Name, index);
        LoadCount++;
        var firstNew = registry.Count;
        runtime.IsBuildingScene = true;
        try
        {
            definition.Build(runtime);
        }
        finally
        {
            runtime.IsBuildingScene = false;
        }

        // Objects that creation steps make from here on wake as they are made, so only the builder's are walked.
        var built = registry.Count;
        for (var i = firstNew; i < built; i++)
        {
            var go = registry[i];
            if (go is { IsDestroyed: false, ActiveInHierarchy: true })
            {
                runtime.ActivateComponents(go);
            }
        }
    }

    private static void MoveToScene(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MoveToScene(children[i].GameObject, scene);
        }
    }

    /// <summary>An asynchronous load in the queue; <paramref name="Operation"/> is null when nothing watches it.</summary>
    private readonly record struct PendingLoad(SceneDefinition Definition, int BuildIndex, double StartedAt, int StartFrame, SceneLoadOperation? Operation);
}

using Zelk.Engine.Core;

namespace Zelk.Engine.Scenes;

/// <summary>
/// The build list and the scene swap. A load replaces the active scene at the end of the
/// frame; objects moved to the survivors' scene stay across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<SceneDefinition> buildList = new();
    private readonly Dictionary<string, SceneDefinition> named = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> loading = new();
    private SceneDefinition? pendingLoad;
    private int pendingIndex = -1;
    private Scene? building;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("Untitled", -1, isLive: true);
        Survivors = new Scene("DontDestroyOnLoad", -1, isLive: true);
        Templates = new Scene("Templates", -1, isLive: false);
    }

    /// <summary>The scene new objects go to and loads replace.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Objects kept only to be copied; they never get hooks.</summary>
    public Scene Templates { get; }

    public int BuildCount => buildList.Count;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>Raised after a scene was built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>Appends a scene to the build list; its index is its position.</summary>
    public int AddToBuildList(SceneDefinition definition)
    {
        Register(definition);
        buildList.Add(definition);
        return buildList.Count - 1;
    }

    /// <summary>Makes a scene loadable by name without giving it a build index (demos, tools).</summary>
    public void Register(SceneDefinition definition)
    {
        if (named.ContainsKey(definition.Name))
        {
            throw new InvalidOperationException($"A scene named \"{definition.Name}\" is registered twice");
        }

        named[definition.Name] = definition;
    }

    public bool HasScene(string name) => named.ContainsKey(name);

    public IEnumerable<string> SceneNames => named.Keys;

    /// <summary>Loads a scene by name at the end of this frame. Unknown names log an error and change nothing.</summary>
    public bool LoadScene(string name)
    {
        if (!Resolve(name, out SceneDefinition? definition, out int index))
        {
            return false;
        }

        pendingLoad = definition;
        pendingIndex = index;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        if (!Resolve(buildIndex, out SceneDefinition? definition))
        {
            return false;
        }

        pendingLoad = definition;
        pendingIndex = buildIndex;
        return true;
    }

    public SceneLoadOperation? LoadSceneAsync(string name) =>
        Resolve(name, out SceneDefinition? definition, out int index) ? BeginAsync(definition!, index) : null;

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) =>
        Resolve(buildIndex, out SceneDefinition? definition) ? BeginAsync(definition!, buildIndex) : null;

    /// <summary>Moves a root object (and its children) to the survivors' scene.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        GameObject root = gameObject.Transform.Root.GameObject;
        if (root.Scene == Survivors)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.SetSceneRecursive(Survivors);
        Survivors.AddRoot(root);
    }

    /// <summary>Loaded scenes that run: the active one and the survivors.</summary>
    public IEnumerable<Scene> LiveScenes
    {
        get
        {
            yield return ActiveScene;
            yield return Survivors;
        }
    }

    internal bool HasPendingWork => pendingLoad is not null || loading.Count > 0;

    internal void EndOfFrame()
    {
        for (int i = 0; i < loading.Count; i++)
        {
            SceneLoadOperation operation = loading[i];
            AdvancePreparation(operation);
            if (operation.Prepared && operation.AllowSceneActivation)
            {
                loading.RemoveAt(i);
                Swap(operation.Definition, operation.BuildIndex);
                operation.Complete();
                return;
            }
        }

        if (pendingLoad is not null)
        {
            SceneDefinition definition = pendingLoad;
            int index = pendingIndex;
            pendingLoad = null;
            Swap(definition, index);
        }
    }

    /// <summary>Builds a scene at once; the hosts use it for the first scene.</summary>
    internal void LoadImmediately(SceneDefinition definition, int index) => Swap(definition, index);

    private SceneLoadOperation BeginAsync(SceneDefinition definition, int index)
    {
        var operation = new SceneLoadOperation(definition, index)
        {
            Preparation = definition.Prepare?.Invoke(runtime).GetEnumerator(),
        };
        loading.Add(operation);
        return operation;
    }

    private void AdvancePreparation(SceneLoadOperation operation)
    {
        if (operation.Prepared)
        {
            return;
        }

        if (operation.Preparation is null)
        {
            operation.Prepared = true;
            operation.Progress = 0.9f;
            return;
        }

        try
        {
            if (operation.Preparation.MoveNext())
            {
                operation.Progress = 0.9f * Math.Clamp(operation.Preparation.Current, 0f, 1f);
                return;
            }
        }
        catch (Exception exception)
        {
            runtime.Log.Error($"Preparing scene \"{operation.SceneName}\" failed", exception);
        }

        operation.Preparation.Dispose();
        operation.Prepared = true;
        operation.Progress = 0.9f;
    }

    private void Swap(SceneDefinition definition, int index)
    {
        Scene old = ActiveScene;

        // OnDestroy may spawn things (loot, effects) into the scene being unloaded; they go too.
        for (int pass = 0; pass < 16 && old.RootCount > 0; pass++)
        {
            foreach (GameObject root in old.Roots.ToArray())
            {
                runtime.DestroyImmediate(root);
            }
        }

        if (old.RootCount > 0)
        {
            runtime.Log.Error($"Scene \"{old.Name}\" kept spawning objects while it was unloaded; {old.RootCount} left behind");
        }

        old.IsLoaded = false;
        var scene = new Scene(definition.Name, index, isLive: true);
        ActiveScene = scene;
        building = scene;
        try
        {
            definition.Build(runtime);
        }
        catch (Exception exception)
        {
            runtime.Log.Error($"Building scene \"{definition.Name}\" failed", exception);
        }
        finally
        {
            building = null;
        }

        runtime.Log.Info($"Scene \"{definition.Name}\" loaded");
        SceneLoaded?.Invoke(scene);
    }

    private bool Resolve(string name, out SceneDefinition? definition, out int index)
    {
        if (!named.TryGetValue(name, out definition))
        {
            runtime.Log.Error($"Can't load scene \"{name}\": no scene has that name");
            index = -1;
            return false;
        }

        index = buildList.IndexOf(definition);
        return true;
    }

    private bool Resolve(int buildIndex, out SceneDefinition? definition)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            runtime.Log.Error($"Can't load scene {buildIndex}: the build list has {buildList.Count} scenes");
            definition = null;
            return false;
        }

        definition = buildList[buildIndex];
        return true;
    }
}

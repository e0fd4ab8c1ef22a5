using System.Numerics;
using System.Runtime.ExceptionServices;
using Zelk.Engine.Automation;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Input;
using Zelk.Engine.IO;
using Zelk.Engine.Scenes;
using Zelk.Engine.Settings;

namespace Zelk.Engine.Core;

/// <summary>What to do when a hook, routine or delayed call throws.</summary>
public enum HookExceptionPolicy
{
    /// <summary>Log the error (the report sees it) and carry on with the next behaviour, as a shipped game does.</summary>
    Log,

    /// <summary>Log and rethrow: tests that want a fault to fail loudly.</summary>
    Rethrow,
}

/// <summary>
/// One running game: objects and scenes, time, input, random numbers, the frame loop and the
/// systems that plug into it. A host (headless or desktop) calls <see cref="Frame"/>.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic]
    private static Runtime? current;

    private readonly HookList updateList = new(0);
    private readonly HookList fixedList = new(1);
    private readonly HookList lateList = new(2);
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<object> pendingDestroys = new();
    private readonly List<(double Due, GameObject Target)> delayedDestroys = new();
    private readonly List<RuntimeSystem> systems = new();
    private RuntimeSystem[][] phases = SystemOrder.Arrange([]);
    private Vector2 screenSize = new(1280, 720);

    public Runtime(ulong seed = 0, GameLog? log = null)
    {
        Log = log ?? new GameLog();
        Random = new GameRandom(seed);
        Time = new Time();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Report = RunReport.Disabled;
        current = this;
    }

    /// <summary>The runtime that is running on this thread (the last one created or framed).</summary>
    public static Runtime? Current => current;

    /// <summary>Makes this the runtime of the calling thread, for a host that built it on another one.</summary>
    public void MakeCurrent() => current = this;

    public GameLog Log { get; }

    public GameRandom Random { get; }

    public Time Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    /// <summary>Where game code adds events to the run report (a no-op unless the run was started with a report file).</summary>
    public RunReport Report { get; set; }

    /// <summary>The player's settings; changes are written at the end of the frame they were made in. Null in bare tests.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>The data and config folders of this run. Null in bare tests.</summary>
    public GameFolders? Folders { get; set; }

    /// <summary>Set by --skip-splash: development runs go straight past the start-up wait.</summary>
    public bool SkipSplash { get; set; }

    /// <summary>Whether there is a window to draw into; game code may skip purely visual work without one.</summary>
    public bool Headless { get; set; } = true;

    public HookExceptionPolicy ExceptionPolicy { get; set; } = HookExceptionPolicy.Log;

    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (value != screenSize && value.X > 0 && value.Y > 0)
            {
                screenSize = value;
                ScreenResized?.Invoke(value);
            }
        }
    }

    public event Action<Vector2>? ScreenResized;

    /// <summary>The size in pixels of the monitor the window is on, set by the host; zero without a window.</summary>
    public Vector2 MonitorSize { get; set; }

    /// <summary>
    /// Whether the player is with the game: the desktop host clears it while the window has lost
    /// the focus (another program in front, minimised). Hosts without a window leave it true.
    /// </summary>
    public bool HasFocus
    {
        get => hasFocus;
        set
        {
            if (value != hasFocus)
            {
                hasFocus = value;
                FocusChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Raised when <see cref="HasFocus"/> changes, with the new value.</summary>
    public event Action<bool>? FocusChanged;

    private bool hasFocus = true;

    // Set from other threads too: a stop signal's handler runs on one of its own.
    private bool quitRequested;

    public bool QuitRequested => Volatile.Read(ref quitRequested);

    public int ExitCode { get; private set; }

    /// <summary>Per-frame hook counts, for diagnostics and tests.</summary>
    public int UpdateHookCount => updateList.Count;

    internal RoutineScheduler Routines { get; }

    internal DelayedCalls DelayedCalls { get; }

    /// <summary>Asks the host to stop after this frame; from any thread, the exit code in place before the host sees the request.</summary>
    public void RequestQuit(int exitCode = 0)
    {
        ExitCode = exitCode;
        Volatile.Write(ref quitRequested, true);
    }

    /// <summary>Adds a system to every phase it takes part in, in its declared place.</summary>
    /// <exception cref="InvalidOperationException">It ties with another system in a phase and neither declares which goes first (the system is not added).</exception>
    public void AddSystem(RuntimeSystem system)
    {
        phases = SystemOrder.Arrange([.. systems, system]);
        systems.Add(system);
    }

    /// <summary>The systems of <paramref name="phase"/>, in the order they run.</summary>
    public IReadOnlyList<RuntimeSystem> SystemsOf(SystemPhase phase) => phases[(int)phase];

    /// <summary>
    /// Ends the runtime for good: disposes the systems that hold resources (physics keeps
    /// unmanaged memory), last added first. Called by the host when the game quits; safe to call twice.
    /// </summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        shutDown = true;
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (systems[i] is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception exception)
                {
                    Log.Error($"Shutting down {systems[i].GetType().Name} failed: {exception.Message}");
                }
            }
        }
    }

    private bool shutDown;

    /// <summary>The runtime's system of type <typeparamref name="T"/>, made and added the first time it is asked for.</summary>
    public T GetOrAddSystem<T>() where T : RuntimeSystem, new() => GetOrAddSystem(static _ => new T());

    /// <summary>
    /// The runtime's system of type <typeparamref name="T"/>, made by <paramref name="create"/>
    /// (given this runtime) and added the first time it is asked for. Pass a static lambda: this
    /// is called every frame by the systems' own look-ups, and a capturing one allocates each time.
    /// </summary>
    public T GetOrAddSystem<T>(Func<Runtime, T> create) where T : RuntimeSystem
    {
        if (GetSystem<T>() is { } existing)
        {
            return existing;
        }

        T created = create(this);
        AddSystem(created);
        return created;
    }

    public T? GetSystem<T>() where T : RuntimeSystem
    {
        foreach (RuntimeSystem system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Creates an active root object in the scene being built, or the active scene.</summary>
    public GameObject CreateObject(string name = "GameObject") => new(this, name, null);

    /// <summary>Creates an object in the template store: it never gets hooks and exists only to be copied.</summary>
    public GameObject CreateTemplate(string name) => new(this, name, Scenes.Templates);

    /// <summary>Starts a routine that belongs to no object (engine services, scripts).</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => Routines.Start(null, body);

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds. <paramref name="draw"/>
    /// is the host's drawing, called after LateUpdate and before the end of the frame.
    /// </summary>
    public void Frame(double realDeltaSeconds, Action? draw = null)
    {
        current = this;
        Time.BeginFrame(realDeltaSeconds);

        foreach (RuntimeSystem system in phases[(int)SystemPhase.BeforeInput])
        {
            system.BeforeInput(this);
        }

        Input.BeginFrame();
        foreach (RuntimeSystem system in phases[(int)SystemPhase.AfterInput])
        {
            system.AfterInput(this);
        }

        RunPhysicsSteps();

        RunPendingStarts();
        updateList.Run(HookMask.Update, this);
        Routines.RunFramePhase();
        DelayedCalls.RunDue();

        foreach (RuntimeSystem system in phases[(int)SystemPhase.Animate])
        {
            system.Animate(this, Time.FrameDeltaTime);
        }

        RunPendingStarts();
        lateList.Run(HookMask.LateUpdate, this);
        foreach (RuntimeSystem system in phases[(int)SystemPhase.AfterLateUpdate])
        {
            system.AfterLateUpdate(this);
        }

        draw?.Invoke();
        EndOfFrame();
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator >= step - 1e-9)
        {
            if (steps == Time.MaxCatchUpSteps)
            {
                Time.Accumulator = 0;
                break;
            }

            Time.Accumulator -= step;
            Time.FixedTimeExact += step;
            Time.InFixedStep = true;
            try
            {
                RunPendingStarts();
                fixedList.Run(HookMask.FixedUpdate, this);
                foreach (RuntimeSystem system in phases[(int)SystemPhase.PhysicsStep])
                {
                    system.PhysicsStep(this, step);
                }

                Routines.RunPhysicsPhase();
            }
            finally
            {
                Time.InFixedStep = false;
            }

            steps++;
        }
    }

    private void EndOfFrame()
    {
        Routines.RunEndOfFramePhase();

        if (delayedDestroys.Count > 0)
        {
            double now = Time.TimeExact + Time.Tolerance;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now)
                {
                    pendingDestroys.Add(delayedDestroys[i].Target);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }

        // Destruction can destroy more (an OnDestroy that cleans up); bounded so a loop can't hang the game.
        for (int pass = 0; pass < 16 && pendingDestroys.Count > 0; pass++)
        {
            object[] batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (object target in batch)
            {
                if (target is GameObject gameObject)
                {
                    DestroyImmediate(gameObject);
                }
                else if (target is Component component)
                {
                    DestroyImmediate(component);
                }
            }
        }

        Scenes.EndOfFrame();
        foreach (RuntimeSystem system in phases[(int)SystemPhase.EndOfFrame])
        {
            system.EndOfFrame(this);
        }

        Settings?.FlushIfDirty();
    }

    private void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        // Start may create objects whose behaviours join this same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour behaviour = pendingStarts[i];
            behaviour.PendingStart = false;
            if (!behaviour.IsAlive || !behaviour.HookEnabled || behaviour.Started)
            {
                continue;
            }

            behaviour.Started = true;
            try
            {
                behaviour.Start();
            }
            catch (Exception exception)
            {
                ReportHookException(exception, behaviour, "Start");
            }
        }

        pendingStarts.Clear();
    }

    // ---- destruction ----

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(GameObject? gameObject, float delay = 0f)
    {
        if (gameObject is null || !gameObject.IsAlive)
        {
            return;
        }

        if (delay > 0f)
        {
            delayedDestroys.Add((Time.TimeExact + delay, gameObject));
            return;
        }

        gameObject.IsBeingDestroyed = true;
        pendingDestroys.Add(gameObject);
    }

    /// <summary>Removes a component at the end of this frame. The transform cannot be removed.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || !component.IsAlive)
        {
            return;
        }

        if (component is Transform)
        {
            Log.Error($"Can't destroy the transform of {component.Name}; destroy the object instead");
            return;
        }

        pendingDestroys.Add(component);
    }

    /// <summary>Destroys at once, calling OnDisable and OnDestroy. Scene unloads use it; game code should use <see cref="Destroy(GameObject?, float)"/>.</summary>
    public void DestroyImmediate(GameObject gameObject)
    {
        if (!gameObject.IsAlive)
        {
            return;
        }

        var subtree = new List<GameObject>();
        Collect(gameObject, subtree);

        foreach (GameObject member in subtree)
        {
            member.IsBeingDestroyed = true;
            member.IsDestroying = true;
        }

        foreach (GameObject member in subtree)
        {
            member.MarkDormantForDestroy();
        }

        foreach (GameObject member in subtree)
        {
            foreach (Component component in member.Components.ToArray())
            {
                if (component.IsAlive && component.Awoken)
                {
                    CallDestroyed(component);
                }
            }
        }

        foreach (GameObject member in subtree)
        {
            member.IsAlive = false;
            foreach (Component component in member.Components)
            {
                component.IsAlive = false;
                if (component is Behaviour behaviour)
                {
                    DelayedCalls.RemoveOwner(behaviour);
                    behaviour.StopAllRoutines();
                }
            }
        }

        Transform? parent = gameObject.Transform.Parent;
        if (parent is not null)
        {
            parent.RemoveChildInternal(gameObject.Transform);
        }
        else
        {
            gameObject.Scene.RemoveRoot(gameObject);
        }
    }

    public void DestroyImmediate(Component component)
    {
        if (!component.IsAlive || component is Transform)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            DisableBehaviour(behaviour);
            behaviour.StopAllRoutines();
            DelayedCalls.RemoveOwner(behaviour);
        }

        if (component.Awoken)
        {
            CallDestroyed(component);
        }

        component.IsAlive = false;
        component.GameObject.RemoveComponentInternal(component);
    }

    private void CallDestroyed(Component component)
    {
        try
        {
            component.InvokeDestroyed();
        }
        catch (Exception exception)
        {
            ReportHookException(exception, component as Behaviour, "OnDestroy");
        }
    }

    private static void Collect(GameObject root, List<GameObject> into)
    {
        into.Add(root);
        foreach (Transform child in root.Transform.Children)
        {
            Collect(child.GameObject, into);
        }
    }

    // ---- copies of templates ----

    /// <summary>Copies an object with its children and components; references inside the copy point at the copies.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(this, template, parent, null, null, worldPositionStays);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, template, parent, position, rotation, false);

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        GameObject copy = ObjectCloner.Clone(this, template.GameObject, parent, null, null, false, out Dictionary<object, object> map);
        return (T)map[template];
    }

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        ObjectCloner.Clone(this, template.GameObject, parent, position, rotation, false, out Dictionary<object, object> map);
        return (T)map[template];
    }

    // ---- look-ups ----

    /// <summary>Object by path from a root ("Canvas/Menu/Play"), searching the active scene first, then the survivors.</summary>
    public GameObject? Find(string path)
    {
        string[] parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }

        foreach (Scene scene in Scenes.LiveScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                if (root.Name != parts[0] || !root.IsAlive)
                {
                    continue;
                }

                if (parts.Length == 1)
                {
                    return root;
                }

                Transform? found = root.Transform.Find(parts[1]);
                if (found is not null && found.GameObject.IsAlive)
                {
                    return found.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>First active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (Scene scene in Scenes.LiveScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                GameObject? found = FindTagIn(root, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (Scene scene in Scenes.LiveScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                CollectTag(root, tag, found);
            }
        }

        return found;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in Scenes.LiveScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        var buffer = new List<T>();
        foreach (Scene scene in Scenes.LiveScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                root.GetComponentsInChildren(buffer, includeInactive);
                found.AddRange(buffer);
            }
        }

        return found;
    }

    /// <summary>Every live object of the active scene and the survivors, parents before children.</summary>
    public void CollectLiveObjects(List<GameObject> into)
    {
        into.Clear();
        foreach (Scene scene in Scenes.LiveScenes)
        {
            foreach (GameObject root in scene.Roots)
            {
                CollectLive(root, into);
            }
        }
    }

    private static void CollectLive(GameObject gameObject, List<GameObject> into)
    {
        if (!gameObject.IsLive)
        {
            return;
        }

        into.Add(gameObject);
        foreach (Transform child in gameObject.Transform.Children)
        {
            CollectLive(child.GameObject, into);
        }
    }

    private static GameObject? FindTagIn(GameObject gameObject, string tag)
    {
        if (!gameObject.ActiveInHierarchy || !gameObject.IsAlive)
        {
            return null;
        }

        if (gameObject.Tag == tag)
        {
            return gameObject;
        }

        foreach (Transform child in gameObject.Transform.Children)
        {
            GameObject? found = FindTagIn(child.GameObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectTag(GameObject gameObject, string tag, List<GameObject> into)
    {
        if (!gameObject.ActiveInHierarchy || !gameObject.IsAlive)
        {
            return;
        }

        if (gameObject.Tag == tag)
        {
            into.Add(gameObject);
        }

        foreach (Transform child in gameObject.Transform.Children)
        {
            CollectTag(child.GameObject, tag, into);
        }
    }

    // ---- enable, disable, wake ----

    internal void ObjectWentLive(GameObject gameObject)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count && gameObject.IsLive; i++)
        {
            Component component = components[i];
            if (!component.IsAlive)
            {
                continue;
            }

            if (!component.Awoken)
            {
                WakeComponent(component);
            }
            else if (component is Behaviour { Enabled: true } behaviour)
            {
                EnableBehaviour(behaviour);
            }
        }
    }

    internal void ObjectWentDormant(GameObject gameObject)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                DisableBehaviour(behaviour);
                behaviour.StopAllRoutines();
            }
        }
    }

    internal void WakeComponent(Component component)
    {
        component.Awoken = true;
        if (component is not Behaviour behaviour)
        {
            return;
        }

        try
        {
            behaviour.Awake();
        }
        catch (Exception exception)
        {
            ReportHookException(exception, behaviour, "Awake");
        }

        if (behaviour.IsAlive && behaviour.Enabled && behaviour.GameObject.IsLive)
        {
            EnableBehaviour(behaviour);
        }
    }

    internal void EnableBehaviour(Behaviour behaviour)
    {
        if (behaviour.HookEnabled)
        {
            return;
        }

        behaviour.HookEnabled = true;
        try
        {
            behaviour.OnEnable();
        }
        catch (Exception exception)
        {
            ReportHookException(exception, behaviour, "OnEnable");
        }

        if (!behaviour.HookEnabled)
        {
            return;
        }

        HookMask hooks = behaviour.Hooks;
        if ((hooks & HookMask.Update) != 0)
        {
            updateList.Add(behaviour);
        }

        if ((hooks & HookMask.FixedUpdate) != 0)
        {
            fixedList.Add(behaviour);
        }

        if ((hooks & HookMask.LateUpdate) != 0)
        {
            lateList.Add(behaviour);
        }

        if (!behaviour.Started && !behaviour.PendingStart)
        {
            behaviour.PendingStart = true;
            pendingStarts.Add(behaviour);
        }
    }

    internal void DisableBehaviour(Behaviour behaviour)
    {
        if (!behaviour.HookEnabled)
        {
            return;
        }

        behaviour.HookEnabled = false;
        updateList.Remove(behaviour);
        fixedList.Remove(behaviour);
        lateList.Remove(behaviour);
        try
        {
            behaviour.OnDisable();
        }
        catch (Exception exception)
        {
            ReportHookException(exception, behaviour, "OnDisable");
        }
    }

    internal void NotifyLayerChanged(GameObject gameObject)
    {
        foreach (RuntimeSystem system in phases[(int)SystemPhase.LayerChanged])
        {
            system.LayerChanged(this, gameObject);
        }
    }

    internal void NotifyParentChanged(GameObject gameObject)
    {
        foreach (RuntimeSystem system in phases[(int)SystemPhase.ParentChanged])
        {
            system.ParentChanged(this, gameObject);
        }
    }

    internal void ReportHookException(Exception exception, Behaviour? behaviour, string hook)
    {
        string where = behaviour is null ? hook : $"{hook} of {behaviour}";
        Log.Error($"{where} threw {exception.GetType().Name}: {exception.Message}", exception);
        if (ExceptionPolicy == HookExceptionPolicy.Rethrow)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
    }
}

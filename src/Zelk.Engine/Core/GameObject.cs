using Zelk.Engine.Scenes;

namespace Zelk.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform and its components.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private int layer;

    /// <summary>Creates an active root object in the current runtime's active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread"), name, null)
    {
    }

    internal GameObject(Runtime runtime, string name, Scene? scene, bool startInactive = false)
    {
        Runtime = runtime;
        Name = name;
        activeSelf = !startInactive;
        Scene = scene ?? runtime.Scenes.SceneForNewObjects;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene.AddRoot(this);
        activeInHierarchy = activeSelf;
        IsLive = activeSelf && Scene.IsLive;
        if (IsLive)
        {
            Transform.Awoken = true;
        }
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics and query layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Runtime.Log.Error($"Layer {value} is out of range 0-31 for {Name}; kept {layer}");
                return;
            }

            if (layer != value)
            {
                layer = value;
                Runtime.NotifyLayerChanged(this);
            }
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>False once destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Set when a destruction is pending for the end of the frame.</summary>
    public bool IsBeingDestroyed { get; internal set; }

    /// <summary>Set while the engine tears the object down: hooks called then can no longer wake it or move it.</summary>
    internal bool IsDestroying { get; set; }

    /// <summary>Active in hierarchy, alive and in a scene that runs: the state in which hooks are called.</summary>
    internal bool IsLive { get; private set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Bumped whenever a component is added or removed, so caches of look-ups know to refresh.</summary>
    public int ComponentsVersion { get; private set; }

    /// <summary>Null-safe liveness test for fields that may hold a destroyed object.</summary>
    public static bool Alive(GameObject? gameObject) => gameObject is { IsAlive: true };

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshHierarchyState();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }

        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component, bool wake = true)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}");
        }

        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        if (wake && IsLive)
        {
            Runtime.WakeComponent(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match && component.IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        CollectOwn(found);
        return found.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy)
            {
                continue;
            }

            T? found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    /// <summary>Sets the flag without running hooks; copies set it before they wake.</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void RemoveComponentInternal(Component component)
    {
        components.Remove(component);
        ComponentsVersion++;
    }

    internal int SceneRootIndex() => Scene.IndexOfRoot(this);

    internal void OnParentChanged(Transform? oldParent)
    {
        Transform? parent = Transform.Parent;
        if (oldParent is null)
        {
            Scene.RemoveRoot(this);
        }

        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            SetSceneRecursive(parent.GameObject.Scene);
        }

        RefreshHierarchyState();
        Runtime.NotifyParentChanged(this);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy and liveness for this subtree and fires enable/disable hooks where they changed.</summary>
    internal void RefreshHierarchyState()
    {
        Transform? parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent is null || parent.GameObject.activeInHierarchy);
        bool live = activeInHierarchy && IsAlive && !IsDestroying && Scene.IsLive;
        if (live != IsLive)
        {
            IsLive = live;
            if (live)
            {
                Runtime.ObjectWentLive(this);
            }
            else
            {
                Runtime.ObjectWentDormant(this);
            }
        }

        // Hooks above may have re-parented children; walk a snapshot.
        int count = Transform.ChildCount;
        if (count == 0)
        {
            return;
        }

        Transform[] snapshot = Transform.Children.ToArray();
        foreach (Transform child in snapshot)
        {
            if (child.Parent == Transform)
            {
                child.GameObject.RefreshHierarchyState();
            }
        }
    }

    internal void MarkDormantForDestroy()
    {
        if (IsLive)
        {
            IsLive = false;
            Runtime.ObjectWentDormant(this);
        }
    }

    private void CollectOwn<T>(List<T> found) where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match && component.IsAlive)
            {
                found.Add(match);
            }
        }
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        CollectOwn(found);
        foreach (Transform child in Transform.Children)
        {
            child.GameObject.CollectInChildren(found, includeInactive);
        }
    }
}

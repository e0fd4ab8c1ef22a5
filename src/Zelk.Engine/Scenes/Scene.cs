using Zelk.Engine.Core;

namespace Zelk.Engine.Scenes;

/// <summary>A set of root objects loaded together. Templates live in a scene that never runs.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex, bool isLive)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLive = isLive;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes outside it (templates, survivors, named dev scenes).</summary>
    public int BuildIndex { get; }

    /// <summary>Whether objects in this scene get hooks.</summary>
    public bool IsLive { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> Roots => roots;

    public int RootCount => roots.Count;

    public override string ToString() => Name;

    internal void AddRoot(GameObject gameObject)
    {
        if (!roots.Contains(gameObject))
        {
            roots.Add(gameObject);
        }
    }

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal int IndexOfRoot(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void MoveRoot(GameObject gameObject, int index)
    {
        if (roots.Remove(gameObject))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
    }
}

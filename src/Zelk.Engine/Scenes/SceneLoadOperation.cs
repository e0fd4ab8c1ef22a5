using Zelk.Engine.Core;

namespace Zelk.Engine.Scenes;

/// <summary>
/// A background scene load. Progress climbs to 0.9 while the scene prepares; with activation
/// allowed, the swap happens at the end of a frame and progress reaches 1. A routine may wait on it.
/// </summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneDefinition definition, int buildIndex)
    {
        Definition = definition;
        BuildIndex = buildIndex;
    }

    public SceneDefinition Definition { get; }

    internal int BuildIndex { get; }

    internal IEnumerator<float>? Preparation { get; set; }

    internal bool Prepared { get; set; }

    public string SceneName => Definition.Name;

    /// <summary>0 to 0.9 while preparing, 0.9 while waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and keeps the current scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, after the new scene is built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

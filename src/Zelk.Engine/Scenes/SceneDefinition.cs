using Zelk.Engine.Core;

namespace Zelk.Engine.Scenes;

/// <summary>
/// How to build a scene: an optional preparation that reports progress over several frames
/// (content synthesis, layout) and the build that creates the scene's objects.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Runtime> build, Func<Runtime, IEnumerable<float>>? prepare = null)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("A scene needs a name", nameof(name));
        }

        Name = name;
        Build = build;
        Prepare = prepare;
    }

    public string Name { get; }

    /// <summary>Creates the scene's objects; they land in the scene being loaded.</summary>
    public Action<Runtime> Build { get; }

    /// <summary>Work done before the swap, one step a frame; each step yields progress in [0, 1].</summary>
    public Func<Runtime, IEnumerable<float>>? Prepare { get; }
}

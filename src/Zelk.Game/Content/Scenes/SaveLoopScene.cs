using Zelk.Engine.Core;
using Zelk.Engine.Scenes;
using Zelk.Game.Content.Scenes.Tools;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// A development scene with nothing to see: it saves the player record every frame, as fast as
/// the disk allows, so a test can kill the game at any moment of a save and check what is left.
/// </summary>
public static class SaveLoopScene
{
    public const string Name = "save-loop";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Runtime runtime) => runtime.CreateObject("Save Loop").AddComponent<SaveLoop>();
}

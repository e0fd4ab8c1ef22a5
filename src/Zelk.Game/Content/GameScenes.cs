using Zelk.Engine.Core;
using Zelk.Engine.Scenes;
using Zelk.Game.Content.Scenes;

namespace Zelk.Game.Content;

/// <summary>The game's scenes and their order in the build list.</summary>
public static class GameScenes
{
    /// <summary>The battle and its menu; build index 0, which every reload of the game manager loads.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>Primitive shapes under a sun: a look at the renderer and the fly camera.</summary>
    public const string ShapesDemo = "shapes";

    /// <summary>The scene a plain start opens.</summary>
    public static string DefaultScene => GamePlay;

    /// <summary>Adds every scene to the runtime's build list, in build-index order.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.AddToBuildList(GamePlayScene.Definition);
        runtime.Scenes.AddToBuildList(new SceneDefinition(ShapesDemo, ShapesDemoScene.Build));

        // Demos and tools: loadable by name (--scene), outside the build list.
        runtime.Scenes.Register(PhysicsDemoScene.Definition);
        runtime.Scenes.Register(UiGalleryScene.Definition);
        runtime.Scenes.Register(ShowcaseScene.Definition);
        runtime.Scenes.Register(VehiclesScene.Definition);
    }
}

using Zelk.Engine.Core;
using Zelk.Engine.Scenes;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Flow;

namespace Zelk.Game.Content;

/// <summary>The game's scenes and their order in the build list.</summary>
public static class GameScenes
{
    /// <summary>The battle and its menu; build index 0, which every reload of the game manager loads.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>Primitive shapes under a sun: a look at the renderer and the fly camera.</summary>
    public const string ShapesDemo = "shapes";

    /// <summary>The start-up scene: the splash while the gameplay scene loads behind it.</summary>
    public const string Startup = GameLoaderStart.Loading;

    /// <summary>The scene a plain start opens.</summary>
    public static string DefaultScene => Startup;

    /// <summary>Every scene's name, build list first, in the order they are registered.</summary>
    public static IReadOnlyList<string> Names { get; } = All().Select(s => s.Scene.Name).ToArray();

    /// <summary>Adds every scene to the runtime's build list, in build-index order.</summary>
    public static void Register(Runtime runtime)
    {
        foreach ((SceneDefinition scene, bool inBuildList) in All())
        {
            if (inBuildList)
            {
                runtime.Scenes.AddToBuildList(scene);
            }
            else
            {
                runtime.Scenes.Register(scene);
            }
        }
    }

    private static IEnumerable<(SceneDefinition Scene, bool InBuildList)> All()
    {
        yield return (GamePlayScene.Definition, true);
        yield return (new SceneDefinition(ShapesDemo, ShapesDemoScene.Build), true);
        yield return (StartupScene.Definition, true);

        // Demos and tools: loadable by name (--scene), outside the build list.
        yield return (PhysicsDemoScene.Definition, false);
        yield return (UiGalleryScene.Definition, false);
        yield return (ShowcaseScene.Definition, false);
        yield return (VehiclesScene.Definition, false);
        yield return (ServicesDemoScene.Definition, false);
        yield return (SaveLoopScene.Definition, false);
        yield return (RangeScene.Definition, false);
        yield return (EconomyDemoScene.Definition, false);
    }
}

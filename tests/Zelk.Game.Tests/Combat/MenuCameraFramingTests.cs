/*
 * Checks the framing of the menu camera by projecting the hero to the screen and comparing him
 * with the menu's buttons, then follows the rig's distance from menu to match and back.
 * BattleFixture supplies the runtime, the host and the calls that start a match or reload.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Tests.Battle;
using Zelk.Game.UI;
using Zelk.Kit.Cameras;
using Camera = Zelk.Engine.Rendering.Camera;

namespace Zelk.Game.Tests.Combat;

/// <summary>The main menu shows the hero full length in the open middle of the screen; a match brings the battle camera back.</summary>
[Collection(BattleCollection.Name)]
public sealed class MenuCameraFramingTests : IDisposable
{
    private readonly BattleFixture game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void In_the_main_menu_the_hero_stands_clear_of_every_button(int width, int height)
    {
        // The window size is set before the frames run, so that both camera and menu layout have
        // taken it up when they are measured.
        game.Runtime.ScreenSize = new Vector2(width, height);
        game.Host.StepFrames(3);
        Camera camera = Camera.Main(game.Runtime)!;
        Vector3 feet = game.Manager.Player!.Position;
        Assert.True(WorldProjection.WorldToScreen(camera, feet, game.Runtime.ScreenSize, out Vector2 sole, out _));
        Assert.True(WorldProjection.WorldToScreen(camera, feet + new Vector3(0f, 1.7f, 0f), game.Runtime.ScreenSize, out Vector2 crown, out _));

        // Tall enough to be seen at a glance, and inside the window.
        Assert.InRange(sole.Y - crown.Y, 0.25f * height, 0.6f * height);
        // Screen y grows downwards, so the head has the smaller value. In a window 720 high he
        // must span 180 to 432 pixels.
        Assert.InRange(crown.Y, 0f, sole.Y);
        Assert.InRange(sole.Y, 0f, height);

        // Head, waist and feet: none behind a button of the menu.
        Button[] buttons = ZelkUIManager.Instance!.UIMenu!.GetComponentsInChildren<Button>();
        // With an empty list the checks below would pass without testing anything.
        Assert.NotEmpty(buttons);
        foreach (Vector2 point in new[] { crown, (crown + sole) / 2f, sole })
        {
            Assert.DoesNotContain(buttons, b => b.RectTransform.ScreenBounds.Contains(point));
        }
    }

    [Fact]
    public void A_match_brings_back_the_battle_camera_and_the_menu_after_it_the_close_one()
    {
        CameraController rig = Camera.Main(game.Runtime)!.GetComponent<CameraController>()!;
        game.Host.StepFrames(1);
        // The menu distance is recorded, not written as a number, so the last check asks only that
        // the same framing returns.
        float menuDistance = rig.Distance;

        game.Play(GameMode.Vs100, 0);
        game.Host.StepFrames(2);
        Assert.Equal(13f, rig.Distance);
        Assert.Equal(4f, rig.LookAhead);
        Assert.True(menuDistance < rig.Distance);

        game.Reload();
        // The reload brings a new main camera, so the rig is fetched again; the old reference
        // would still show the match's settings.
        rig = Camera.Main(game.Runtime)!.GetComponent<CameraController>()!;
        game.Host.StepFrames(1);
        Assert.Equal(menuDistance, rig.Distance);
    }
}

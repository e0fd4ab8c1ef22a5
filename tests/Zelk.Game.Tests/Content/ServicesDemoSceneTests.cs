/*
 * Clicks the buttons of the services demo page and checks that the ad network and the store behind
 * them respond, with no errors logged.
 */
using Zelk.Engine.UI;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Content;

public sealed class ServicesDemoSceneTests
{
    [Fact]
    public void The_services_page_shows_each_format_and_its_buttons_drive_the_real_services()
    {
        using var game = new ServicesFixture();
        game.Runtime.Scenes.LoadScene(ServicesDemoScene.Name);
        game.RunUntil(2);
        ServicesDemo demo = game.Runtime.FindObjectOfType<ServicesDemo>()!;
        Assert.Contains("Interstitial: ready", demo.Status!.Value);

        game.Runtime.Find("Canvas/Buttons/Rewarded")!.GetComponent<Button>()!.Click();
        Assert.Equal("Showing…", demo.Result);
        // RunUntil takes a point in time, not a duration, so the length of the rewarded ad is
        // added to the current time, with half a second to spare.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + game.Network.Settings.RewardedSeconds + 0.5);
        Assert.Equal("Reward earned", demo.Result);

        game.Runtime.Find("Canvas/Buttons/Banner")!.GetComponent<Button>()!.Click();
        Assert.True(game.Network.IsBannerShowing(game.Manager.BannerUnit));
        game.Runtime.Find("Canvas/Buttons/Buy")!.GetComponent<Button>()!.Click();
        Assert.Equal("Store", game.Bridge.iap!.Dialog!.TitleText);
        game.Log.AssertNoErrors();
    }
}

/*
 * Checks when the privacy question is put to the player and how the start of the ad network waits
 * for the answer. Each test builds its own ServicesFixture, prepares the settings or the splash
 * flag, starts the services or the gameplay scene, and steps frames before it reads the dialog,
 * the stored answer and the network. Whether Start asks at all follows from skipSplash, which the
 * fixture turns into askForConsent.
 */
using Zelk.Game.Services;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Services;

public sealed class ConsentTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_first_start_asks_for_consent_and_ads_start_only_once_it_is_answered(bool accept, int stored)
    {
        using var game = new ServicesFixture(skipSplash: false);
        game.Start();
        // Three seconds pass unanswered, so the uninitialized network below cannot be put down to
        // too few frames.
        game.RunUntil(3);
        ServiceDialog dialog = game.Bridge.consent!.Dialog!;

        Assert.True(dialog.IsOpen);
        Assert.Equal("Your privacy", dialog.TitleText);
        Assert.False(game.Network.IsInitialized);
        Assert.True(game.Bridge.isHaveGDPR);
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "GDPR require");

        if (accept)
        {
            dialog.Confirm();
        }
        else
        {
            dialog.Cancel();
        }

        game.RunUntil(5);
        // The default of -1 tells a missing answer from a stored refusal, which is 0.
        Assert.Equal(stored, game.Runtime.Settings!.GetInt(ConsentService.AnswerSetting, -1));
        Assert.True(game.Bridge.gdpr!.ShowGDPRPopupDone);
        Assert.True(game.Network.IsInitialized);
        Assert.True(game.Manager.isAvailableVideo());
    }

    [Fact]
    public void An_answered_question_is_not_asked_again_but_the_privacy_entry_reopens_it()
    {
        using var game = new ServicesFixture(skipSplash: false);
        // Stored before Start, so the services find an answer when they are built.
        game.Runtime.Settings!.SetInt(ConsentService.AnswerSetting, 1);
        game.Start();
        game.Host.StepFrames(3);
        ServiceDialog dialog = game.Bridge.consent!.Dialog!;
        Assert.False(dialog.IsOpen);
        Assert.True(game.Network.IsInitialized);

        game.Bridge.ShowPrivacyOptions();
        Assert.True(dialog.IsOpen);
        dialog.Cancel();
        Assert.Equal(0, game.Runtime.Settings.GetInt(ConsentService.AnswerSetting, -1));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_development_run_or_a_start_straight_in_the_game_leaves_the_question_for_later_and_starts_the_ads(bool skipSplash, bool straightIn)
    {
        // Each row has one reason not to ask: a skipped splash, or a gameplay scene loaded without
        // calling Start.
        using var game = new ServicesFixture(skipSplash);
        if (straightIn)
        {
            game.StartGamePlay();
        }
        else
        {
            game.Start();
        }

        game.Host.StepFrames(3);

        Assert.False(game.Bridge.consent!.Dialog!.IsOpen);
        Assert.False(game.Runtime.Settings!.HasKey(ConsentService.AnswerSetting));
        Assert.True(game.Network.IsInitialized);
    }
}

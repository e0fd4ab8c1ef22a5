using System.Collections;
using Zelk.Engine.Core;

namespace Zelk.Game.Services;

/// <summary>What the consent step tells the consent service about the player.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, IReadOnlyList<string>? TestDeviceIds = null);

/// <summary>
/// The desktop game's consent service: on the first normal start it asks whether ads may be
/// personalised and stores the answer ("ConsentAnswer": 1 yes, 0 no); the settings screen's
/// privacy entry asks again. Development runs (--skip-splash, or started straight in a scene)
/// leave the question for the next normal start, and their ads are not personalised.
/// </summary>
public sealed class ConsentService : Behaviour
{
    public const string AnswerSetting = "ConsentAnswer";

    public ServiceDialog? Dialog;

    /// <summary>Whether the player may be asked at start; false in development runs.</summary>
    public bool AskAtStart = true;

    /// <summary>The desktop game always offers the privacy entry in its settings.</summary>
    public bool PrivacyOptionsRequired => true;

    /// <summary>The stored answer: true (personalised ads), false (not), or null when never asked.</summary>
    public bool? Answer => Runtime.Settings is { } settings && settings.HasKey(AnswerSetting) ? settings.GetInt(AnswerSetting, 0) == 1 : null;

    public ConsentRequestParameters? LastRequest { get; private set; }

    /// <summary>Updates what is known about the player's consent; <paramref name="onUpdated"/> gets an error text or null, on the next frame.</summary>
    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        LastRequest = parameters;
        StartRoutine(NextFrame(() => onUpdated(null)));
    }

    /// <summary>Asks the question if it has no answer yet (and may be asked now); <paramref name="onDone"/> runs when it is answered or not needed.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<string?> onDone)
    {
        if (Answer is not null)
        {
            onDone(null);
            return;
        }

        if (!AskAtStart)
        {
            Runtime.Log.Info("Consent question left for the next normal start; ads are not personalised");
            onDone(null);
            return;
        }

        ShowPrivacyOptionsForm(onDone);
    }

    /// <summary>Asks the question again (the settings screen's privacy entry) and stores the new answer.</summary>
    public void ShowPrivacyOptionsForm(Action<string?>? onDone = null)
    {
        if (Dialog is null)
        {
            onDone?.Invoke("No consent dialog in this run");
            return;
        }

        Dialog.Open(
            "Your privacy",
            "Zelk Warfront is free thanks to ads. May our ad partners use data from this computer to pick ads that suit you? Either way you get the same game, and you can change this in Settings.",
            "Accept",
            () => Store(true, onDone),
            "Decline",
            () => Store(false, onDone));
    }

    private void Store(bool accepted, Action<string?>? onDone)
    {
        if (Runtime.Settings is null)
        {
            onDone?.Invoke("No settings store: the answer can't be kept");
            return;
        }

        Runtime.Settings.SetInt(AnswerSetting, accepted ? 1 : 0);
        Runtime.Log.Info(accepted ? "Consent given: personalised ads" : "Consent declined: ads are not personalised");
        onDone?.Invoke(null);
    }

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }
}

using Zelk.Engine.Core;
using Zelk.Game.Flow;

namespace Zelk.Game.Services;

/// <summary>
/// The consent step that must finish before ads start: it updates what is known of the player's
/// consent, asks the question if needed, and then starts the ads on the next frame.
/// </summary>
public sealed class GDPRScript : Behaviour
{
    /// <summary>Set once the consent step has handed over to the ads.</summary>
    public bool ShowGDPRPopupDone;

    public ConsentService? Consent;

    /// <summary>Uses the consent service's debug settings (test devices).</summary>
    private bool test;

    public bool Test
    {
        get => test;
        set => test = value;
    }

    // Built beside this script on the services object; the analytics bridge asks for consent from its own start, after this one.
    [NotCopied]
    private PellixBridge? bridge;

    [NotCopied]
    private ApplovinBridge? ads;

    protected override void Start()
    {
        bridge = Needed.Manager(this, PellixBridge.Instance, "the settings never offer to reopen the privacy choice");
        ads = Needed.Manager(this, ApplovinBridge.Instance, "ads are not started after the consent step");
    }

    public void CallGDPR()
    {
        if (Consent is null)
        {
            Runtime.Log.Error("No consent service: ads start without asking");
            Invoke(nameof(InitADS), Time.DeltaTime);
            return;
        }

        IReadOnlyList<string>? devices = test ? ServicesConfig.Current(Runtime.Settings).ConsentTestDevices : null;
        Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(false, devices), OnConsentInfoUpdated);
        bool required = Consent.PrivacyOptionsRequired;
        if (bridge is not null)
        {
            bridge.isHaveGDPR = required;
        }

        Runtime.Log.Info(required ? "GDPR require" : "Not GDPR require");
    }

    private void OnConsentInfoUpdated(string? consentError)
    {
        if (consentError is not null)
        {
            Runtime.Log.Warning(consentError);
            Invoke(nameof(InitADS), Time.DeltaTime);
            return;
        }

        Consent!.LoadAndShowConsentFormIfRequired(formError =>
        {
            Invoke(nameof(InitADS), Time.DeltaTime);
            if (formError is not null)
            {
                Runtime.Log.Warning(formError);
            }
        });
    }

    public void InitADS()
    {
        ShowGDPRPopupDone = true;
        ads?.InitAds();
    }
}

using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Automation;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.Services;

/// <summary>
/// How the local ads look: a full-screen card with a countdown for interstitials, rewarded videos
/// and the app-open card, and a strip at the bottom for the banner. An interstitial can be closed
/// once its countdown ends; a rewarded video can be closed at any time but pays only when watched
/// to the end. Without a window (or with <see cref="AutoClose"/>) an ad closes itself when it ends.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public GameObject? Card;
    public Text? Title;
    public Text? Body;
    public Text? Countdown;
    public Image? Progress;
    public Button? CloseButton;
    public Text? CloseLabel;
    public Image? BannerStrip;

    /// <summary>Ads end by themselves after their length (runs without a window).</summary>
    public bool AutoClose;

    /// <summary>Without a window nobody closes a finished ad, unless the run replays one played in the window: there the recorded click does.</summary>
    public static bool ClosesByItself(Runtime runtime) => runtime.Headless && !InputReplay.ReplaysWindowRun(runtime);

    private AdFormat format;
    private float length;
    private float elapsed;
    private bool showing;
    private Action<bool>? finished;
    private int shownSecondsLeft = -1;

    public bool IsShowingCard => showing;

    public AdFormat ShowingFormat => format;

    /// <summary>Seconds of the current ad still to run.</summary>
    public float Remaining => Math.Max(0f, length - elapsed);

    /// <summary>Builds the ad card and the banner strip on <paramref name="canvas"/>, both hidden.</summary>
    public static AdOverlay Build(Canvas canvas)
    {
        AdOverlay overlay = canvas.GameObject.AddComponent<AdOverlay>();
        // The banner first: a full-screen ad covers it.
        overlay.BannerStrip = UiFactory.CreateImage(canvas.Transform, "Banner", UiSprites.White, Color.Clear);
        Image inner = UiFactory.CreatePanel(overlay.BannerStrip.Transform, "Ad", Color.FromHex("#F4F1E8FF"));
        inner.RectTransform.Stretch(4, 4, 4, 4);
        Text label = UiFactory.CreateText(inner.Transform, "Text", "Zelk Warfront  ·  test banner (local)", 26f, Color.FromHex("#25303D"));
        label.RectTransform.Stretch(10, 4, 10, 4);
        label.BestFit = true;
        label.MinSize = 12f;
        label.MaxSize = 26f;
        overlay.BannerStrip.GameObject.SetActive(false);

        (Image backdrop, Image panel, overlay.Title, overlay.Body) = ServiceCard.Build(
            canvas, "AdCard", new Color(0.02f, 0.03f, 0.05f, 0.94f), new Vector2(1000f, 600f), 64f, 34f, new Vector2(0f, 70f), new Vector2(860f, 150f));
        overlay.Card = backdrop.GameObject;
        overlay.Countdown = UiFactory.CreateText(panel.Transform, "Countdown", "", 40f, Color.FromHex("#FFD34D"));
        overlay.Countdown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(860f, 60f));
        Image track = UiFactory.CreateImage(panel.Transform, "ProgressTrack", UiSprites.White, UiFactory.TrackColor);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -85f), new Vector2(800f, 18f));
        overlay.Progress = UiFactory.CreateImage(track.Transform, "ProgressFill", UiSprites.White, UiFactory.FillColor, ImageType.Filled);
        overlay.Progress.RectTransform.Stretch();
        overlay.CloseButton = UiFactory.CreateButton(panel.Transform, "Close", "Close", new Vector2(420f, 96f), overlay.Close);
        overlay.CloseButton.IsCancel = true;
        overlay.CloseButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(420f, 96f));
        overlay.CloseLabel = overlay.CloseButton.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        backdrop.GameObject.SetActive(false);

        return overlay;
    }

    /// <summary>Shows a full-screen ad for <paramref name="seconds"/>; <paramref name="onFinished"/> gets whether it was watched to the end.</summary>
    public void ShowCard(AdFormat adFormat, float seconds, Action<bool> onFinished)
    {
        format = adFormat;
        length = Math.Max(0f, seconds);
        elapsed = 0f;
        finished = onFinished;
        showing = true;
        shownSecondsLeft = -1;
        if (Title is not null && Body is not null)
        {
            (Title.Value, Body.Value) = adFormat switch
            {
                AdFormat.Rewarded => ("Rewarded video", "Watch to the end to collect your reward. Closing early forfeits it."),
                AdFormat.AppOpen => ("Welcome back to Zelk Warfront", "A short word from our sponsors, then straight back to the battle."),
                _ => ("Advertisement", "A short break between battles. This is a local test ad; nothing was downloaded."),
            };
        }

        Card?.SetActive(true);
        Refresh();
    }

    public void ShowBanner(float width, Color background, BannerPosition position)
    {
        if (BannerStrip is null)
        {
            return;
        }

        BannerStrip.Color = background;
        float y = position == BannerPosition.TopCenter ? -40f : 40f;
        BannerStrip.RectTransform.Place(new Vector2(0.5f, position == BannerPosition.TopCenter ? 1f : 0f), new Vector2(0f, y), new Vector2(width, 70f));
        BannerStrip.GameObject.SetActive(true);
    }

    public void HideBanner() => BannerStrip?.GameObject.SetActive(false);

    /// <summary>The close button: ends a rewarded video at once (without its reward), an interstitial only once its time is up.</summary>
    public void Close()
    {
        if (!showing || (format != AdFormat.Rewarded && elapsed < length))
        {
            return;
        }

        showing = false;
        Card?.SetActive(false);
        Action<bool>? done = finished;
        finished = null;
        done?.Invoke(elapsed >= length);
    }

    protected override void Update()
    {
        if (!showing)
        {
            return;
        }

        elapsed = Math.Min(length, elapsed + Time.UnscaledDeltaTime);
        Refresh();
        if (elapsed >= length && (AutoClose || ClosesByItself(Runtime)))
        {
            Close();
        }
    }

    private void Refresh()
    {
        bool done = elapsed >= length;
        int left = (int)MathF.Ceiling(length - elapsed);
        if (Progress is not null)
        {
            Progress.FillAmount = length > 0 ? elapsed / length : 1f;
        }

        // The texts change once a second: no new strings in the frames between.
        if (left == shownSecondsLeft)
        {
            return;
        }

        shownSecondsLeft = left;
        if (Countdown is not null)
        {
            Countdown.Value = format == AdFormat.Rewarded
                ? done ? "Reward earned!" : $"Reward in {left} s"
                : done ? "" : $"Ad ends in {left} s";
        }

        if (CloseButton is not null && CloseLabel is not null)
        {
            CloseButton.Interactable = done || format == AdFormat.Rewarded;
            CloseLabel.Value = done ? format == AdFormat.Rewarded ? "Collect and close" : "Close" : format == AdFormat.Rewarded ? "Skip (no reward)" : $"Close in {left}";
        }
    }
}

/*
 * Builds the splash canvas in code and keeps its bar and caption in step with the gameplay scene's
 * load. Build puts the component on a new canvas, creates the pictures and texts, and stores those
 * that matter later in the public fields. Update then reads the current load from GameLoaderStart
 * every frame and turns it into a fill amount and a caption. It only watches the load: starting it
 * and leaving the splash happen elsewhere.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>
/// The splash: the game's name, a tip, and a progress bar that follows the real background load
/// of the gameplay scene (the sounds' synthesis is most of it).
/// </summary>
public sealed class SplashScreen : Behaviour
{
    public Image? ProgressFill;
    public Text? Caption;
    public Text? Tip;

    /// <summary>
    /// -1 matches no real percentage, so the first Update writes the caption even at 0%.
    /// </summary>
    private int shownPercent = -1;

    /// <summary>The share of the load shown by the bar, 0-1.</summary>
    public float ShownProgress { get; private set; }

    public static SplashScreen Build(Runtime runtime, IReadOnlyList<string> tips)
    {
        Canvas canvas = UiFactory.CreateCanvas(runtime, "Splash");
        SplashScreen splash = canvas.GameObject.AddComponent<SplashScreen>();
        Image background = UiFactory.CreateImage(canvas.Transform, "Background", UiSprites.White, Color.FromHex("#101A28"));
        background.RectTransform.Stretch();
        Image band = UiFactory.CreateImage(canvas.Transform, "Band", UiSprites.White, Color.FromHex("#1C2E47"));
        band.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(1920f, 330f));

        Text title = UiFactory.CreateText(canvas.Transform, "Title", "ZELK WARFRONT", 150f, Color.FromHex("#F2C14E"));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 160f), new Vector2(1700f, 190f));
        title.OutlineWidth = 4f;
        title.OutlineColor = Color.FromHex("#3A2300");
        Text subtitle = UiFactory.CreateText(canvas.Transform, "Subtitle", "Hold the line. Take the field.", 44f, Color.FromHex("#C9D6E8"));
        subtitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(1400f, 70f));

        // The run's seed picks the tip, so the same seed and list give the same one: seed 17 with
        // 5 tips takes index 2. The count check also keeps an empty list from causing a division
        // by zero.
        splash.Tip = UiFactory.CreateText(canvas.Transform, "Tip", tips.Count > 0 ? tips[(int)(runtime.Random.Seed % (ulong)tips.Count)] : "", 34f, Color.FromHex("#8FA3BF"));
        splash.Tip.Wrap = true;
        splash.Tip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(1500f, 100f));

        Image track = UiFactory.CreateImage(canvas.Transform, "ProgressTrack", UiSprites.Panel, UiFactory.TrackColor, ImageType.Sliced);
        track.BorderScale = 0.4f;
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(1200f, 44f));
        splash.ProgressFill = UiFactory.CreateImage(track.Transform, "ProgressFill", UiSprites.White, UiFactory.FillColor, ImageType.Filled);
        // The inset of 6 units on each side leaves the track visible as a frame around the fill.
        splash.ProgressFill.RectTransform.Stretch(6, 6, 6, 6);
        splash.ProgressFill.FillAmount = 0f;
        splash.Caption = UiFactory.CreateText(canvas.Transform, "Caption", "Loading…", 36f, Color.White);
        splash.Caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(1200f, 60f));
        return splash;
    }

    protected override void Update()
    {
        // The load climbs to 0.9 while it prepares and waits there for the splash to end.
        float progress = GameLoaderStart.Current?.CurrentLoad is { } load ? Math.Clamp(load.Progress / 0.9f, 0f, 1f) : 0f;
        ShownProgress = progress;
        if (ProgressFill is not null)
        {
            ProgressFill.FillAmount = progress;
        }

        // The cast drops the fraction: a load at 0.45 gives 50%, and one at 0.899 gives 99%, not
        // 100%.
        int percent = (int)(progress * 100f);
        // Comparing whole percentages spares building a new string in frames where the text would
        // not change.
        if (Caption is not null && percent != shownPercent)
        {
            shownPercent = percent;
            Caption.Value = progress < 1f ? $"Loading the battlefield… {percent}%" : "Ready";
        }
    }
}

using System.Globalization;
using System.Numerics;
using Zelk.Engine.Audio;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Kit.Combat;

namespace Zelk.Game.Combat;

/// <summary>
/// The HUD's hit marker: it flashes when the hero's shots and cuts land on a listed tag and fades
/// out, and (with <see cref="ShowDamage"/>) shows the damage over the spot that was hit, red for
/// a critical hit. The last enabled overlay
/// receives every hit.
/// </summary>
public sealed class HitMarkerEffect : Behaviour
{
    /// <summary>The run's last enabled overlay (a static field would be shared by every runtime in the process).</summary>
    public static HitMarkerEffect? instance => GameRun.Current.Singleton<HitMarkerEffect>();

    [NotCopied]
    private Image? HitImage;

    [NotCopied]
    private AudioSource? HitSound;

    public bool EnableHitEffect = true;

    public AudioClip? HitAudioClip;

    public string[] HitTags = [];

    public Color HitColor = new(1f, 1f, 1f, 1f);

    public float Speed = 5f;

    [NotCopied]
    private Color ClearWhite = new(1f, 1f, 1f, 0f);

    public bool ShowDamage;

    public AudioClip? CriticalDamageAudioClip;

    public Text? DamageText;

    public Text? Coin;

    public Image? CoinImg;

    public float CriticalHitMax = 50f;

    public float TextFadeSpeed = 3f;

    public Color NormalHitColor = new(1f, 1f, 1f, 1f);

    public Color CriticalHitColor = new(1f, 0f, 0f, 1f);

    [NotCopied]
    private Vector3 HitDamagePosition;

    [NotCopied]
    private float CurrentDamage;

    [NotCopied]
    private bool isCritical;

    /// <summary>Hits shown since the overlay was made.</summary>
    public int HitsShown { get; private set; }

    public Color MarkerColor => HitImage?.Color ?? ClearWhite;

    protected override void Awake()
    {
        HitSound = GetComponent<AudioSource>();
        HitImage = GetComponent<Image>();
        if (DamageText is not null)
        {
            DamageText.Color = new Color(0f, 0f, 0f, 0f);
        }
    }

    protected override void OnEnable()
    {
        GameRun.Of(Runtime).SetSingleton(this);
        HitFeedback.Of(Runtime).HitLanded += OnHit;
    }

    protected override void OnDisable() => HitFeedback.Of(Runtime).HitLanded -= OnHit;

    protected override void Start()
    {
        // The game's sound volume, whether or not the music manager is in this scene.
        if (HitSound is not null)
        {
            HitSound.Output = AudioSystem.For(Runtime).Mixer.Sound;
        }
    }

    private static void OnHit(HitReport hit) => HitCheck(hit.Tag, hit.Position, hit.Damage, hit.IsCritical);

    /// <summary>Shows a hit on an object tagged <paramref name="CollidedObjectTag"/>, once for every listed tag equal to it.</summary>
    public static void HitCheck(string CollidedObjectTag, Vector3 hitPosition, float Damage, bool IsCrit)
    {
        HitMarkerEffect? overlay = instance;
        if (overlay is null || !overlay.IsAlive)
        {
            return;
        }

        foreach (string tag in overlay.HitTags)
        {
            if (tag == CollidedObjectTag)
            {
                overlay.HitDamagePosition = hitPosition;
                overlay.CurrentDamage = Damage;
                overlay.isCritical = IsCrit;
                overlay.Hit();
            }
        }
    }

    public void Hit()
    {
        HitsShown++;
        if (HitImage is not null)
        {
            HitImage.Color = HitColor;
            if (HitSound is not null && HitAudioClip is not null)
            {
                HitSound.PlayOneShot(HitAudioClip);
            }
        }

        if (DamageText is not null)
        {
            DamageText.Value = ((int)CurrentDamage).ToString(CultureInfo.InvariantCulture);
            DamageText.Color = isCritical ? CriticalHitColor : NormalHitColor;
        }

        if (Coin is not null)
        {
            Coin.Color = NormalHitColor;
        }

        if (CoinImg is not null)
        {
            CoinImg.Color = NormalHitColor;
        }

        if (isCritical && CriticalDamageAudioClip is not null && HitSound is not null)
        {
            HitSound.Stop();
            HitSound.PlayOneShot(CriticalDamageAudioClip);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (HitImage is not null && EnableHitEffect)
        {
            HitImage.Color = Toward(HitImage.Color, ClearWhite, Speed * dt);
        }

        if (ShowDamage && DamageText is not null && Distance(DamageText.Color, ClearWhite) >= 1e-10f)
        {
            float f = TextFadeSpeed * dt;
            Place(DamageText.RectTransform, HitDamagePosition);
            if (CoinImg is not null && Coin is not null)
            {
                Place(Coin.RectTransform, HitDamagePosition);
                Coin.Color = Toward(Coin.Color, ClearWhite, f);
                CoinImg.Color = Toward(Coin.Color, ClearWhite, f);
            }

            DamageText.Color = Toward(DamageText.Color, ClearWhite, f);
        }
    }

    private void Place(RectTransform element, Vector3 world)
    {
        if (Camera.Main(Runtime) is { } camera && element.Transform.Parent?.GetComponent<RectTransform>() is { } parent
            && WorldProjection.WorldToScreen(camera, world, Runtime.ScreenSize, out Vector2 screen, out _))
        {
            element.AnchoredPosition = parent.ScreenToLocal(screen);
        }
    }

    /// <summary>Each call closes the fraction clamp(<paramref name="fraction"/>, 0, 1) of the gap to <paramref name="target"/>.</summary>
    public static Color Toward(Color from, Color target, float fraction)
    {
        float t = Math.Clamp(fraction, 0f, 1f);
        return new Color(from.R + ((target.R - from.R) * t), from.G + ((target.G - from.G) * t), from.B + ((target.B - from.B) * t), from.A + ((target.A - from.A) * t));
    }

    private static float Distance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// The chest reveal: the chest shakes and bursts open, the banner grows in, then the rewards
/// (Gold, Diamonds, then the weapon shards) grow and count up one after another, and the claim
/// button appears when the last one is done.
/// </summary>
public sealed class UIOpenChest : UIBase
{
    /// <summary>Pause between two rewards' reveals, seconds.</summary>
    public float TimeToWaitItem = 0.35f;

    public List<GameObject> ItemSpawn = new();

    public Image? Banner;

    public float DurationShowBanner = 0.3f;

    /// <summary>The claim button's image; hidden until every reward has shown.</summary>
    public Image? ClaimBtn;

    /// <summary>The chest that shakes and opens before the rewards show.</summary>
    public Image? ChestImage;

    /// <summary>How long the chest shakes before it opens, seconds.</summary>
    public float ShakeTime = 0.6f;

    /// <summary>The largest side of a reward's picture in its cell, in canvas units.</summary>
    public float MaxIconSize = 110f;

    [NotCopied]
    private Routine? revealing;

    /// <summary>Whether the reveal is still running (the claim button is not up yet).</summary>
    public bool Revealing => revealing is not null;

    [NotCopied]
    private MusicManager? music;

    [NotCopied]
    private GameAssetSprites? sprites;

    // The reveal is first shown after the scene is built, when the sounds and pictures are there.
    protected override void Awake()
    {
        music = Needed.Manager(this, MusicManager.Instance, "opening a chest makes no sound");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "the chest being opened is not pictured");
    }

    protected override void OnEnable()
    {
        StartRoutine(GrowBanner());
        foreach (GameObject item in ItemSpawn)
        {
            Runtime.Destroy(item);
        }

        music?.PlaySFX(ESoundName.open_chest);
        ItemSpawn.Clear();
        ClaimBtn?.GameObject.SetActive(false);
    }

    /// <summary>Shows which chest is being opened.</summary>
    public void SetChest(EChest chest)
    {
        if (ChestImage is not null && sprites is not null && (int)chest < sprites.Chest.Length)
        {
            ChestImage.Sprite = sprites.Chest[(int)chest];
        }
    }

    /// <summary>Adds one reward to the panel, hidden until the reveal reaches it.</summary>
    public void CreateItemReward(int quantity, Sprite? icon, bool IsWeapon)
    {
        if (Content is null || ItemTemplate is null)
        {
            return;
        }

        GameObject item = Runtime.Instantiate(ItemTemplate.GameObject, Content);
        ItemTemplate.GameObject.SetActive(false);
        item.SetActive(true);
        ItemSpawn.Add(item);
        if (item.Transform.FindChild("Icon")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = icon;
            Vector2 size = icon is null ? Vector2.Zero : new Vector2(icon.Width, icon.Height);
            size = IsWeapon ? size * 0.7f : size;

            // Never bigger than the cell's picture box, so the amount below stays clear of it.
            float largest = MathF.Max(size.X, size.Y);
            image.RectTransform.SizeDelta = largest > MaxIconSize ? size * (MaxIconSize / largest) : size;
        }

        if (item.Transform.FindChild("QuantityTxt")?.GetComponent<Text>() is { } text)
        {
            text.Value = quantity.ToString(CultureInfo.InvariantCulture);
        }

        if (item.GetComponent<UIItemWhenOpenChest>() is { } reward)
        {
            reward.HideInfo();
        }
        else
        {
            Runtime.Log.Error("error: " + item.Name + " null UIItemWhenOpenChest");
        }
    }

    public void ShowItem() => revealing = StartRoutine(Reveal());

    private IEnumerator Reveal()
    {
        int counted = 0;
        foreach (GameObject item in ItemSpawn)
        {
            if (item.GetComponent<UIItemWhenOpenChest>() is not { } reward)
            {
                Runtime.Log.Error("error: " + item.Name + " null UIItemWhenOpenChest");
                continue;
            }

            // The first two are the Gold and the Diamonds; the rest are shards.
            if (++counted >= 3)
            {
                reward.ShowShardIcon();
            }
        }

        yield return Shake();
        yield return new WaitSeconds(0.05f);
        foreach (GameObject item in ItemSpawn)
        {
            if (item.GetComponent<UIItemWhenOpenChest>() is not { } reward)
            {
                Runtime.Log.Error("error: " + item.Name + " null UIItemWhenOpenChest");
                continue;
            }

            reward.Count();
            yield return new WaitSeconds(TimeToWaitItem);
        }

        yield return new WaitSeconds(0.1f);
        ClaimBtn?.GameObject.SetActive(true);
        revealing = null;
    }

    // The chest rocks harder and harder, then pops bigger and fades as it opens.
    private IEnumerator Shake()
    {
        if (ChestImage is null)
        {
            yield break;
        }

        Transform chest = ChestImage.Transform;
        chest.LocalScale = Vector3.One;
        ChestImage.Color = ChestImage.Color.WithAlpha(1f);
        for (float t = 0f; t < ShakeTime; t += Time.DeltaTime)
        {
            float k = t / ShakeTime;
            chest.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 40f) * 0.2f * k);
            yield return WaitFrame.Instance;
        }

        chest.LocalRotation = Quaternion.Identity;
        for (float t = 0f; t < 0.2f; t += Time.DeltaTime)
        {
            float k = t / 0.2f;
            chest.LocalScale = new Vector3(1f + (0.4f * k));
            ChestImage.Color = ChestImage.Color.WithAlpha(1f - (0.75f * k));
            yield return WaitFrame.Instance;
        }
    }

    private IEnumerator GrowBanner()
    {
        if (Banner is null)
        {
            yield break;
        }

        Transform banner = Banner.Transform;
        Vector3 scale = banner.LocalScale == Vector3.Zero ? Vector3.One : banner.LocalScale;
        banner.LocalScale = Vector3.Zero;
        float t = 0f;
        while (t < DurationShowBanner)
        {
            banner.LocalScale = scale * Math.Clamp(t / DurationShowBanner, 0f, 1f);
            t += Time.DeltaTime;
            yield return WaitFrame.Instance;
        }

        banner.LocalScale = scale;
    }
}

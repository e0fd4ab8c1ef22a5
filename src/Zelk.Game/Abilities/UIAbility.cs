/*
 * Fills the ability slots before a match and sells what they offer. Start pairs the children of
 * Content with AbilityController.Abilities by index, and CreateItem dresses each slot and wires
 * its buttons. A press leads either through the Diamond check or through a reward ad, and both
 * routes end in Unlock and UnlockAbilityBtn. Unlock sets the flag on the Ability object held by
 * the controller, which AbilityController.BuildBlock later reads, so no purchase state is kept
 * here.
 */
using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.UI;

namespace Zelk.Game.Abilities;

/// <summary>
/// The abilities on offer before a match, one slot each: four for Diamonds, the air strike for a
/// watched reward ad. A bought slot shows "Selected" until the scene reloads.
/// </summary>
public sealed class UIAbility : UIBase
{
    /// <summary>
    /// Overwritten in Start with the children of Content, in child order; a slot's index is also
    /// its ability's index.
    /// </summary>
    public Transform[] Slots = [];

    [NotCopied]
    private AbilityController? abilities;

    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private ZelkUIManager? ui;

    [NotCopied]
    private ApplovinBridge? ads;

    [NotCopied]
    private PellixBridge? analytics;

    protected override void Start()
    {
        abilities = Needed.Manager(this, AbilityController.Instance, "no abilities are offered");
        game = Needed.Manager(this, ZelkGameManager.Instance, "abilities can't be bought with Diamonds");
        ui = Needed.Manager(this, ZelkUIManager.Instance, "short of Diamonds, the shop is not opened");
        ads = Needed.Manager(this, ApplovinBridge.Instance, "the air strike's reward ad can't be watched");
        analytics = Needed.Manager(this, PellixBridge.Instance, "watching the ability ad is not logged");
        if (Content is null || abilities is not { } controller)
        {
            return;
        }

        // The order of the children decides which ability each one shows, so reordering them in
        // the scene moves the offers.
        Slots = Enumerable.Range(0, Content.ChildCount).Select(Content.GetChild).ToArray();
        Sprite[] icons = Needed.Manager(this, GameAssetSprites.Instance, "the abilities show no icons")?.Abilities ?? [];
        // Stops at the shorter list: with five abilities and four children, index 4 (Boom) gets no
        // slot.
        for (int i = 0; i < controller.Abilities.Count && i < Slots.Length; i++)
        {
            Ability ability = controller.Abilities[i];
            CreateItem(i, i < icons.Length ? icons[i] : null, ability.name, ability.price, ability.des, ability.IsUnlock, ability.IsWatchAds);
        }
    }

    /// <summary>Fills slot <paramref name="Id"/> with an ability, its price and its buy or watch button.</summary>
    public void CreateItem(int Id, Sprite? icon, EAbility Ability, int price, string des, bool IsUnlock, bool IsWatchAd)
    {
        // The flag has no effect on the slot, which opens with its buy or watch button even for an
        // unlocked ability.
        _ = IsUnlock;
        Transform slot = Slots[Id];
        if (slot.FindChild("Icon")?.GetComponent<Image>() is { } image)
        {
            image.Sprite = icon;
        }

        if (slot.FindChild("Describle")?.GetComponent<Text>() is { } text)
        {
            text.Value = des;
        }

        GameObject? buy = slot.FindChild("BuyBtn")?.GameObject;
        GameObject? selected = slot.FindChild("Selected")?.GameObject;
        GameObject? watch = slot.FindChild("WatchAdBtn")?.GameObject;
        // All three are hidden first, so that only the one chosen below shows, whatever state the
        // scene left them in.
        buy?.SetActive(false);
        selected?.SetActive(false);
        watch?.SetActive(false);
        (IsWatchAd ? watch : buy)?.SetActive(true);
        if (buy?.Transform.FindChild("Text (TMP)")?.GetComponent<Text>() is { } priceText)
        {
            priceText.Value = price.ToString(CultureInfo.InvariantCulture);
        }

        if (buy?.GetComponent<Button>() is { } buyButton)
        {
            // Cleared first, so filling the same slot again doesn't leave two listeners that would
            // each take the price.
            buyButton.OnClick.RemoveAllListeners();
            buyButton.OnClick.AddListener(() => BuyWithDiamonds(Ability, price, buy, selected, watch));
        }

        if (watch?.GetComponent<Button>() is { } watchButton)
        {
            watchButton.OnClick.RemoveAllListeners();
            watchButton.OnClick.AddListener(() => BuyWithAd(Ability, buy, selected, watch));
        }
    }

    /// <summary>Marks the ability bought for the coming match.</summary>
    public void Unlock(EAbility EItemSupport)
    {
        if (abilities?.GetAbility(EItemSupport) is { } ability)
        {
            ability.IsUnlock = true;
        }
    }

    /// <summary>
    /// Hiding the buy button is what keeps a purchase single, since BuyWithDiamonds doesn't look at
    /// IsUnlock before charging.
    /// </summary>
    public static void UnlockAbilityBtn(GameObject? BuyBtn, GameObject? Selected, GameObject? WatchAdBtn)
    {
        BuyBtn?.SetActive(false);
        WatchAdBtn?.SetActive(false);
        Selected?.SetActive(true);
    }

    private void BuyWithDiamonds(EAbility ability, int price, GameObject? buy, GameObject? selected, GameObject? watch)
    {
        if (game is not { } manager)
        {
            return;
        }

        // The exact price is enough: 50 Diamonds buy an ability at 50, while 49 open the shop and
        // leave the slot unchanged.
        if (manager.PlayerData.Diamond < price)
        {
            ui?.ShowUIShopCash(EconomyView.Short(ECurrency.Diamond, price, manager.PlayerData.Diamond));
            return;
        }

        manager.UpdateDiamond(-price);
        Unlock(ability);
        UnlockAbilityBtn(buy, selected, watch);
    }

    // The air strike's slot reaches a real reward ad, as every other reward button does.
    private void BuyWithAd(EAbility ability, GameObject? buy, GameObject? selected, GameObject? watch)
    {
        Runtime.Log.Debug("Ability_Ads");
        // Only the first callback unlocks; the second is empty, so the watch button stays up for
        // another try.
        ads?.ShowRewarAdsApplovin(
            () =>
            {
                Unlock(ability);
                UnlockAbilityBtn(buy, selected, watch);
            },
            () => { });
        // Logged for the request itself, whether or not the reward is earned.
        analytics?.LogEvent("Ability_Ads");
    }
}

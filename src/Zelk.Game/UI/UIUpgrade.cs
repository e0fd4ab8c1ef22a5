using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// The hero's five stat upgrades: one row each with the current and the next value, a step for
/// its Gold price or for 10 Diamonds, and "Max" once every step is bought.
/// </summary>
public sealed class UIUpgrade : Behaviour
{
    /// <summary>The Diamond price of any step.</summary>
    public const int DiamondPrice = 10;

    public Transform? Content;

    public Transform? ItemTemplate;

    /// <summary>Says why a purchase was refused.</summary>
    public Text? Notice;

    private bool built;

    /// <summary>Builds the panel, its hidden row template and the screen under <paramref name="parent"/>.</summary>
    public static UIUpgrade Create(Transform parent)
    {
        (RectTransform panel, RectTransform content, Text notice) = EconomyView.CreatePanel(parent, "UIUpgrade", "Upgrades");
        RectTransform row = EconomyView.CreateRow(content.Transform, "ItemTemplate");
        EconomyView.RowText(row.Transform, "nameTxt", 40f, 420f);
        EconomyView.RowText(row.Transform, "valueTxt", 480f, 200f, 40f, UiPalette.Text, TextAnchor.MiddleCenter);
        EconomyView.RowText(row.Transform, "valueNextTxt", 690f, 210f, 40f, UiPalette.GoodText, TextAnchor.MiddleCenter);
        EconomyView.RowButton(row.Transform, "CoinBtn", "", 330f, 260f, UiPalette.Accent);
        EconomyView.RowButton(row.Transform, "DiamondBtn", DiamondPrice + " Diamonds", 40f, 260f, UiPalette.Special);
        Text max = EconomyView.RowText(row.Transform, "Max", 1000f, 460f, 44f, UiPalette.WarningText, TextAnchor.MiddleCenter);
        max.Value = "Max";
        UIUpgrade screen = panel.GameObject.AddComponent<UIUpgrade>();
        screen.Content = content.Transform;
        screen.ItemTemplate = row.Transform;
        screen.Notice = notice;
        return screen;
    }

    protected override void Start() => Build();

    /// <summary>Makes one row per stat of the record, once.</summary>
    public void Build()
    {
        if (built || Content is null || ItemTemplate is null)
        {
            return;
        }

        built = true;
        foreach (Upgrade upgrade in EconomyView.Record.Upgrades)
        {
            Transform row = EconomyView.Copy(ItemTemplate, Content);
            row.GameObject.Name = upgrade.EUpgrade.ToString();
            EconomyView.Child<Text>(row, "nameTxt").Value = upgrade.Name;
            UpgradeIndexText(upgrade, row);
            EconomyView.Child<Button>(row, "CoinBtn").OnClick.AddListener(() => Buy(upgrade, row, ECurrency.Gold));
            EconomyView.Child<Button>(row, "DiamondBtn").OnClick.AddListener(() => Buy(upgrade, row, ECurrency.Diamond));
        }
    }

    /// <summary>The value shown for a stat: one decimal, and "%" on the next value of the rate stats.</summary>
    public static string NextText(Upgrade upgrade)
    {
        string next = (upgrade.CurrentValue + upgrade.UpdateValue).ToString("F1", CultureInfo.CurrentCulture);
        return upgrade.EUpgrade is EUpgrade.HP or EUpgrade.Dmg ? next : next + "%";
    }

    /// <summary>Fills a row's values, price and buttons from its record.</summary>
    public static void UpgradeIndexText(Upgrade upgrade, Transform row)
    {
        bool max = upgrade.IsMax();
        Text value = EconomyView.Child<Text>(row, "valueTxt");
        value.Value = upgrade.CurrentValue.ToString("F1", CultureInfo.CurrentCulture);
        Text next = EconomyView.Child<Text>(row, "valueNextTxt");
        next.Value = EconomyView.NextMark + NextText(upgrade);
        next.GameObject.SetActive(!max);
        if (max)
        {
            // The current value takes the middle of the row.
            RectTransform rect = value.RectTransform;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X + 105f, rect.AnchoredPosition.Y);
        }

        Transform coin = EconomyView.Child(row, "CoinBtn");
        EconomyView.Caption(coin).Value = upgrade.GoldNeed.ToString(CultureInfo.InvariantCulture) + " Gold";
        coin.GameObject.SetActive(!max);
        EconomyView.Child(row, "DiamondBtn").GameObject.SetActive(!max);
        EconomyView.Child(row, "Max").GameObject.SetActive(max);
    }

    /// <summary>One step for Gold (its price before the step) or 10 Diamonds, if the balance covers it.</summary>
    public void Buy(Upgrade upgrade, Transform row, ECurrency currency)
    {
        if (upgrade.IsMax())
        {
            return;
        }

        int price = currency == ECurrency.Gold ? upgrade.GoldNeed : DiamondPrice;
        if (!EconomyView.TryPay(currency, price, Notice))
        {
            return;
        }

        upgrade.UpgradeIndex();
        UpgradeIndexText(upgrade, row);
        EconomyView.Save();
    }
}

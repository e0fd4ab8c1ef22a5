using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// The hero's five stat upgrades: one row each with the current and the next value, a step for
/// its Gold price or for 10 Diamonds, and "Max" once every step is bought; beside them the hero
/// himself in 3D, turned by dragging across him.
/// </summary>
public sealed class UIUpgrade : Behaviour
{
    /// <summary>The Diamond price of any step.</summary>
    public const int DiamondPrice = 10;

    public Transform? Content;

    public Transform? ItemTemplate;

    /// <summary>Says why a purchase was refused.</summary>
    public Text? Notice;

    /// <summary>The invisible touch area over the hero: press, drag sideways, release.</summary>
    public Button? characterUIBtn;

    /// <summary>The hero model that turns.</summary>
    public Transform? Character;

    /// <summary>Held from a press on the touch area to its release.</summary>
    public bool CanRot;

    /// <summary>The 3D view the hero is seen in.</summary>
    public ModelView? Preview;

    /// <summary>What the view shows (hero and plinth); shown with the screen only.</summary>
    public GameObject? Stage;

    /// <summary>How far the hero turns per frame, in degrees per pixel of pointer from where it went down.</summary>
    public const float TurnPerPixel = -0.01f;

    /// <summary>How fast Q/E or the right stick turn him, degrees per second.</summary>
    public const float KeyTurnPerSecond = 120f;

    private Vector2 pressPointer;

    private float offset;

    private bool built;

    // The rows share the panel with the hero on its left.
    private static readonly Vector2 UpgradeRowSize = new(1240f, 100f);

    /// <summary>Builds the panel, its hidden row template and the screen under <paramref name="parent"/>.</summary>
    public static UIUpgrade Create(Transform parent)
    {
        (RectTransform panel, RectTransform content, Text notice) = EconomyView.CreatePanel(parent, "UIUpgrade", "Upgrades");
        content.Place(new Vector2(0.5f, 1f), new Vector2(270f, -120f), new Vector2(UpgradeRowSize.X, 700f), new Vector2(0.5f, 1f));
        ListLayout layout = content.GetComponent<ListLayout>()!;
        layout.CellSize = UpgradeRowSize;
        layout.Spacing = 14f;
        RectTransform row = EconomyView.CreateRow(content.Transform, "ItemTemplate");
        row.SizeDelta = UpgradeRowSize;
        EconomyView.RowText(row.Transform, "nameTxt", 30f, 300f);
        EconomyView.RowText(row.Transform, "valueTxt", 330f, 170f, 40f, UiPalette.Text, TextAnchor.MiddleCenter);
        EconomyView.RowText(row.Transform, "valueNextTxt", 505f, 190f, 40f, UiPalette.GoodText, TextAnchor.MiddleCenter);
        EconomyView.RowButton(row.Transform, "CoinBtn", "", 290f, 240f, UiPalette.Accent);
        EconomyView.RowButton(row.Transform, "DiamondBtn", DiamondPrice + " Diamonds", 30f, 240f, UiPalette.Special);
        Text max = EconomyView.RowText(row.Transform, "Max", 700f, 510f, 44f, UiPalette.WarningText, TextAnchor.MiddleCenter);
        max.Value = "Max";
        UIUpgrade screen = panel.GameObject.AddComponent<UIUpgrade>();
        screen.Content = content.Transform;
        screen.ItemTemplate = row.Transform;
        screen.Notice = notice;

        // The hero's stage on the left, with the touch area that turns him over it.
        ModelView view = UiFactory.CreateElement(panel.Transform, "HeroView").GameObject.AddComponent<ModelView>();
        view.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(460f, 660f), new Vector2(0f, 1f));
        view.Color = Color.FromHex("#2B3A4C");
        view.RaycastTarget = false;
        view.EyeOffset = new Vector3(0f, 1.15f, 4.4f);
        view.LookOffset = new Vector3(0f, 0.9f, 0f);
        screen.Preview = view;
        Button area = UiFactory.CreateButton(panel.Transform, "characterUIBtn", "", new Vector2(460f, 660f), null, Color.White.WithAlpha(0f));
        area.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -110f), new Vector2(460f, 660f), new Vector2(0f, 1f));
        area.Navigable = false;
        EconomyView.Caption(area.Transform).GameObject.SetActive(false);
        screen.characterUIBtn = area;
        Text hint = UiFactory.CreateText(panel.Transform, "DragHint", "Drag to turn (Q / E)", 30f, UiPalette.MutedText);
        hint.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -776f), new Vector2(460f, 44f), new Vector2(0f, 1f));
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
        characterUIBtn?.OnPress.AddListener(PressHero);
        characterUIBtn?.OnRelease.AddListener(() => CanRot = false);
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

    protected override void OnEnable()
    {
        Stage?.SetActive(true);
        Preview?.Refresh();
    }

    protected override void OnDisable()
    {
        CanRot = false;
        Stage?.SetActive(false);
    }

    private void PressHero()
    {
        pressPointer = Runtime.Input.Pointer;
        offset = 0f;
        CanRot = true;
    }

    // The further the pointer is from where it went down, the faster he turns; off the area he
    // stops. Without a mouse, Q and E or the right stick turn him.
    protected override void Update()
    {
        if (Character is null)
        {
            return;
        }

        float turn = 0f;
        if (CanRot && characterUIBtn is { IsHovered: true })
        {
            offset = Runtime.Input.Pointer.X - pressPointer.X;
            turn = offset * TurnPerPixel;
        }
        else
        {
            InputState input = Runtime.Input;
            float stick = input.GetAxis(GamepadAxis.RightX);
            float keys = (input.IsKeyDown(Key.E) ? 1f : 0f) - (input.IsKeyDown(Key.Q) ? 1f : 0f);
            float steer = MathF.Abs(stick) > 0.2f ? stick : keys;
            turn = steer * KeyTurnPerSecond * Runtime.Time.UnscaledDeltaTime;
        }

        if (turn != 0f)
        {
            Vector3 euler = Character.LocalEulerAngles;
            Character.LocalEulerAngles = new Vector3(euler.X, euler.Y + turn, euler.Z);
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

using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;

namespace Zelk.Game.UI;

/// <summary>
/// What the shop screens share: their panel, the row list, a line that says why a purchase was
/// refused, and the wallet checks that never let a price take the record below 0.
/// </summary>
public static class EconomyView
{
    /// <summary>Row size of the list screens, in canvas units of the 1920x1080 reference.</summary>
    public static readonly Vector2 RowSize = new(1500f, 88f);

    /// <summary>A full-screen panel with a title, a vertical row list (its Content) and a notice line.</summary>
    public static (RectTransform Panel, RectTransform Content, Text Notice) CreatePanel(Transform parent, string name, string title)
    {
        Image panel = UiFactory.CreatePanel(parent, name, UiPalette.Card);
        panel.RectTransform.Stretch(40, 40, 40, 40);
        Text heading = UiFactory.CreateText(panel.Transform, "Title", title, 60f, UiPalette.Text);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(1200f, 76f));
        RectTransform content = UiFactory.CreateElement(panel.Transform, "Content");
        content.Place(new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(RowSize.X, 700f), new Vector2(0.5f, 1f));
        ListLayout layout = content.GameObject.AddComponent<ListLayout>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Spacing = 8f;
        layout.CellSize = RowSize;
        Text notice = UiFactory.CreateText(panel.Transform, "Notice", "", 34f, UiPalette.WarningText);
        notice.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(1500f, 60f));
        return (panel.RectTransform, content, notice);
    }

    /// <summary>An empty row background (the hidden template the screen copies).</summary>
    public static RectTransform CreateRow(Transform content, string name)
    {
        Image row = UiFactory.CreatePanel(content, name, UiPalette.Row);
        row.RectTransform.SizeDelta = RowSize;
        return row.RectTransform;
    }

    /// <summary>A text placed in a row by its left edge's X and its width.</summary>
    public static Text RowText(Transform row, string name, float x, float width, float size = 38f, Color? color = null, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        Text text = UiFactory.CreateText(row, name, "", size, color ?? UiPalette.Text, anchor);
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 80f));
        text.BestFit = true;
        text.MinSize = 18f;
        text.MaxSize = size;
        return text;
    }

    /// <summary>A picture placed in a row by its left edge's X, keeping the sprite's shape inside its box.</summary>
    public static Image RowIcon(Transform row, string name, float x, float width, float? height = null)
    {
        Image icon = UiFactory.CreateImage(row, name, null, Color.White);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, height ?? width));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>A dialog's picture beside its title, at the top left.</summary>
    public static Image DialogIcon(Transform dialog, float width, float height)
    {
        Image icon = UiFactory.CreateImage(dialog, "Icon", null, Color.White);
        icon.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(width, height), new Vector2(0f, 1f));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>A button placed in a row by its right edge's distance from the row's right edge.</summary>
    public static Button RowButton(Transform row, string name, string label, float fromRight, float width, Color color)
    {
        Button button = UiFactory.CreateButton(row, name, label, new Vector2(width, 72f), null, color);
        button.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-fromRight, 0f), new Vector2(width, 72f));
        return button;
    }

    /// <summary>The caption of a button made by <see cref="UiFactory.CreateButton"/>.</summary>
    public static Text Caption(Transform button) => button.FindChild("Text")!.GetComponent<Text>()!;

    /// <summary>A copy of a hidden template under the list, shown.</summary>
    public static Transform Copy(Transform template, Transform content)
    {
        template.GameObject.SetActive(false);
        GameObject row = template.Runtime.Instantiate(template.GameObject, content);
        row.SetActive(true);
        return row.Transform;
    }

    public static Transform Child(Transform row, string name) =>
        row.FindChild(name) ?? throw new InvalidOperationException($"The row \"{row.Name}\" has no \"{name}\".");

    public static T Child<T>(Transform row, string name)
        where T : Component =>
        Child(row, name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" under \"{row.Name}\" has no {typeof(T).Name}.");

    /// <summary>A price in the default decimal form followed by "$" (0.99$).</summary>
    public static string Cash(float price) => price.ToString(CultureInfo.CurrentCulture) + "$";

    /// <summary>The name a currency has in messages.</summary>
    public static string Name(ECurrency currency) => currency == ECurrency.Gold ? "Gold" : "Diamonds";

    /// <summary>The message for a price the player can't pay; the record is left as it was.</summary>
    public static string Short(ECurrency currency, int price, int have) =>
        $"Not enough {Name(currency)}: this costs {price}, you have {have}. Nothing was spent.";

    /// <summary>
    /// Pays <paramref name="price"/> through the game manager (counter, sound, save) when the
    /// balance covers it; otherwise changes nothing, says why on the screen and opens the
    /// currency shop (where the game has one) with the same words.
    /// </summary>
    public static bool TryPay(ECurrency currency, int price, Text? notice)
    {
        ZelkGameManager? manager = ZelkGameManager.Instance;
        if (manager is null)
        {
            return false;
        }

        int have = currency == ECurrency.Gold ? manager.PlayerData.Gold : manager.PlayerData.Diamond;
        if (price < 0 || have < price)
        {
            string why = Short(currency, price, have);
            Say(notice, why);
            ZelkUIManager.Instance?.ShowUIShopCash(why);
            return false;
        }

        manager.UpdateCurrency(currency, -price);
        Say(notice, "");
        return true;
    }

    /// <summary>Marks the next value beside the current one.</summary>
    public const string NextMark = "> ";

    /// <summary>A dialog box, opaque so the list behind it doesn't show through.</summary>
    public static readonly Color DialogColor = Color.FromHex("#22303F");

    /// <summary>Moves keyboard and gamepad focus into a dialog that just opened, when focus was in use.</summary>
    public static void FocusIfNavigating(Transform button)
    {
        if (button.GetComponent<Selectable>() is { } selectable && UiSystem.For(button.Runtime).Focused is not null)
        {
            selectable.Focus();
        }
    }

    public static void Say(Text? notice, string message)
    {
        if (notice is not null)
        {
            notice.Value = message;
        }
    }

    /// <summary>The record of the running game, or a fresh one while no game manager exists.</summary>
    public static PlayerData Record => ZelkGameManager.Instance?.PlayerData ?? throw new InvalidOperationException("The economy screens need the game manager.");

    public static void Save() => ZelkGameManager.Instance?.SaveData();
}

using System.Globalization;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.Progress;

/// <summary>A plain list of the stat upgrades: one row per name and value, copied from a row template.</summary>
public sealed class UpgradeManager : Behaviour
{
    /// <summary>Parent of the rows.</summary>
    public Transform? Content;

    /// <summary>The row template, with children "NameTxt" and "ValueTxt"; hidden once rows are made.</summary>
    public Transform? ItemTemplate;

    /// <summary>The record's own upgrade list once the scene runs (the same list, not a copy).</summary>
    public List<Upgrade> Upgrades = new();

    protected override void Start()
    {
        if (Needed.Manager(this, ZelkGameManager.Instance, "the list shows no upgrades of the record") is { } manager)
        {
            Upgrades = manager.PlayerData.Upgrades;
        }
    }

    /// <summary>Adds a row showing <paramref name="name"/> and <paramref name="value"/>.</summary>
    public void CreateItem(string name, float value)
    {
        if (ItemTemplate is null)
        {
            return;
        }

        GameObject row = Runtime.Instantiate(ItemTemplate.GameObject, Content);
        ItemTemplate.GameObject.SetActive(false);
        row.SetActive(true);
        SetText(row, "NameTxt", name);
        SetText(row, "ValueTxt", value.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(GameObject row, string child, string text)
    {
        if (row.Transform.Find(child)?.GetComponent<Text>() is { } label)
        {
            label.Value = text;
        }
    }
}

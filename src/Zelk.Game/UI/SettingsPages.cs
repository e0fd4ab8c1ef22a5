using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.UI;

/// <summary>The settings screen's tabs: one page shown at a time, its tab lit. The screen opens on the first page.</summary>
public sealed class SettingsPages : Behaviour
{
    public List<Button> Tabs = new();

    public List<GameObject> Pages = new();

    [NotCopied]
    public int Current { get; private set; }

    protected override void OnEnable() => Show(0);

    public void Show(int page)
    {
        Current = Math.Clamp(page, 0, Math.Max(0, Pages.Count - 1));
        for (int i = 0; i < Pages.Count; i++)
        {
            Pages[i].SetActive(i == Current);
        }

        for (int i = 0; i < Tabs.Count; i++)
        {
            if (Tabs[i].GetComponent<Image>() is { } image)
            {
                image.Color = i == Current ? UiPalette.Primary : UiPalette.Row;
            }
        }
    }
}

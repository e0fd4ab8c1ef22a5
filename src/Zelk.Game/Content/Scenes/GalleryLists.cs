/*
 * Fills one gallery page with three cards side by side, each holding a scrolling list. The first
 * copies a template row and wires up every copy, the second makes a button for each ESoundName
 * value, and the third makes a row for each input action. Rebinding itself belongs to UiGallery:
 * this code gives it the status text and the binding labels, then asks it to fill them in. Rows
 * find sound through MusicManager.Instance at click time.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Audio;
using Zelk.Game.Flow;

namespace Zelk.Game.Content.Scenes;

/// <summary>The Lists page: rows copied from a template, every sound of the game, and the rebindable controls.</summary>
internal static class GalleryLists
{
    public static void Build(Transform page, UiGallery gallery)
    {
        BuildRows(page);
        BuildSounds(page);
        BuildControls(page, gallery);
    }

    private static void BuildRows(Transform page)
    {
        // The three cards start at 30, 650 and 1270 and are 600, 600 and 620 wide, which leaves
        // gaps of 20 between them.
        Transform card = GalleryLayout.Card(page, "Rows", "Rows copied from a template", 30, 10, 600, 920);
        Text status = GalleryLayout.Label(card, "Status", "Pick an item", 24, 860, 550, 40, 22, GalleryLayout.Muted);
        ScrollView list = UiFactory.CreateScrollList(card, "List", new Vector2(550, 780), out RectTransform content).At(24, 70, 550, 780);
        RectTransform template = Row(content.Transform, "ItemTemplate");
        for (int i = 1; i <= 30; i++)
        {
            // Copies are made before the template is hidden, so they cannot take over its inactive
            // state.
            RectTransform row = UnityStyleCopy(template, content);
            row.GameObject.Name = "Item" + i;
            // The names "Label" and "Buy" must match those given in Row; the lookups are not
            // checked, so a rename in one place breaks the other.
            row.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value = $"Item {i}";
            // A for loop has one variable for all passes, so handlers capturing i would all report
            // 31. This copy keeps each row's own number.
            int number = i;
            Button buy = row.Transform.Find("Buy")!.GameObject.GetComponent<Button>()!;
            // Row creates the button without a handler, so each copy gets its only one here.
            buy.OnClick.AddListener(() =>
            {
                status.Value = $"Bought item {number}";
                MusicManager.Instance?.PlayClickButtonSound(ESoundName.confirmClick);
            });
        }

        // The template stays in the list, hidden, as list screens keep it.
        template.GameObject.SetActive(false);
        _ = list;
    }

    private static RectTransform Row(Transform parent, string name)
    {
        Image row = UiFactory.CreateImage(parent, name, UiSprites.Panel, UiPalette.Row, ImageType.Sliced);
        row.RectTransform.SizeDelta = new Vector2(0, 84);
        row.BorderScale = 0.6f;
        UiFactory.CreateText(row.Transform, "Label", "Item", 26, Color.White, TextAnchor.MiddleLeft).At(20, 12, 260, 60);
        Button buy = UiFactory.CreateButton(row.Transform, "Buy", "Buy", new Vector2(150, 60), null, UiPalette.Success, 26);
        // Anchored and pivoted at the right edge, the button stays 16 from that edge whatever
        // width the row ends up with.
        buy.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 60), new Vector2(1, 0.5f));
        return row.RectTransform;
    }

    private static RectTransform UnityStyleCopy(RectTransform template, RectTransform content) =>
        template.Runtime.Instantiate(template, content.Transform);

    private static void BuildSounds(Transform page)
    {
        Transform card = GalleryLayout.Card(page, "Sounds", "Every sound of the game", 650, 10, 600, 920);
        UiFactory.CreateScrollList(card, "List", new Vector2(550, 840), out RectTransform content).At(24, 70, 550, 840);
        content.GetComponent<ListLayout>()!.Spacing = 8;
        // Reads the enum itself, so a newly added sound gets a row without any change here.
        foreach (ESoundName name in Enum.GetValues<ESoundName>())
        {
            bool music = SoundBank.IsMusic(name);
            ESoundName sound = name;
            Button row = UiFactory.CreateButton(content.Transform, name.ToString(), $"{(music ? "Music" : "Play")}: {name}", new Vector2(0, 64),
                () => Play(sound), music ? UiPalette.Special : UiPalette.Primary, 24);
            row.RectTransform.SizeDelta = new Vector2(0, 64);
        }
    }

    /// <summary>Each sound through the source the game uses for it.</summary>
    private static void Play(ESoundName name)
    {
        // Without a music manager a click does nothing.
        MusicManager? manager = MusicManager.Instance;
        if (manager is null)
        {
            return;
        }

        switch (name)
        {
            // Tested first, so anything SoundBank counts as music plays as background, even if a
            // later case also names it.
            case var _ when SoundBank.IsMusic(name):
                manager.PlayBackGround(name);
                break;
            case ESoundName.coin or ESoundName.tieng_tru_tien_khi_upgrate:
                manager.PlaySFXCoin(name);
                break;
            case ESoundName.diamond or ESoundName.tieng_tru_kim_cuong:
                manager.PlayDiamondSound(name);
                break;
            case ESoundName.normalClick or ESoundName.backClick or ESoundName.confirmClick or ESoundName.purchaseClick:
                manager.PlayClickButtonSound(name);
                break;
            // Sounds not named above, including new ones, play as ordinary effects.
            default:
                manager.PlaySFX(name);
                break;
        }
    }

    private static void BuildControls(Transform page, UiGallery gallery)
    {
        Transform card = GalleryLayout.Card(page, "Controls", "Controls (click to rebind)", 1270, 10, 620, 920);
        // Stored on the gallery so that it can report the outcome of a rebind. The card stacks
        // downwards: list from 70 to 750, this text from 760 to 830, then the reset button from
        // 840 to 904.
        gallery.RebindStatus = GalleryLayout.Label(card, "Status", "Rebinding refuses a control another action uses", 24, 760, 570, 70, 22, GalleryLayout.Muted);
        gallery.RebindStatus.Wrap = true;
        UiFactory.CreateButton(card, "Reset", "Reset to defaults", new Vector2(300, 64), gallery.ResetControls, UiPalette.Danger, 26).At(24, 840, 300, 64);
        UiFactory.CreateScrollList(card, "List", new Vector2(570, 680), out RectTransform content).At(24, 70, 570, 680);
        content.GetComponent<ListLayout>()!.Spacing = 6;
        PlayerControls controls = GameControls.For(page.Runtime);
        foreach (InputAction action in controls.Set.Actions)
        {
            Image row = UiFactory.CreateImage(content.Transform, action.Name, UiSprites.Panel, UiPalette.Row, ImageType.Sliced);
            row.RectTransform.SizeDelta = new Vector2(0, 64);
            row.BorderScale = 0.5f;
            UiFactory.CreateText(row.Transform, "Action", action.DisplayName, 22, Color.White, TextAnchor.MiddleLeft).At(14, 4, 220, 56);
            // Starts empty; RefreshBindings writes the text once all rows are registered.
            Text bound = UiFactory.CreateText(row.Transform, "Bindings", "", 20, GalleryLayout.Muted, TextAnchor.MiddleLeft).At(236, 4, 190, 56);
            // Lets the text size vary between 12 and 20, so that longer binding lists can fit in
            // the 190 wide space.
            bound.BestFit = true;
            bound.MinSize = 12;
            bound.MaxSize = 20;
            bound.Wrap = true;
            // Labels are added without clearing the list, so Build expects to run once for a given
            // gallery.
            gallery.BindingLabels.Add((action, bound));
            InputAction target = action;
            Button rebind = UiFactory.CreateButton(row.Transform, "Rebind", "Rebind", new Vector2(110, 48), () => gallery.BeginRebind(target), null, 22);
            rebind.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(110, 48), new Vector2(1, 0.5f));
        }

        // Must follow the loop, since it can only fill in labels already added to BindingLabels.
        gallery.RefreshBindings();
    }
}

using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.Services;

/// <summary>Corner of the cross-promotion picture.</summary>
public enum CrossPromotionPosition
{
    TopLeft = 0,
    BottomLeft = 1,
    TopRight = 2,
    BottomRight = 3,
}

/// <summary>
/// A clickable "more games" picture at a screen corner, for the address the remote settings give.
/// The picture is drawn by the game: its remote image address is kept but never downloaded. A
/// click asks the player before the address opens.
/// </summary>
public sealed class CrossPromotion : Behaviour
{
    public Button? Picture;
    public ServiceDialog? Dialog;

    /// <summary>Where a click leads ("crosspromotion_url_game").</summary>
    public string? ClickUrl;

    /// <summary>The picture's remote address ("image_url_game"); not fetched.</summary>
    public string? ImageUrl;

    /// <summary>Side of the square picture as a share of the screen width.</summary>
    public float SizeOfScreenWidth = 0.15f;

    public CrossPromotionPosition Position = CrossPromotionPosition.BottomLeft;

    private bool allowed;

    public bool IsVisible => Picture is not null && Picture.GameObject.ActiveSelf;

    public static CrossPromotion Build(Canvas canvas, ServiceDialog? dialog)
    {
        CrossPromotion promo = canvas.GameObject.AddComponent<CrossPromotion>();
        promo.Dialog = dialog;
        promo.Picture = UiFactory.CreateButton(canvas.Transform, "CrossPromotion", "More\ngames", new Vector2(200f, 200f), promo.Clicked, UiPalette.Accent, 44f);
        promo.Picture.GameObject.SetActive(false);
        return promo;
    }

    /// <summary>Sets the two addresses, the size and the corner, from the remote settings.</summary>
    public void Configure(string? clickUrl, string? imageUrl, float sizeOfScreenWidth, CrossPromotionPosition position)
    {
        ClickUrl = clickUrl;
        ImageUrl = imageUrl;
        SizeOfScreenWidth = sizeOfScreenWidth;
        Position = position;
        Refresh();
    }

    public void SetPosition(CrossPromotionPosition position)
    {
        Position = position;
        Refresh();
    }

    public void Show()
    {
        allowed = true;
        Refresh();
    }

    public void Hide()
    {
        allowed = false;
        Refresh();
    }

    public void Clicked() => ExternalLinks.For(Runtime).OpenAfterConfirm(Runtime, Dialog, ClickUrl, "Have a look at another game from the makers of Zelk Warfront?");

    private void Refresh()
    {
        if (Picture is null)
        {
            return;
        }

        // Only a picture that leads somewhere safe is worth showing.
        Picture.GameObject.SetActive(allowed && ExternalLinks.IsSafe(ClickUrl));
        Canvas? canvas = Picture.RectTransform.Canvas;
        float referenceWidth = canvas?.ReferenceResolution.X ?? 1920f;
        float side = referenceWidth * SizeOfScreenWidth;
        bool left = Position is CrossPromotionPosition.TopLeft or CrossPromotionPosition.BottomLeft;
        bool top = Position is CrossPromotionPosition.TopLeft or CrossPromotionPosition.TopRight;
        var anchor = new Vector2(left ? 0f : 1f, top ? 1f : 0f);
        var offset = new Vector2(left ? side / 2 + 24f : -side / 2 - 24f, top ? -side / 2 - 24f : side / 2 + 24f);
        Picture.RectTransform.Place(anchor, offset, new Vector2(side, side));
    }
}

using System.Numerics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;

namespace Zelk.Game.Services;

/// <summary>The look shared by the ad card and the services' dialogs: a backdrop over the whole screen, a panel, a title and a message.</summary>
internal static class ServiceCard
{
    public static (Image Backdrop, Image Panel, Text Title, Text Body) Build(Canvas canvas, string name, Color backdrop, Vector2 panelSize, float titleSize, float bodyFontSize, Vector2 bodyPosition, Vector2 bodySize)
    {
        Image cover = UiFactory.CreateImage(canvas.Transform, name, UiSprites.White, backdrop);
        cover.RectTransform.Stretch();
        Image panel = UiFactory.CreatePanel(cover.Transform, "Panel", Color.FromHex("#1E2D43"));
        panel.RectTransform.SizeDelta = panelSize;
        Text title = UiFactory.CreateText(panel.Transform, "Title", "", titleSize, Color.White);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(panelSize.X - 80f, titleSize * 1.4f));
        Text body = UiFactory.CreateText(panel.Transform, "Body", "", bodyFontSize, Color.FromHex("#D0DCEB"));
        body.Wrap = true;
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), bodyPosition, bodySize);
        return (cover, panel, title, body);
    }
}

using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using EngineColor = Zelk.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using UiImage = Zelk.Engine.UI.Image;

namespace Zelk.Desktop.Ui;

/// <summary>
/// Draws every canvas of the engine's UI model after the 3D pass: world-space canvases first,
/// then screen-space ones in sort order, each graphic in draw order with its mask's scissor,
/// and the keyboard focus frame on top. <see cref="Load"/> also gives the UI the real font
/// metrics, so text is laid out as it is drawn.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private static readonly EngineColor FocusColour = UiPalette.Focus;

    private readonly TextureCache textures = new();
    private ModelViewRenderer? models;
    private readonly Vector2[] fan = new Vector2[64];
    private UiFonts? fonts;
    private UiRect scissor = UiRect.Infinite;

    /// <summary>The interface's fonts, once loaded: every text of the window is drawn in them.</summary>
    internal UiFonts? Fonts => fonts;

    /// <summary>Finds the fonts and hands their metrics to the runtime's UI system.</summary>
    public void Load(Runtime runtime)
    {
        fonts = new UiFonts(runtime.Log);
        UiSystem.For(runtime).TextMeasurer = fonts;
    }

    /// <summary>Draws the UI of the frame; call between BeginDrawing and EndDrawing, after the scene.</summary>
    public void Draw(Runtime runtime)
    {
        UiSystem? ui = runtime.GetSystem<UiSystem>();
        if (ui is null || fonts is null)
        {
            return;
        }

        IReadOnlyList<Graphic> graphics = ui.DrawList;
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic graphic = graphics[i];
            if (!graphic.IsDrawn || !graphic.IsAlive)
            {
                continue;
            }

            RectTransform rect = graphic.RectTransform;
            EngineColor colour = graphic.DrawColor;
            if (colour.A <= 0.002f)
            {
                continue;
            }

            SetScissor(rect.Clip);
            if (graphic is UiImage image)
            {
                DrawImage(image, rect, colour);
            }
            else if (graphic is Text text)
            {
                DrawText(text, rect, colour);
            }
            else if (graphic is ModelView view)
            {
                DrawModel(view, rect);
            }
        }

        SetScissor(UiRect.Infinite);
        if (ui.FocusVisible && ui.Focused is { IsAlive: true, IsActiveAndEnabled: true } focused && focused.RectTransform.IsLaidOut)
        {
            DrawFocus(focused.RectTransform);
        }
    }

    /// <summary>
    /// Asks for the atlases of the texts this frame draws, before the world is drawn: a text size
    /// met for the first time is rasterised on a worker meanwhile, not when the text is drawn.
    /// </summary>
    public void Prefetch(Runtime runtime)
    {
        UiSystem? ui = runtime.GetSystem<UiSystem>();
        if (ui is null || fonts is null)
        {
            return;
        }

        IReadOnlyList<Graphic> graphics = ui.DrawList;
        for (int i = 0; i < graphics.Count; i++)
        {
            if (graphics[i] is Text { IsDrawn: true, IsAlive: true } text && text.DrawColor.A > 0.002f && PixelSize(text) is { } pixelSize)
            {
                fonts.Prefetch(text.Font, pixelSize);
            }
        }
    }

    /// <summary>Frees the fonts and textures (before the window closes).</summary>
    public void Dispose()
    {
        textures.Dispose();
        models?.Dispose();
        models = null;
        fonts?.Dispose();
        fonts = null;
    }

    // A 3D stage sets its own viewport and scissor; the next graphic sets the interface's again.
    private void DrawModel(ModelView view, RectTransform rect)
    {
        SetScissor(UiRect.Infinite);
        UiRect r = rect.Rect;
        Vector2 a = rect.LocalToScreen(new Vector2(r.X, r.Y));
        Vector2 b = rect.LocalToScreen(new Vector2(r.XMax, r.YMax));
        var screen = new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (rect.Clip != UiRect.Infinite)
        {
            screen = screen.Intersect(rect.Clip);
        }

        models ??= new ModelViewRenderer();
        models.Draw(view, screen, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void DrawImage(UiImage image, RectTransform rect, EngineColor colour)
    {
        RayColor tint = ToRay(colour);
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            DrawRadial(image, rect, tint);
            return;
        }

        if (image.Sprite is null)
        {
            (UiRect part, Vector4 _) = image.LinearFillPart();
            DrawPiece(null, default, part, rect, tint);
            return;
        }

        Texture2D texture = textures.Get(image.Sprite);
        if (image.Type == ImageType.Sliced && image.Sprite.HasBorder)
        {
            DrawSliced(texture, image.Sprite, image.BorderScale, image.DrawRect, rect, tint);
            return;
        }

        (UiRect local, Vector4 uv) = image.LinearFillPart();
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, (uv.Z - uv.X) * texture.Width, (uv.W - uv.Y) * texture.Height);
        DrawPiece(texture, source, local, rect, tint);
    }

    private void DrawSliced(Texture2D texture, Sprite sprite, float borderScale, UiRect r, RectTransform rect, RayColor tint)
    {
        Vector4 border = sprite.Border;
        float left = border.X * borderScale;
        float bottom = border.Y * borderScale;
        float right = border.Z * borderScale;
        float top = border.W * borderScale;
        if (left + right > r.Width && left + right > 0)
        {
            float k = r.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (top + bottom > r.Height && top + bottom > 0)
        {
            float k = r.Height / (top + bottom);
            top *= k;
            bottom *= k;
        }

        // Columns and rows in local space (y up) and in texture pixels (y down).
        Span<float> xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        Span<float> us = [0, border.X, sprite.Width - border.Z, sprite.Width];
        Span<float> vs = [sprite.Height, sprite.Height - border.Y, border.W, 0];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float w = xs[column + 1] - xs[column];
                float h = ys[row + 1] - ys[row];
                if (w <= 0.001f || h <= 0.001f)
                {
                    continue;
                }

                var source = new Rectangle(us[column], vs[row + 1], us[column + 1] - us[column], vs[row] - vs[row + 1]);
                DrawPiece(texture, source, new UiRect(xs[column], ys[row], w, h), rect, tint);
            }
        }
    }

    /// <summary>Draws a local rectangle of the element (textured or plain), rotated and scaled as the element is.</summary>
    private static void DrawPiece(Texture2D? texture, Rectangle source, UiRect local, RectTransform rect, RayColor tint)
    {
        Vector2 topLeft = rect.LocalToScreen(new Vector2(local.X, local.YMax));
        Vector2 topRight = rect.LocalToScreen(new Vector2(local.XMax, local.YMax));
        Vector2 bottomLeft = rect.LocalToScreen(new Vector2(local.X, local.Y));
        float width = Vector2.Distance(topLeft, topRight);
        float height = Vector2.Distance(topLeft, bottomLeft);
        float rotation = MathF.Atan2(topRight.Y - topLeft.Y, topRight.X - topLeft.X) * (180f / MathF.PI);
        Rectangle dest;
        if (MathF.Abs(rotation) < 0.01f)
        {
            // Unrotated pieces snap to whole pixels so slices meet without seams and edges stay sharp.
            float x0 = MathF.Round(topLeft.X);
            float y0 = MathF.Round(topLeft.Y);
            dest = new Rectangle(x0, y0, MathF.Round(topLeft.X + width) - x0, MathF.Round(topLeft.Y + height) - y0);
            rotation = 0f;
        }
        else
        {
            dest = new Rectangle(topLeft.X, topLeft.Y, width, height);
        }

        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        if (texture is { } tex)
        {
            Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, rotation, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, Vector2.Zero, rotation, tint);
        }
    }

    private void DrawRadial(UiImage image, RectTransform rect, RayColor tint)
    {
        if (image.FillAmount <= 0f)
        {
            return;
        }

        int count = image.RadialFan(fan, fan.Length - 2);
        UiRect r = image.DrawRect;
        Texture2D texture = image.Sprite is null ? textures.Get(UiSprites.White) : textures.Get(image.Sprite);

        // A textured fan, so a round icon's cooldown stays round. Each triangle goes as a quad with
        // its last corner doubled, as Raylib draws its own triangles: its batch keeps textures
        // reliably only for quads.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < count; i++)
        {
            Vector2 a = fan[i];
            Vector2 b = fan[i + 1];

            // Raylib keeps counter-clockwise triangles as seen on screen; give it that winding.
            Vector2 sc = rect.LocalToScreen(fan[0]);
            Vector2 sa = rect.LocalToScreen(a);
            Vector2 sb = rect.LocalToScreen(b);
            float cross = ((sa.X - sc.X) * (sb.Y - sc.Y)) - ((sa.Y - sc.Y) * (sb.X - sc.X));
            if (cross > 0f)
            {
                (a, b) = (b, a);
            }

            Vertex(fan[0], r, rect);
            Vertex(a, r, rect);
            Vertex(b, r, rect);
            Vertex(b, r, rect);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 local, UiRect r, RectTransform rect)
    {
        Vector2 screen = rect.LocalToScreen(local);
        Rlgl.TexCoord2f((local.X - r.X) / r.Width, 1f - ((local.Y - r.Y) / r.Height));
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    // The size on screen of a text with something to draw, in pixels; null when there is nothing.
    private static float? PixelSize(Text text)
    {
        if (text.LineCount == 0 || text.Value.Length == 0)
        {
            return null;
        }

        float pixelSize = text.ResolvedFontSize * text.RectTransform.ScreenScale;
        return pixelSize < 1f ? null : pixelSize;
    }

    private void DrawText(Text text, RectTransform rect, EngineColor colour)
    {
        if (PixelSize(text) is not { } pixelSize)
        {
            return;
        }

        float scale = rect.ScreenScale;
        float size = text.ResolvedFontSize;

        Font font = fonts!.AtlasFor(text.Font, pixelSize);
        float rotation = rect.ScreenRotationDegrees;
        bool rotated = MathF.Abs(rotation) >= 0.01f;
        float outline = text.OutlineWidth * scale;
        RayColor tint = ToRay(colour);
        RayColor outlineTint = ToRay(text.OutlineColor with { A = text.OutlineColor.A * colour.A });

        // Glyph cells are one font size tall; centre them in the taller line box.
        float inset = (fonts.LineHeight(text.Font, size) - size) * 0.5f;
        string value = text.Value;
        for (int lineIndex = 0; lineIndex < text.LineCount; lineIndex++)
        {
            TextLine line = text.GetLine(lineIndex);
            Vector2 origin = rect.LocalToScreen(text.LineTopLeft(lineIndex) - new Vector2(0f, inset));
            if (rotated)
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(origin.X, origin.Y, 0f);
                Rlgl.Rotatef(rotation, 0f, 0f, 1f);
                origin = Vector2.Zero;
            }
            else
            {
                origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            }

            // Below a pixel an outline only smudges small text.
            if (outline >= 0.9f)
            {
                for (int k = 0; k < 8; k++)
                {
                    float angle = k * MathF.PI / 4f;
                    DrawGlyphs(font, text, value, line, origin + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline), scale, pixelSize, outlineTint);
                }
            }

            DrawGlyphs(font, text, value, line, origin, scale, pixelSize, tint);
            if (rotated)
            {
                Rlgl.PopMatrix();
            }
        }
    }

    // Glyphs go where the layout's metrics put them, so drawn lines match measured ones exactly.
    private void DrawGlyphs(Font font, Text text, string value, TextLine line, Vector2 origin, float scale, float pixelSize, RayColor tint)
    {
        float x = 0f;
        for (int i = line.Start; i < line.Start + line.Length; i++)
        {
            char c = value[i];
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(font, c, new Vector2(origin.X + x, origin.Y), pixelSize, tint);
            }

            x += fonts!.Advance(c, text.Font, text.ResolvedFontSize) * scale;
        }
    }

    private void DrawFocus(RectTransform rect)
    {
        float grow = 7f / MathF.Max(rect.ScreenScale, 0.01f);
        UiRect r = rect.Rect;
        var frame = new UiRect(r.X - grow, r.Y - grow, r.Width + (2 * grow), r.Height + (2 * grow));
        Texture2D texture = textures.Get(UiSprites.Frame);
        DrawSliced(texture, UiSprites.Frame, 0.8f / MathF.Max(rect.ScreenScale, 0.01f), frame, rect, ToRay(FocusColour));
    }

    private void SetScissor(UiRect clip)
    {
        if (clip == scissor)
        {
            return;
        }

        if (scissor != UiRect.Infinite)
        {
            Raylib.EndScissorMode();
        }

        scissor = clip;
        if (clip != UiRect.Infinite)
        {
            int x = (int)MathF.Floor(clip.X);
            int y = (int)MathF.Floor(clip.Y);
            Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x), Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y));
        }
    }

    private static RayColor ToRay(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);
}

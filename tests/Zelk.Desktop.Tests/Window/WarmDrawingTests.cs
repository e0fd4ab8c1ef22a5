/*
 * Checks that warming up the drawing leaves no trace, whether done at once by WarmDrawing or by
 * lending the drawing out through DrawingWarmUp. Each test draws the same frame before and after
 * in one hidden window and compares the pixels byte for byte.
 */
using Raylib_cs;
using Zelk.Desktop.Tests.Rendering;
using Zelk.Desktop.Window;

namespace Zelk.Desktop.Tests.Window;

[Collection(WindowTests.Name)]
public sealed class WarmDrawingTests
{
    [Fact]
    public void Warming_the_drawing_up_leaves_nothing_in_the_next_picture()
    {
        using var window = new HiddenWindow(160, 120, "warm drawing");
        byte[] cold = Picture();
        GameWindow.WarmDrawing();
        Assert.Equal(cold, Picture());
    }

    [Fact]
    public void Drawing_lent_to_a_worker_to_warm_it_up_comes_back_as_it_was()
    {
        using var window = new HiddenWindow(160, 120, "lent drawing");
        byte[] before = Picture();
        DrawingWarmUp? lent = DrawingWarmUp.Begin();
        Assert.NotNull(lent);
        lent.TakeBack();
        // The second call must do no harm: taking back twice still leaves drawing usable.
        lent.TakeBack();
        Assert.Equal(before, Picture());
    }

    // An interface-like frame (a flat band and text), its pixels read back before the swap.
    private static unsafe byte[] Picture()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(18, 26, 40, 255));
        Raylib.DrawRectangle(10, 40, 140, 30, new Color(30, 45, 70, 255));
        Raylib.DrawText("WARFRONT", 14, 46, 20, Color.Gold);
        // Raylib gathers shapes and text into a batch; without this flush the read-back could miss
        // them.
        Rlgl.DrawRenderBatchActive();
        Image picture = Raylib.LoadImageFromScreen();
        byte[] pixels = new ReadOnlySpan<byte>(picture.Data, Raylib.GetPixelDataSize(picture.Width, picture.Height, picture.Format)).ToArray();
        Raylib.UnloadImage(picture);
        Raylib.EndDrawing();
        return pixels;
    }
}

using SkiaSharp;

namespace EndToEnd.Tests;

/// <summary>
/// The picture atlas's page starts short and is made taller as pictures come: the kitchen is shown, the shop, the
/// daily reward, the tasks and the crew screen add their pictures until the page grows, and the kitchen shown again
/// must look as it did, drawn from the taller page.
/// </summary>
public class PictureAtlasWindowTest
{
    [Fact]
    public void A_page_that_grows_keeps_the_pictures_already_on_it()
    {
        using var folder = WindowFolder.Create("atlas");
        if (folder == null) return;
        string before = folder.PathOf("before.png"), after = folder.PathOf("after.png");
        string output = folder.Play($"""
            wait 200
            tap @KitchenButton
            wait 60
            screenshot {before}
            wait 2
            tap @DinerButton
            wait 20
            tap @ShopButton
            wait 40
            tap @ShopClose
            wait 10
            tap @DailyButton
            wait 40
            tap @DailyClose
            wait 10
            tap @TasksButton
            wait 40
            tap @TasksClose
            wait 10
            tap @StaffButton
            wait 40
            tap @StaffClose
            wait 10
            tap @KitchenButton
            wait 60
            screenshot {after}
            wait 2
            quit
            """, "--seed", "7", "--accept-terms", "--skip-intro");
        // The kitchen alone fills the first 512 rows; the screens between the two pictures need more.
        Assert.Contains("grew to 2048 × 1024", output, StringComparison.Ordinal);

        using var a = SKBitmap.Decode(before);
        using var b = SKBitmap.Decode(after);
        // The header, the resources bar and the board's lower rows stand still (the orders and the upper cells may
        // play their idle hints).
        foreach (var (top, bottom) in new[] { (0, 150), (640, a.Height) })
            for (int y = top; y < bottom; y++)
                for (int x = 0; x < a.Width; x++)
                    Assert.True(a.GetPixel(x, y) == b.GetPixel(x, y), $"the pixel at ({x}, {y}) changed after the page grew");
    }
}

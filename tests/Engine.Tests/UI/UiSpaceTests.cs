/*
 * Checks the conversions between the 1080 × 1920 reference space and window pixels, effect space
 * and an element's local space. Most are plain calls on UiSpace; the script target test needs a
 * running UI because it resolves a real element under a scaled parent.
 */
using System.Numerics;
using Engine.Scripting;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiSpaceTests
{
    /// <summary>
    /// The smaller of the two ratios wins and the spare room is split evenly. For 1000 × 960 the
    /// ratios are 0.93 and 0.5, so the picture is 540 wide and each bar is (1000 - 540) / 2 = 230.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1080, 1920, 1f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]
    [InlineData(540, 1200, 0.5f, 0, 120)]
    public void The_reference_space_is_fitted_and_centred_in_the_window(int w, int h, float scale, float barX, float barY)
    {
        var window = new Vector2(w, h);
        Assert.Equal(scale, UiSpace.WindowScale(window));
        var vp = UiSpace.Viewport(window);
        Assert.Equal(new Vector2(barX, barY), vp.Min);
        var p = new Vector2(1080, 1920) * 0.25f;
        var pixel = UiSpace.ReferenceToWindow(p, window);
        Assert.Equal(new Vector2(barX, barY) + p * scale, pixel);
        Assert.Equal(p, UiSpace.WindowToReference(pixel, window));
    }

    [Fact]
    public void Effect_space_is_in_screen_heights_with_y_up()
    {
        // Both axes are divided by the height, 1920, and y is flipped, so the far corner has x =
        // 1080 / 1920 = 0.5625.
        Assert.Equal(new Vector2(0, 1), UiSpace.ReferenceToEffect(Vector2.Zero));
        Assert.Equal(new Vector2(0.5625f, 0), UiSpace.ReferenceToEffect(new Vector2(1080, 1920)));
        var p = new Vector2(123, 456);
        var back = UiSpace.EffectToReference(UiSpace.ReferenceToEffect(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void A_script_target_is_the_centre_of_the_element_in_reference_space()
    {
        var ui = UiFixture.Start();
        var parent = Ui.Object(ui.Root, "Panel");
        Ui.PlaceCentre(parent, new Vector2(600, 800), new Vector2(400, 400));
        parent.LocalScale = new Vector3(2, 2, 1);
        var box = ui.Box("Target", new Vector2(300, 200), new Vector2(100, 100), parent);
        // The target lies (100, 0) from the panel's own centre at (200, 200); the scale of 2 makes
        // that 200, and 600 + 200 = 800.
        Assert.Equal(new Vector2(800, 800), ScriptRunner.TargetResolver(box.GameObject));
        var local = UiSpace.ReferenceToLocal(box.RectTransform, new Vector2(800, 800));
        Assert.Equal(Vector2.Zero, local);
    }
}

/*
 * Checks that reusing a graphic's recorded draw calls gives the same frame as drawing it from
 * scratch. A recording renderer stands in for the platform's and turns draw calls into text lines,
 * so two frames can be compared as lists. During a step a graphic either has its stored lines
 * replayed or opens a recording, draws, and closes it. The main test settles a small scene, makes
 * one change, then draws the same state through a second renderer that refuses to keep anything,
 * and the two frames must match.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Graphics send last frame's quads again while nothing about them changed, and draw afresh when anything did.</summary>
public class KeptDrawTests
{
    /// <summary>
    /// The changes differ in where they are made: on the parent panel or its group, on the graphic
    /// itself, on its own transform, or inside a sprite it refers to. Each has to reach the
    /// graphic's kept lines.
    /// </summary>
    public enum Change
    {
        ParentMoved, ParentScaled, ParentResized, OwnPivot, ColorChanged, GroupAlphaChanged, SpriteSwapped, SpriteBorders,
        SlicedToSimple, FillAmount, TextEdited, TextOutline, TextFontSize, MaterialGrey, Reenabled,
    }

    [Theory]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.ParentScaled)]
    [InlineData(Change.ParentResized)]
    [InlineData(Change.OwnPivot)]
    [InlineData(Change.ColorChanged)]
    [InlineData(Change.GroupAlphaChanged)]
    [InlineData(Change.SpriteSwapped)]
    [InlineData(Change.SpriteBorders)]
    [InlineData(Change.SlicedToSimple)]
    [InlineData(Change.FillAmount)]
    [InlineData(Change.TextEdited)]
    [InlineData(Change.TextOutline)]
    [InlineData(Change.TextFontSize)]
    [InlineData(Change.MaterialGrey)]
    [InlineData(Change.Reenabled)]
    public void A_change_draws_what_a_fresh_draw_would(Change change)
    {
        var ui = UiFixture.Start();
        var keeping = new KeepingRenderer();
        ui.Host.Platform.Renderer = keeping;
        var panel = Ui.Object(ui.Root, "Panel");
        Ui.PlaceCentre(panel, new Vector2(540, 900), new Vector2(600, 400));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var framed = Ui.Image(panel, "Framed", Color.White);
        // Anchored to the panel's corners, the framed image changes size with the panel, so
        // ParentResized affects what it draws.
        framed.RectTransform.AnchorMin = Vector2.Zero;
        framed.RectTransform.AnchorMax = Vector2.One;
        framed.Sprite = new Sprite("frame", SpriteKind.Svg, new Vector2(64, 64)) { Border = new Vector4(16, 16, 16, 16) };
        framed.Type = ImageType.Sliced;
        var bar = Ui.Image(panel, "Bar", Color.Green);
        Ui.PlaceCentre(bar.RectTransform, new Vector2(540, 1000), new Vector2(300, 40));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        var label = Ui.Text(panel, "Label", "Fresh fries", 40f, Color.Black);
        // Lines must be recorded before they can be replayed, so the scene runs for two frames
        // before anything is counted.
        ui.Step(2);
        // Replays adds up over the renderer's whole life, so the test takes a difference; Fresh is
        // zeroed by Draw and can be read directly.
        int replays = keeping.Replays;
        keeping.Draw(ui);
        // Steady: every image and text sent again, nothing recomputed.
        Assert.Equal(3, keeping.Replays - replays);
        Assert.Equal(0, keeping.Fresh);
        // A copy is needed because Draw clears and refills the same Frame list.
        var steady = keeping.Frame.ToArray();

        switch (change)
        {
            case Change.ParentMoved: panel.AnchoredPosition += new Vector2(30, -10); break;
            case Change.ParentScaled: panel.LocalScale = new Vector3(1.5f, 1.5f, 1); break;
            case Change.ParentResized: panel.SizeDelta += new Vector2(80, 40); break;
            case Change.OwnPivot: bar.RectTransform.Pivot = new Vector2(0, 1); break;
            case Change.ColorChanged: bar.Color = Color.Red; break;
            case Change.GroupAlphaChanged: group.Alpha = 0.5f; break;
            case Change.SpriteSwapped: bar.Sprite = Sprite.Circle(40); break;
            // The border is edited inside the sprite the image already holds. Comparing sprite
            // references alone would see no change and replay the old slices.
            case Change.SpriteBorders: framed.Sprite!.Border = new Vector4(8, 8, 8, 8); break;
            case Change.SlicedToSimple: framed.Type = ImageType.Simple; break;
            case Change.FillAmount: bar.FillAmount = 0.75f; break;
            case Change.TextEdited: label.Value = "Fresh fish"; break;
            case Change.TextOutline: label.OutlineColor = Color.White; break;
            case Change.TextFontSize: label.FontSize = 30f; break;
            case Change.MaterialGrey: bar.Material = Material.Greyscale; break;
            // The bar misses one whole frame, then comes back with the fill it already had. Its
            // picture ends up the same as before, which is why this case is left out of the last
            // assertion.
            case Change.Reenabled: bar.Enabled = false; ui.Step(); bar.Enabled = true; bar.FillAmount = 0.5f; break;
        }
        keeping.Draw(ui);
        var kept = keeping.Frame.ToArray();
        // Without this check, a change that replayed everything would be noticed only through the
        // frame comparison below.
        Assert.True(keeping.Fresh > 0, "nothing drew afresh");

        // This renderer turns down both replay and recording, so the same unchanged scene is drawn
        // call by call and serves as the expected frame.
        var fresh = new KeepingRenderer { Keeps = false };
        ui.Host.Platform.Renderer = fresh;
        fresh.Draw(ui);
        Assert.Equal(fresh.Frame, kept);
        // Guards the test itself: a change with no visible effect would let stale lines pass the
        // comparison above.
        if (change != Change.Reenabled) Assert.NotEqual(steady, kept);
    }

    [Fact]
    public void A_renderer_that_keeps_nothing_gets_every_call()
    {
        var ui = UiFixture.Start();
        var plain = new KeepingRenderer { Keeps = false };
        ui.Host.Platform.Renderer = plain;
        ui.Box("A", new Vector2(300, 300), new Vector2(100, 100));
        ui.Step(2);
        plain.Draw(ui);
        // One box makes one sprite line. Draw cleared the lines of the two earlier steps, so they
        // don't count here.
        Assert.Single(plain.Frame);
        Assert.Equal(0, plain.Replays);
    }

    /// <summary>Writes each call as a line; keeps the lines a graphic made and sends them again on replay.</summary>
    private sealed class KeepingRenderer : IRenderer
    {
        public bool Keeps = true;
        public readonly List<string> Frame = new();
        /// <summary>
        /// Replays counts graphics sent again since the renderer was made; Fresh counts recordings
        /// opened since the last Draw began.
        /// </summary>
        public int Replays, Fresh;
        /// <summary>
        /// Set only between BeginKeeping and EndKeeping; while it is set, Emit writes to it as well
        /// as to Frame.
        /// </summary>
        private List<string>? keeping;

        public float Scale => 1f;

        /// <summary>Steps one frame and keeps only what it drew.</summary>
        public void Draw(UiFixture ui)
        {
            Frame.Clear();
            Fresh = 0;
            ui.Step();
        }

        private void Emit(string line)
        {
            Frame.Add(line);
            keeping?.Add(line);
        }

        /// <summary>
        /// The line spells out every argument and the sprite's border too, so a change in any of
        /// them shows up as a different line.
        /// </summary>
        public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material) =>
            Emit($"sprite {sprite.Name} {sprite.Border} {center} {size} {rotation} {uv} {tint} {material}");
        public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint, Material material) =>
            Emit($"fan {sprite.Name} {string.Join(",", points.ToArray())} {string.Join(",", uvs.ToArray())} {tint} {material}");
        public void DrawRect(Rect rect, Color color) => Emit($"rect {rect} {color}");
        public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Color color) =>
            Emit($"glyph {font.Name} {size} {codepoint} {position} {color}");
        public void PushClip(Rect rect) => Emit($"clip {rect}");
        public void PopClip() => Emit("pop");

        public bool BeginKeeping(KeptDraw kept)
        {
            if (!Keeps) return false;
            Fresh++;
            // The list is handed over while still empty and fills as the graphic draws, since
            // RendererData and keeping refer to the same object. A new list per recording replaces
            // the old lines instead of adding to them.
            keeping = new List<string>();
            kept.RendererData = keeping;
            return true;
        }

        public void EndKeeping() => keeping = null;

        public bool Replay(KeptDraw kept)
        {
            // Returning false means nothing was sent and the graphic has to draw itself; this also
            // covers a graphic with no recording yet, whose RendererData is null.
            if (!Keeps || kept.RendererData is not List<string> lines) return false;
            // No recording into this same list may be open here, or Emit would add to the list
            // being looped over and the loop would throw.
            foreach (var line in lines) Emit(line);
            Replays++;
            return true;
        }
    }
}

/*
 * Checks one headless frame of world and interface drawing by swapping in a renderer that logs its
 * draw calls. The test builds a camera, two sprites at different depths and a canvas panel, steps
 * the host once, then reads the log for order and pixel placement. The fake tells objects apart by
 * colour alone, so each object under test needs its own colour.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.Cameras;

public class WorldRendererTests
{
    [Fact]
    public void World_sprites_draw_back_to_front_through_the_camera_and_under_the_ui()
    {
        var host = HeadlessHost.Start();
        var renderer = new RecordingRenderer();
        host.Platform.Renderer = renderer;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = 10f;
        cam.Transform.Position = new Vector3(0, 0, 10);

        SpriteRenderer Add(string name, float z, Color color)
        {
            var sr = new GameObject(name).AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.White;
            sr.Color = color;
            sr.Size = new Vector2(2, 2);
            sr.Transform.Position = new Vector3(5, 0, z);
            return sr;
        }
        // Near is created before Far, so drawing in creation order would fail; sorting by depth is
        // what puts Far first.
        Add("Near", 5f, Color.Red);
        Add("Far", -5f, Color.Green);
        var canvas = Canvas.Create("Canvas");
        new GameObject("Panel", new RectTransform(), canvas.Transform).AddComponent<Image>().Color = Color.Blue;

        host.Step();

        Assert.Equal(new[] { "rect", "Far", "Near", "ui" }, renderer.Draws.Select(d => d.What));
        var near = renderer.Draws[2];
        // An orthographic size of 10 spans 20 units over 1920 pixels, or 96 pixels a unit: x is
        // 540 + 5 * 96 = 1020, and the 2-unit sprite is 192 pixels wide.
        Assert.Equal(new Vector2(540 + 5 * 96, 960), near.Center);
        Assert.Equal(new Vector2(2 * 96, 2 * 96), near.Size);
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public readonly List<(string What, Vector2 Center, Vector2 Size)> Draws = new();
        public float Scale => 1f;
        public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotation, Rect uv, Color tint, Material material) =>
            Draws.Add((tint == Color.Red ? "Near" : tint == Color.Green ? "Far" : "ui", center, size));
        public void DrawSpriteFan(Sprite sprite, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint, Material material) { }
        /// <summary>
        /// Blue logs as "ui" here and through the fallback in DrawSprite, so the panel may be drawn
        /// by either call.
        /// </summary>
        public void DrawRect(Rect rect, Color color) => Draws.Add((color == Color.Blue ? "ui" : "rect", rect.Center, rect.Size));
        public void DrawGlyph(FontAsset font, float size, int codepoint, Vector2 position, Color color) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}

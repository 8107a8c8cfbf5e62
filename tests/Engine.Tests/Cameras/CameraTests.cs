/*
 * Checks the orthographic camera's projections and movements on the 1080 × 1920 reference screen.
 * NewCamera starts a host and places a tagged camera 20 units above the floor, tilted down. The
 * tests then project known world points, or move the camera, and compare screen positions within
 * small tolerances.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Testing;

namespace Engine.Tests.Cameras;

public class CameraTests
{
    private static Camera NewCamera(float pitchDown = 30f, float size = 10f)
    {
        HeadlessHost.Start();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.Position = new Vector3(0, 20, 30);
        // The angle is negated because a positive turn about X would tip a view along negative Z
        // upwards.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDown * MathUtil.Deg2Rad);
        return cam;
    }

    [Fact]
    public void The_orthographic_size_is_half_the_view_height_on_the_reference_screen()
    {
        var cam = NewCamera();
        var centre = cam.Transform.Position + cam.Forward * 10f;
        var s = cam.WorldToScreenPoint(centre);
        Assert.Equal(540f, s.X, 3);
        Assert.Equal(960f, s.Y, 3);
        Assert.Equal(10f, s.Z, 3);
        // Size 10 shows 20 units over 1920 pixels, or 96 pixels per unit, so 10 units up is 960
        // pixels and reaches the top edge. Sideways, 10 × 0.5625 units is 540 pixels.
        var top = cam.WorldToScreenPoint(centre + cam.Up * 10f);
        Assert.Equal(0f, top.Y, 3);
        var right = cam.WorldToScreenPoint(centre + cam.Right * 10f * cam.Aspect);
        Assert.Equal(1080f, right.X, 3);
        // Effect space puts the same point at (0.28125, 1): the view's height is 1, its width is
        // the aspect, and the top has the larger Y, unlike on the screen.
        Assert.Equal(new Vector2(0.5625f / 2f, 1f), cam.WorldToEffectPoint(centre + cam.Up * 10f), new Vector2Comparer());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 1500f)]
    [InlineData(1080f, 1920f)]
    public void Screen_and_world_round_trip(float x, float y)
    {
        var cam = NewCamera();
        var world = cam.ScreenToWorldPoint(new Vector2(x, y), 7f);
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(7f, back.Z, 3);
    }

    [Fact]
    public void Focusing_a_point_puts_it_at_the_centre_and_keeps_the_height()
    {
        var cam = NewCamera();
        var anchor = new Vector3(4, 0, -6);
        // At a constant height and a 30 degree pitch, the camera must stand 20 / tan 30°, about
        // 34.6 units, back from the anchor.
        cam.Focus(anchor);
        Assert.Equal(20f, cam.Transform.Position.Y, 3);
        var s = cam.WorldToScreenPoint(anchor);
        Assert.Equal(540f, s.X, 2);
        Assert.Equal(960f, s.Y, 2);
        Assert.True(cam.ScreenPointToRay(new Vector2(540, 960)).IntersectHorizontalPlane(0f, out var floor));
        Assert.True(Vector3.Distance(anchor, floor) < 1e-3f);
    }

    [Fact]
    public void Panning_drags_the_world_with_the_finger_at_constant_height()
    {
        var cam = NewCamera();
        var floorPoint = new Vector3(0, 0, 0);
        var before = cam.WorldToScreenPoint(floorPoint);
        cam.Pan(new Vector2(50f, 0f), cam.UnitsPerPixel);
        var after = cam.WorldToScreenPoint(floorPoint);
        Assert.Equal(before.X + 50f, after.X, 2);
        Assert.Equal(20f, cam.Transform.Position.Y, 3);
        // The vertical drag is checked for direction only, since a horizontal camera move appears
        // foreshortened in the tilted view.
        cam.Pan(new Vector2(0f, 40f), 0.1f);
        Assert.Equal(20f, cam.Transform.Position.Y, 3);
        Assert.True(cam.WorldToScreenPoint(floorPoint).Y > after.Y);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_enabled_one()
    {
        var cam = NewCamera();
        var cinematic = new GameObject("Cinematic").AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);
        // With the tagged camera inactive, the untagged one takes over.
        cam.GameObject.SetActive(false);
        Assert.Same(cinematic, Camera.Main);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; a constant ensures
        /// that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

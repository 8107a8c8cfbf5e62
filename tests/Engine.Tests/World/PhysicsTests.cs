/*
 * Checks ray casts against box and sphere colliders, first with rays given in world space and then
 * from a screen point that UI may cover. The tests start an engine before making any object, move
 * or change colliders directly and cast again. Changes to colliders must count at once, since no
 * frame is stepped between a change and the next cast.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Tests.UI;
using Engine.World;

namespace Engine.Tests.World;

public class PhysicsTests
{
    /// <summary>A camera looking straight down at the floor from y = 20, 10 world units across the screen's height.</summary>
    private static Camera TopCamera()
    {
        var go = new GameObject("Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = new Vector3(0, 20, 0);
        // A quarter turn back about x points the view down -Y and leaves world +Z towards the
        // bottom of the screen.
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        return cam;
    }

    private static T Shape<T>(string name, Vector3 at) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go.AddComponent<T>();
    }

    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_line_whatever_the_order_they_were_made_in()
    {
        HeadlessHost_();
        var low = Shape<BoxCollider>("Low", new Vector3(0, 1, 0));
        var high = Shape<SphereCollider>("High", new Vector3(0, 6, 0));
        high.Radius = 1f;
        var aside = Shape<BoxCollider>("Aside", new Vector3(3, 9, 0));
        var down = new Ray(new Vector3(0, 20, 0), -Vector3.UnitY);

        Assert.True(Physics.Raycast(down, out var hit));
        Assert.Same(high, hit.Collider);
        // The sphere's top is at 6 + 1 = 7, so the ray from 20 travels 13. The box below was made
        // first, so creation order would give the wrong answer.
        Assert.Equal(13f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        high.Enabled = false;
        Assert.True(Physics.Raycast(down, out hit));
        Assert.Same(low, hit.Collider);
        Assert.Equal(new Vector3(0, 1.5f, 0), hit.Point);
        // The low box's top is at 1.5, 18.5 from the start, beyond the limit of 10.
        Assert.False(Physics.Raycast(down, out _, maxDistance: 10f));
        Assert.DoesNotContain(aside, new[] { hit.Collider });
    }

    [Fact]
    public void A_box_turns_and_scales_with_its_object()
    {
        HeadlessHost_();
        var box = Shape<BoxCollider>("Plank", Vector3.Zero);
        box.Size = new Vector3(4, 0.2f, 0.2f);
        var across = new Ray(new Vector3(0, 0, 5), -Vector3.UnitZ);
        var off = new Ray(new Vector3(1.5f, 0, 5), -Vector3.UnitZ);
        Assert.True(Physics.Raycast(off, out _));
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The plank's long side now lies along z, leaving only 0.1 either side of x = 0, so the
        // ray at x = 1.5 misses. The other ray meets its end at z = 2, a distance of 5 - 2 = 3.
        Assert.False(Physics.Raycast(off, out _));
        Assert.True(Physics.Raycast(across, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        // The scale applies to the plank's own x axis, which now points along z: half of 4 × 1.25
        // is 2.5.
        box.Transform.LocalScale = new Vector3(1.25f, 1, 1);
        Assert.True(Physics.Raycast(across, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_screen_point_under_UI_that_takes_rays_hits_nothing_below_it()
    {
        var ui = UiFixture.Start();
        TopCamera();
        var piece = Shape<SphereCollider>("Piece", new Vector3(0, 0, 0));
        var panel = ui.Box("Panel", new Vector2(540, 1700), new Vector2(1080, 440));
        ui.Host.Step();
        var centre = new Vector2(540, 960);
        Assert.True(Physics.RaycastFromScreen(centre, out var hit));
        Assert.Same(piece, hit.Collider);

        // The same piece seen under the panel: 3 world units towards the bottom of the screen.
        piece.Transform.Position = new Vector3(0, 0, 3.5f);
        // The screen's 1920 units cover 10 world units, 192 each, so the piece appears at y = 960
        // + 672 = 1632, within the panel's 1480 to 1920.
        var under = new Vector2(540, 960 + 3.5f * 192f);
        Assert.True(Physics.ScreenPointBlockedByUI(under));
        Assert.False(Physics.RaycastFromScreen(under, out _));
        panel.RaycastTarget = false;
        Assert.True(Physics.RaycastFromScreen(under, out hit));
        Assert.Same(piece, hit.Collider);
    }

    /// <summary>
    /// For tests that need no canvas. The host is not kept, so they cannot step frames.
    /// </summary>
    private static void HeadlessHost_() => Engine.Testing.HeadlessHost.Start();
}

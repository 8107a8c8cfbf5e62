/*
 * Runs `CameraMovement` in a headless host and checks panning, pinch and wheel zoom, the bounds
 * and recentring. Each test builds a `Rig`, which sets up the camera, the mover and one button,
 * makes its `Fingers` the input source and steps one frame. The test then changes the fingers or
 * calls the mover, and steps the host so that the change takes effect. `Input.Source` is static,
 * so a second `Rig` takes the input over from the first.
 */
using System.Numerics;
using Diner;
using Engine.Cameras;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.UI;

namespace Game.Tests.Diner;

public class CameraMovementTests
{
    /// <summary>Fingers the test puts down, moves and lifts by hand; the wheel for one frame.</summary>
    private sealed class Fingers : IInputSource
    {
        /// <summary>
        /// Keyed by pointer ID: an entry is a finger on the screen, and removing it lifts the
        /// finger.
        /// </summary>
        public readonly Dictionary<int, Vector2> Down = new();
        public float Wheel;
        public Vector2 Hover = new(540, 960);

        public void ReadPointers(List<RawPointer> into)
        {
            foreach (var (id, p) in Down) into.Add(new RawPointer(id, p, true));
            // With no finger down, one unpressed pointer at `Hover` plays the mouse cursor, which
            // the wheel test needs.
            if (Down.Count == 0) into.Add(new RawPointer(0, Hover, false));
        }

        public bool BackPressed => false;
        /// <summary>
        /// Reading clears the value, so one set turn counts once and does not repeat on later
        /// frames.
        /// </summary>
        public float WheelDelta { get { float w = Wheel; Wheel = 0; return w; } }
        public bool SecondaryPressed => false;
        public bool KeyPressed(string key) => false;
    }

    private sealed class Story : IStoryAnchorSource
    {
        public Transform? CurrentAnchor { get; set; }
    }

    private sealed class Rig
    {
        public readonly Fingers Fingers = new();
        public Engine.Testing.HeadlessHost Host = null!;
        public CameraMovement Mover = null!;
        public Camera Cam = null!;
        public Button Button = null!;
        public int Clicks;

        public Rig(Story? story = null, Vector3? boundsExtents = null, Vector3? anchorAt = null)
        {
            Host = DinerFixture.Start(scene =>
            {
                // An anchor is made only when both a story and a position are given; it is in
                // place before the mover is added, so the recentring at the start can find it.
                if (anchorAt is Vector3 a && story != null)
                {
                    var anchor = new GameObject("Anchor");
                    anchor.Transform.Position = a;
                    story.CurrentAnchor = anchor.Transform;
                }
                if (story != null) scene.Services.Register<IStoryAnchorSource>(story);
                var go = new GameObject("DinerCamera");
                go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, -0.7f, 0f);
                go.Transform.Position = new Vector3(0, 30, 30);
                Cam = go.AddComponent<Camera>();
                Cam.OrthographicSize = 6f;
                Mover = go.AddComponent<CameraMovement>();
                Mover.cam = Cam;
                Mover.orthographicLimits = new CameraMovement.MinMax(3f, 9f);
                // The tiny Y extent holds the camera at a height of about 30, while X and Z may
                // move by the extents on either side.
                Mover.cameraBounds = new CameraMovement.Bounds(new Vector3(0, 30, 30), boundsExtents ?? new Vector3(50, 0.01f, 50));
                Mover.onUnblockedClick.AddListener(() => Clicks++);
                var canvas = Canvas.Create("Ui");
                Button = Ui.Button(canvas.RectTransform, "KitchenButton", "Kitchen", Color.White);
                Ui.PlaceCentre(Button.RectTransform, new Vector2(540, 1800), new Vector2(500, 150));
            });
            Input.Source = Fingers;
            Host.Step();
        }

        /// <summary>
        /// Takes `frames + 1` steps, the first exactly at `from`, so the touch lands before it
        /// moves. The default of 5 moves by fifths of the way. The last step, after the finger is
        /// gone, lets the release be seen.
        /// </summary>
        public void Drag(int id, Vector2 from, Vector2 to, int frames = 5)
        {
            for (int i = 0; i <= frames; i++)
            {
                Fingers.Down[id] = Vector2.Lerp(from, to, i / (float)frames);
                Host.Step();
            }
            Fingers.Down.Remove(id);
            Host.Step();
        }
    }

    [Fact]
    public void A_drag_on_the_diner_pans_so_the_scene_follows_the_finger_and_its_touch_counts_as_an_unblocked_tap()
    {
        var rig = new Rig();
        var start = rig.Cam.Transform.Position;
        var worldUnder = rig.Cam.ScreenToWorldPoint(new Vector2(540, 900));
        rig.Drag(0, new Vector2(540, 900), new Vector2(640, 900));
        Assert.Equal(1, rig.Clicks);
        var moved = rig.Cam.Transform.Position - start;
        Assert.Equal(start.Y, rig.Cam.Transform.Position.Y, 4);
        // Moving right by 100 units drags the world right: the camera went left along its own right axis.
        Assert.Equal(-100f * rig.Mover.EffectivePanRate, Vector3.Dot(moved, rig.Cam.Right), 3);
        Assert.NotEqual(worldUnder, rig.Cam.ScreenToWorldPoint(new Vector2(540, 900)));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_neither_pans_nor_counts_as_a_tap_even_off_the_button()
    {
        var rig = new Rig();
        var start = rig.Cam.Transform.Position;
        // The button is 150 high around Y 1800, so the drag soon leaves it. Where the touch began
        // has to decide, not where the finger is now.
        rig.Drag(0, new Vector2(540, 1800), new Vector2(540, 900), 10);
        Assert.Equal(start, rig.Cam.Transform.Position);
        Assert.Equal(0, rig.Clicks);
    }

    [Fact]
    public void A_pinch_stops_at_the_zoom_limit_and_the_next_pinch_measures_from_where_it_starts()
    {
        var rig = new Rig();
        rig.Fingers.Down[0] = new Vector2(440, 960);
        rig.Fingers.Down[1] = new Vector2(640, 960);
        rig.Host.Step();
        // Spreading by 2000 units asks for 6 − 0.005 × 2000 = −4: it stops at the minimum.
        rig.Fingers.Down[0] = new Vector2(-560, 960);
        rig.Fingers.Down[1] = new Vector2(1640, 960);
        rig.Host.Step();
        Assert.Equal(3f, rig.Cam.OrthographicSize);
        // Lifting both fingers for a frame ends the first pinch, so the next one takes a new
        // starting distance.
        rig.Fingers.Down.Clear();
        rig.Host.Step();

        rig.Fingers.Down[0] = new Vector2(140, 960);
        rig.Fingers.Down[1] = new Vector2(940, 960);
        rig.Host.Step();
        Assert.Equal(3f, rig.Cam.OrthographicSize);
        // The distance shrinks from 800 to 600, which asks for 3 + 0.005 × 200 = 4. Had the first
        // pinch's overshoot to −4 been kept, the result would be different.
        rig.Fingers.Down[0] = new Vector2(240, 960);
        rig.Fingers.Down[1] = new Vector2(840, 960);
        rig.Host.Step();
        Assert.Equal(4f, rig.Cam.OrthographicSize, 4);
    }

    [Fact]
    public void The_wheel_zooms_about_the_cursor_within_the_limits()
    {
        var rig = new Rig();
        rig.Fingers.Wheel = 1f;
        rig.Host.Step();
        // One notch in divides the size by 1.1, giving about 5.45; the 40 notches out that follow
        // would go far past 9 and stop there.
        Assert.Equal(6f / 1.1f, rig.Cam.OrthographicSize, 3);
        rig.Fingers.Wheel = -40f;
        rig.Host.Step();
        Assert.Equal(9f, rig.Cam.OrthographicSize);
        // The cursor now rests on the button, where the wheel must not zoom; otherwise five
        // notches would bring the size down to about 5.6.
        rig.Fingers.Hover = new Vector2(540, 1800);
        rig.Fingers.Wheel = 5f;
        rig.Host.Step();
        Assert.Equal(9f, rig.Cam.OrthographicSize);
    }

    [Fact]
    public void A_pan_ends_at_the_face_of_the_bounds_and_a_recentring_outside_them_is_clamped_in_the_same_frame()
    {
        var story = new Story();
        // The box reaches 2 units either side of (0, 30, 30), so X stays within −2 to 2 and Z
        // within 28 to 32.
        var rig = new Rig(story, new Vector3(2, 0.01f, 2), anchorAt: new Vector3(0, 0, -500));
        // The start's recentring on a far anchor already ended at the box's far face.
        Assert.Equal(28f, rig.Cam.Transform.Position.Z, 3);
        rig.Drag(0, new Vector2(100, 900), new Vector2(1000, 900), 10);
        Assert.Equal(-2f, rig.Cam.Transform.Position.X, 3);

        story.CurrentAnchor!.Position = new Vector3(0, 0, 500);
        rig.Mover.RecenterCamera();
        rig.Host.Step();
        Assert.Equal(32f, rig.Cam.Transform.Position.Z, 3);
        // Recentring sets X anew as well, so only its range is checked.
        Assert.InRange(rig.Cam.Transform.Position.X, -2f, 2f);
    }

    [Fact]
    public void Recentring_looks_at_the_story_s_anchor_and_without_a_story_the_camera_stays()
    {
        var rig = new Rig();
        var start = rig.Cam.Transform.Position;
        // No anchor source is registered in this rig, so both calls must leave the camera alone;
        // the full second outlasts the half-second glide.
        rig.Mover.RecenterCamera();
        rig.Mover.SmoothRecenterCamera(0.5f);
        rig.Host.StepSeconds(1);
        Assert.Equal(start, rig.Cam.Transform.Position);

        var story = new Story();
        var withStory = new Rig(story, anchorAt: new Vector3(3, 0, -4));
        var anchor = story.CurrentAnchor!;
        // Moved after the start, so the recentring done then cannot already satisfy the check.
        anchor.Position = new Vector3(-3, 0, 2);
        withStory.Mover.SmoothRecenterCamera(0.5f);
        // Longer than the 0.5 seconds asked for, so the glide has ended before the position is
        // measured.
        withStory.Host.StepSeconds(0.7);
        var onScreen = withStory.Cam.WorldToScreenPoint(anchor.Position);
        Assert.Equal(540f, onScreen.X, 1);
        Assert.Equal(960f, onScreen.Y, 1);
    }
}

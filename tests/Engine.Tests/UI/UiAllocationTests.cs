/*
 * Guards against managed allocations in steady UI frames. It builds a busy screen, runs every kind
 * of input once so that first-use work is done, then repeats hovering, dragging and idle frames
 * between two readings of the thread's allocation counter. The fixture's own input and step code
 * runs inside the measured stretch, so it must not allocate either.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_screen_with_images_texts_controls_and_a_scrolling_list_allocate_nothing()
    {
        var ui = UiFixture.Start();
        for (int i = 0; i < 40; i++)
        {
            // Eight tiles to a row: i % 8 gives the column and the integer division i / 8 the row,
            // so tile 39 is centred at (900, 580), clear of the button and the list.
            var img = ui.Box($"Tile{i}", new Vector2(60 + i % 8 * 120, 100 + i / 8 * 120), new Vector2(100, 100));
            img.Sprite = Sprite.Rounded(64, 64, 16);
            img.Type = i % 2 == 0 ? ImageType.Sliced : ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0.6f;
            var t = Ui.Text(img.RectTransform, "Label", $"<b>{i}</b> <sprite=0> <color=red>x</color>", 30, Color.Black);
            t.RectTransform.Stretch();
        }
        var button = Ui.Button(ui.Root, "Button", "Press", Color.Red);
        Ui.PlaceCentre(button.RectTransform, new Vector2(540, 900), new Vector2(300, 100));
        var view = ui.Box("View", new Vector2(540, 1400), new Vector2(600, 400));
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Object(view.Transform, "Content");
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        content.GameObject.AddComponent<VerticalLayoutGroup>().ControlChildCrossSize = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        // Twenty rows of 80 need at least 1600 units, far more than the 400 high view, so the list
        // has room to scroll.
        for (int i = 0; i < 20; i++) Ui.Object(content, $"Row{i}").SizeDelta = new Vector2(100, 80);

        // Warm up: layouts, first hovers and the press path all run once before measuring.
        ui.MoveTo(new Vector2(540, 900));
        ui.Tap(new Vector2(540, 900));
        ui.Drag(new Vector2(540, 1450), new Vector2(540, 1300), steps: 5);
        ui.Step(30);

        // The counter covers this thread only and never falls when garbage is collected, so tests
        // running beside this one do not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Moving from x = 540 to 559 stays on the button, which spans 390 to 690.
        for (int i = 0; i < 20; i++) ui.MoveTo(new Vector2(540 + i, 900));
        ui.Drag(new Vector2(540, 1450), new Vector2(540, 1300), steps: 5);
        ui.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

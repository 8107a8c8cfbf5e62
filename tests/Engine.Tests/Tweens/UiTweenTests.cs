/*
 * Runs tweens on canvas elements and checks that the values reach the UI components themselves.
 * The first test drives a group, an image and a rect transform of one object together. The second
 * checks that a local move also updates the anchored position, from which layout places the
 * element.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using static Engine.Tests.Tweens.TweenFixture;

namespace Engine.Tests.Tweens;

public class UiTweenTests
{
    [Fact]
    public void Fades_colours_fills_and_anchored_moves_reach_their_ends()
    {
        var host = Start();
        var canvas = Canvas.Create("Canvas");
        var go = new GameObject("Bar", new RectTransform(), canvas.Transform);
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent<Image>();
        image.FillAmount = 0f;
        var rt = (RectTransform)go.Transform;
        var log = new List<string>();

        group.TweenFade(0f, 0.3f).OnComplete(() => log.Add("faded"));
        image.TweenColor(Color.Red, 0.3f);
        image.TweenFillAmount(1f, 3f).SetEase(Ease.Linear);
        rt.TweenAnchorPos(new Vector2(100, -50), 0.5f);
        // 1.5 s is half of the 3 s fill; the other tweens have ended by 0.5 s.
        host.Step(15);
        Near(0.5f, image.FillAmount);
        host.Step(20);

        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(1f, image.FillAmount);
        Near(new Vector3(100, -50, 0), new Vector3(rt.AnchoredPosition, 0));
        Assert.Equal(new[] { "faded" }, log);
    }

    [Fact]
    public void A_local_move_of_a_ui_element_survives_the_next_layout_pass()
    {
        var host = Start();
        var canvas = Canvas.Create("Canvas");
        var go = new GameObject("Portrait", new RectTransform(), canvas.Transform);
        var rt = (RectTransform)go.Transform;
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 200));
        float startY = rt.LocalPosition.Y;
        rt.TweenLocalMoveY(startY + 10f, 0.5f).SetLoops(2, LoopType.Yoyo);
        host.Step(5);
        Near(startY + 10f, rt.LocalPosition.Y);
        // Layout works the local position out again from the anchored one. The move survives only
        // because the anchored Y has followed it, from 100 to 110.
        rt.SizeDelta = new Vector2(300, 300); // lays the element out again
        Near(startY + 10f, rt.LocalPosition.Y);
        Near(110f, rt.AnchoredPosition.Y);
        // The second yoyo loop takes another 0.5 s and ends back at the start.
        host.Step(5);
        Near(startY, rt.LocalPosition.Y);
    }
}

/*
 * Lets a developer choose how an advert ends by pressing a button. Build makes the screen and
 * serves as the template that AdvertManager instantiates; AdvertManager then sets the three
 * actions on the component, and each button press invokes its action. The component doesn't close
 * itself on a press: the assigned action does that.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Zarn.UI;

namespace Zarn.Adverts;

/// <summary>The developer's stand-in for an advert: three buttons that end it as watched, closed early or failed.</summary>
public sealed class DummyAd : Component
{
    public const int SortOrder = 960;

    /// <summary>
    /// Assigned after the template is instantiated; until then a press does nothing.
    /// </summary>
    public Action? closeEarlyAction;
    public Action? completeAction;
    public Action? failedAction;

    public Button? closeEarlyButton;
    public Button? completeButton;
    public Button? failedButton;

    protected override void Awake()
    {
        Transform.SetAsLastSibling();
        ModalInput.Register(GameObject);
        // A template may leave out a button: a null one is skipped and that outcome can't be
        // chosen.
        closeEarlyButton?.OnClick.AddListener(OnCloseEarlyPressed);
        completeButton?.OnClick.AddListener(OnCompletePressed);
        failedButton?.OnClick.AddListener(OnFailedPressed);
    }

    public void OnCloseEarlyPressed() => closeEarlyAction?.Invoke();
    public void OnCompletePressed() => completeAction?.Invoke();
    public void OnFailedPressed() => failedAction?.Invoke();

    /// <summary>
    /// Removes the dummy without reporting an outcome, so the caller has to report it.
    /// </summary>
    public void Close() => GameObject.Destroy();

    /// <summary>The default look: a plain card over a dim screen that takes every touch.</summary>
    public static GameObject Build(Transform? parent)
    {
        var canvas = Canvas.Create("DummyAd", SortOrder);
        var screen = FrameworkScreens.Blocker(canvas.RectTransform, "DummyAdScreen", FrameworkScreens.Dim);
        var panel = Ui.Image(screen, "DummyAdPanel", FrameworkScreens.PanelColour, Sprite.Rounded(96, 96, 36));
        panel.Type = ImageType.Sliced;
        Ui.PlaceCentre(panel.RectTransform, UiSpace.ReferenceSize / 2f, new Vector2(820, 640));
        var title = Ui.Text(panel.RectTransform, "DummyAdTitle", "Dummy advert", 60, FrameworkScreens.Ink, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(740, 80));
        // The component must be on the returned object or below it, because AdvertManager searches
        // there and throws when it finds none.
        var dummy = canvas.GameObject.AddComponent<DummyAd>();
        // The offsets 160, 300 and 440 are 140 apart; with buttons 110 high that leaves gaps of
        // 30. A taller button needs a larger step.
        dummy.completeButton = DummyButton(panel.RectTransform, "DummyAdComplete", "Watched", 160, FrameworkScreens.Accent);
        dummy.closeEarlyButton = DummyButton(panel.RectTransform, "DummyAdCloseEarly", "Close early", 300, FrameworkScreens.Quiet);
        dummy.failedButton = DummyButton(panel.RectTransform, "DummyAdFail", "Fail", 440, FrameworkScreens.Quiet);
        return canvas.GameObject;
    }

    private static Button DummyButton(RectTransform panel, string name, string label, float top, Color colour)
    {
        var b = Ui.Button(panel, name, label, colour, labelSize: 44);
        b.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(600, 110));
        return b;
    }
}

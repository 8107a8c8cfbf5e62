/*
 * Builds the developer popup and fills its scrolling list with rows for save states and for the
 * entries of DevPanel. Build creates the fixed parts and passes them to a Panel component, which
 * owns the changing part. Panel rebuilds the whole list when it is enabled, when DevPanel reports
 * a change and after a save, a delete or a tap on an entry that shows a state. Build adds the home
 * screen button that opens the popup.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Zarn.General;
using Zarn.Save;
using Zarn.UI;

namespace ShortOrder.Screen;

/// <summary>
/// The developer panel (only with --dev): save states (store, list, restore, delete) and every switch and cheat of
/// <see cref="DevPanel"/>. It is rebuilt each time it opens, so features that add entries later show up.
/// </summary>
public static class DevPanelBuilder
{
    public const string ButtonName = "DevButton";
    public const string NameFieldName = "DevStateName";
    public const string SaveButtonName = "DevSaveState";
    /// <summary>Store key of the last state name typed.</summary>
    public const string NameStoreKey = "DevStateNameValue";

    private const float RowHeight = 96f;
    private static readonly Color Row = Color.Hex("#FBF1DF");

    /// <summary>
    /// Lives on the popup's root, so its enable and disable follow the popup's opening and closing.
    /// Build assigns the three fields after adding the component.
    /// </summary>
    public sealed class Panel : Component
    {
        // Settings
        public RectTransform? list;
        public InputFieldHandler? nameField;
        public UIPopup? popup;

        protected override void OnEnable()
        {
            // Subscribed only while enabled; OnDisable removes the same handler, so a closed panel
            // does no rebuilding and reopening does not subscribe twice.
            DevPanel.ChangedAction += Rebuild;
            Rebuild();
        }

        protected override void OnDisable() => DevPanel.ChangedAction -= Rebuild;

        public void SaveState()
        {
            string name = nameField?.CurrentValue ?? "";
            // A missing field counts as an empty name. The check is repeated here although the
            // input is filtered, because this method is public and the name may be empty.
            if (!SaveStateManager.IsPlainName(name))
            {
                Log.Warning($"A save state needs a plain name, not '{name}'.");
                return;
            }
            // Rebuild is passed as the callback, so the list is read again when the save reports
            // back, not straight after the request.
            SaveStateManager.SaveCurrentState(new SaveStateInfo(name, SaveStateInfo.Source.DuringGameplaySave), Rebuild);
        }

        public void Rebuild()
        {
            // Without a list there is nowhere to put rows, so a call before Build has assigned it
            // does nothing.
            if (list == null) return;
            // Runs from the last child to the first, so the indexes still to visit stay valid even
            // if destroying a child shortens the list.
            for (int i = list.ChildCount - 1; i >= 0; i--) list.GetChild(i).GameObject.Destroy();
            foreach (var info in SaveStateManager.GetSaveStateInfos())
            {
                var state = info;
                RowButton(list, "DevLoad" + state.StateName, "Load " + state.StateName, Palette.Teal, () =>
                {
                    // The popup closes before the load begins, so it does not stay open over the
                    // loading display.
                    popup?.Hide();
                    SaveStateManager.LoadSaveState(state, new ResetGameDisplayOptions(0.5f, "Loading " + state.StateName + "…"));
                });
                // Only states saved from within the game get a delete row; those from another
                // source can be loaded but not removed here.
                if (state.StateSource == SaveStateInfo.Source.DuringGameplaySave)
                    RowButton(list, "DevDelete" + state.StateName, "Delete " + state.StateName, Palette.SoftGrey, () =>
                    {
                        SaveStateManager.DeleteSaveState(state);
                        Rebuild();
                    });
            }
            foreach (var entry in DevPanel.Entries)
            {
                var e = entry;
                RowButton(list, DevPanel.ButtonName(e.Label), DevPanel.Caption(e), Palette.Mustard, () =>
                {
                    e.Action();
                    // Entries with a switch or a detail show their state in the caption, so the
                    // rows are made again to show the new value. Plain actions skip that.
                    if (e.IsOn != null || e.Detail != null) Rebuild();
                });
            }
        }
    }

    public static Panel Build(RectTransform popups)
    {
        var (root, _, p) = PopupParts.Framed(popups, "DevPanel", "DevDim", "DevPanelBox", PopupParts.Centre, PopupParts.Inset(50, 120), Palette.Cream, FrameworkScreens.Dim);
        var popup = root.GameObject.AddComponent<UIPopup>();

        var title = Ui.Text(p, "DevTitle", "Developer", 60, Palette.Chocolate, FontAsset.SemiBold);
        title.Alignment = TextAlignment.Center;
        title.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-80, 80));

        var field = Ui.Image(p, NameFieldName, Color.White, Sprite.Rounded(60, 60, 16));
        field.Type = ImageType.Sliced;
        field.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 130), new Vector2(560, 100));
        var fieldText = Ui.Text(field.RectTransform, "Text", "", 44, Palette.Chocolate);
        fieldText.Alignment = TextAlignment.Left;
        fieldText.RectTransform.Stretch(20, 0, 20, 0);
        var hint = Ui.Text(field.RectTransform, "Hint", "State name", 44, Palette.SoftGrey);
        hint.Alignment = TextAlignment.Left;
        hint.RectTransform.Stretch(20, 0, 20, 0);
        var input = field.GameObject.AddComponent<InputField>();
        input.TextComponent = fieldText;
        input.Placeholder = hint;
        input.CharacterLimit = 40;
        var handler = field.GameObject.AddComponent<InputFieldHandler>();
        handler.inputField = input;
        // A state's name becomes its file name: only letters, digits, '-' and '_' get through.
        handler.applyRegexToInput = true;
        // The pattern matches the characters to drop, not those to keep: "Shop 2!" ends up as
        // "Shop2".
        handler.regexString = "[^A-Za-z0-9_-]";
        handler.saveValue = true;
        handler.saveKey = NameStoreKey;

        var save = Ui.Button(p, SaveButtonName, "Save state", Palette.Teal, labelSize: 44);
        // Each of the three vectors is (1, 0), which ties the button to the panel's top right
        // corner, level with the name field.
        save.RectTransform.Set(Vector2.One with { Y = 0 }, Vector2.One with { Y = 0 }, Vector2.One with { Y = 0 }, new Vector2(-40, 130), new Vector2(340, 100));

        var view = Ui.Image(p, "DevList", Color.Clear);
        // The insets leave room for the fixed parts: the name field ends at 130 + 100 = 230, above
        // the list's 260, and the close button takes 40 + 100 = 140 of the 170 at the bottom.
        view.RectTransform.Stretch(40, 260, 40, 170);
        // Clips rows that are scrolled outside the view.
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Object(view.RectTransform, "DevListContent");
        content.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 100));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        // Gives the rows the column's width, which is why RowButton can set their width to 0.
        column.ControlChildCrossSize = true;
        column.Spacing = 12;
        // Sets the content's height from its rows, replacing the 100 given above, so the scroll
        // range follows the list.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var close = Ui.Button(p, "DevClose", "Close", Palette.SoftGrey, labelSize: 44);
        close.GetComponentInChildren<Text>()!.Color = Palette.Chocolate;
        close.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(300, 100));
        close.OnClick.AddListener(popup.Hide);

        var component = root.GameObject.AddComponent<Panel>();
        component.list = content;
        component.nameField = handler;
        component.popup = popup;
        save.OnClick.AddListener(component.SaveState);
        // Closes the popup after wiring. Opening it later enables the Panel, and that is what
        // fills the list.
        root.GameObject.SetActive(false);
        ScreenButtons.Add(ScreenButtons.Row.Home, ButtonName, "hammer-and-wrench", popup.Show, Palette.Chocolate);
        return component;
    }

    private static void RowButton(RectTransform list, string name, string label, Color colour, Action onClick)
    {
        var b = Ui.Button(list, name, label, colour, labelSize: 40);
        b.RectTransform.SizeDelta = new Vector2(0, RowHeight);
        // Teal buttons keep the label colour Ui.Button gives them; on the lighter colours the
        // label is made dark to stay readable.
        if (colour != Palette.Teal) b.GetComponentInChildren<Text>(true)!.Color = Palette.Chocolate;
        b.OnClick.AddListener(onClick);
    }
}

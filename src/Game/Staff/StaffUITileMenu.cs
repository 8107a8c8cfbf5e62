/*
 * Offers the actions for one tile and stays placed over it. A tile's Tap calls Open, which picks
 * the buttons that fit the tile's state and binds them to that tile and its member; Close hides
 * the menu and drops the anchor. Placing and the info view are handed to the screen, taking out to
 * the tile's OnRemoveAction.
 */
using Engine.Core;
using Engine.UI;

namespace Staff;

/// <summary>The small menu under a tile: place, take out, level up or look closer.</summary>
public sealed class StaffUITileMenu : Component
{
    public const string MenuOpenAction = "MenuOpen";

    // Settings
    public Button? assignButton;
    public Button? removeButton;
    public Button? levelUpButton;
    public Button? infoButton;
    public StaffSelectionScreen? screen;

    private StaffUITile? anchor;

    public StaffUITile? Anchor => anchor;

    protected override void LateUpdate()
    {
        // Follows its tile while the grid scrolls.
        if (anchor != null) Transform.Position = anchor.Transform.Position;
    }

    public void Open(StaffUITile tile)
    {
        if (screen == null || tile.Member == null) return;
        anchor = tile;
        var m = tile.Member;
        assignButton?.GameObject.SetActive(!tile.Assigned);
        removeButton?.GameObject.SetActive(tile.Assigned);
        // This button and the info button are never shown together; both lead to the same info
        // view, so the difference is a cue that levelling up is possible.
        levelUpButton?.GameObject.SetActive(m.LevelUpAvailable);
        infoButton?.GameObject.SetActive(!m.LevelUpAvailable);
        assignButton?.OnClick.SetListener(() => screen.StartAssigningTile(tile));
        removeButton?.OnClick.SetListener(() =>
        {
            // The slot refuses while one of its timers runs; the menu closes either way.
            tile.OnRemoveAction?.Invoke();
            Close();
        });
        levelUpButton?.OnClick.SetListener(() => ShowInfo(m));
        infoButton?.OnClick.SetListener(() => ShowInfo(m));
        Transform.Position = tile.Transform.Position;
        Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        Tutorial.TutorialManager.Instance?.TryComplete(MenuOpenAction);
    }

    public void Close()
    {
        // StaffUITile.Selected isn't touched here, so callers that end the selection clear it
        // themselves.
        anchor = null;
        GameObject.SetActive(false);
    }

    private void ShowInfo(StaffMemberData m)
    {
        screen?.StaffInfoDisplay?.ShowStaffMember(m);
        Close();
    }
}

using System.Numerics;
using Data;
using Engine.Core;
using Engine.UI;

namespace Mergeboard;

/// <summary>Draws a cell's state: the item picture, the level badge, the charge count, the cover art.</summary>
/// <remarks>Work happens only when the cell's view version moved, so a still board costs a compare per cell.</remarks>
public sealed class CellView : Component
{
    private const float RevealRise = 100f;

    // Settings
    public Image? picture;
    public GameObject? badge;
    public Text? badgeLabel;
    public Text? chargeLabel;
    public Image? lockedCover;
    public Image? hiddenCover;

    // State
    private FoodItemDataHolder? cell;
    private int seenVersion = -1;
    private int shownLevel = -1;
    private int shownCharge = -1;
    private Vector2 hiddenCoverHome;
    private bool coversChosen;

    // Loaded once per run: 63 cells pick their covers from it at start.
    private sealed class CoverCache
    {
        public bool Loaded;
        public SlotStateSpriteDataAsset? Sprites;
    }

    protected override void Awake()
    {
        cell = GetComponent<FoodItemDataHolder>();
        if (hiddenCover != null) hiddenCoverHome = hiddenCover.RectTransform.AnchoredPosition;
    }

    protected override void Start()
    {
        ChooseCovers();
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (cell != null && cell.ViewVersion != seenVersion) Refresh();
    }

    private void Refresh()
    {
        if (cell == null) return;
        seenVersion = cell.ViewVersion;
        bool shown = cell.PictureShown && cell.GetMyMergeData() != null;
        if (picture != null)
        {
            // A hidden cell shows its cover and nothing of the item.
            picture.Enabled = shown && !cell.Hidden;
            if (shown) picture.Sprite = cell.GetMyMergeData()!.physicalObject;
        }
        bool showBadge = shown && !cell.Hidden;
        badge?.SetActive(showBadge);
        if (showBadge && badgeLabel != null && shownLevel != cell.Level)
        {
            shownLevel = cell.Level;
            badgeLabel.Value = BadgeText(cell.Level + 1);
        }
        // A covered item shows nothing of itself past the cover's rounded edge.
        cell.chargeAvailableIcon?.SetActive(cell.ChargeAvailable && !cell.Hidden);
        if (chargeLabel != null && shownCharge != cell.CurrentCharge)
        {
            shownCharge = cell.CurrentCharge;
            chargeLabel.Value = BadgeText(cell.CurrentCharge);
        }
        // Under a hidden cover the lock's cover would peek past the cover's rounded edge.
        lockedCover?.GameObject.SetActive(cell.Locked && !cell.Hidden);
        if (hiddenCover != null)
        {
            float reveal = cell.RevealProgress;
            if (reveal >= 0f)
            {
                hiddenCover.RectTransform.AnchoredPosition = hiddenCoverHome - new Vector2(0, RevealRise * reveal);
                hiddenCover.Alpha = 1f - reveal;
            }
            else if (cell.Hidden)
            {
                hiddenCover.RectTransform.AnchoredPosition = hiddenCoverHome;
                hiddenCover.Alpha = 1f;
            }
        }
    }

    private void ChooseCovers()
    {
        if (coversChosen) return;
        coversChosen = true;
        var cache = EngineRun.Current.State<CoverCache>();
        if (!cache.Loaded)
        {
            cache.Loaded = true;
            cache.Sprites = Resources.Load<SlotStateSpriteDataAsset>(SlotStateSpriteDataAsset.ResourcePath);
        }
        var coverSprites = cache.Sprites;
        if (coverSprites == null) return;
        if (lockedCover != null) lockedCover.Sprite = coverSprites.GetRandomLockedSprite();
        if (hiddenCover != null) hiddenCover.Sprite = coverSprites.GetRandomHiddenSprite();
    }

    // Small numbers are cached: the badges change often and must not build strings each time.
    private static readonly string[] numbers = BuildNumbers();

    private static string BadgeText(int n) => n >= 0 && n < numbers.Length ? numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] BuildNumbers()
    {
        var a = new string[64];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }
}

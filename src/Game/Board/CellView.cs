using System.Numerics;
using Data;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Mergeboard;

/// <summary>A cell as the player sees it: the item picture, its badges and covers, and every movement of the picture.</summary>
/// <remarks>
/// It keeps nothing of the item: it draws what its cell holds when the cell's view version moved (so a still board
/// costs a compare per cell), and moves the picture when asked — the one glide home, the hint's nudge, the scale's
/// squish, pulse and pop, and the hidden cover's lift.
/// </remarks>
public sealed class CellView : Component
{
    private const float RevealRise = 100f;

    /// <summary>Seconds the hidden cover takes to rise and fade when revealed.</summary>
    public const float RevealDuration = 0.3f;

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
    private Transform? pictureTransform;
    private bool restRecorded;
    private Vector3 restLocal;
    private Vector2 restAnchored;
    private PictureScale? scale;
    private float glideTime = -1f, glideDuration;
    private Vector3 glideFrom;
    private float nudgeTime = -1f;
    private Vector2 nudge;
    private float revealTime = -1f;
    private Action? reappear;

    // Loaded once per run: 63 cells pick their covers from it at start.
    private sealed class CoverCache
    {
        public bool Loaded;
        public SlotStateSpriteDataAsset? Sprites;
    }

    /// <summary>The picture that moves: the picture image's, else the first child; its rest is taken when first needed.</summary>
    public Transform Picture
    {
        get => pictureTransform ??= picture?.Transform ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform);
        set { pictureTransform = value; restRecorded = false; }
    }

    /// <summary>The picture's scale: the drag's lift, the squish, the pulse and the pop-in.</summary>
    public PictureScale Scale => scale ??= new PictureScale(() => Picture);

    /// <summary>Where the picture rests, in its parent's space.</summary>
    public Vector3 RestLocal
    {
        get { RecordRest(); return restLocal; }
    }

    /// <summary>The picture's world position when at rest.</summary>
    public Vector3 RestWorld => Picture.Parent is { } parent ? parent.TransformPoint(RestLocal) : RestLocal;

    /// <summary>True while the picture glides home; the one glide the board's pictures have.</summary>
    public bool Gliding => glideTime >= 0f;

    protected override void Awake()
    {
        cell = GetComponent<FoodItemDataHolder>();
        if (hiddenCover != null) hiddenCoverHome = hiddenCover.RectTransform.AnchoredPosition;
        RecordRest();
    }

    protected override void Start()
    {
        ChooseCovers();
        Refresh();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (glideTime >= 0f)
        {
            glideTime += dt;
            float t = glideDuration <= 0 ? 1f : Math.Clamp(glideTime / glideDuration, 0f, 1f);
            PlaceLocal(Vector3.Lerp(glideFrom, restLocal, t));
            if (t >= 1f) glideTime = -1f;
        }
        else if (nudgeTime >= 0f) StepNudge(dt);
        if (scale != null && scale.Animating) scale.Step(dt);
        if (revealTime >= 0f) StepReveal(dt);
    }

    protected override void LateUpdate()
    {
        if (cell != null && cell.ViewVersion != seenVersion) Refresh();
    }

    // ---- Position ----

    /// <summary>Places the picture in its parent's space without disturbing its anchoring.</summary>
    public void PlaceLocal(Vector3 local)
    {
        RecordRest();
        if (Picture is RectTransform rt) rt.AnchoredPosition = restAnchored + new Vector2(local.X - restLocal.X, local.Y - restLocal.Y);
        else Picture.LocalPosition = local;
    }

    public void PlaceWorld(Vector3 world) => PlaceLocal(Picture.Parent is { } parent ? parent.InverseTransformPoint(world) : world);

    /// <summary>Glides the picture home from wherever it is now.</summary>
    public void GlideHome(float duration)
    {
        RecordRest();
        nudgeTime = -1f;
        glideFrom = Picture.LocalPosition;
        glideDuration = duration;
        glideTime = 0f;
    }

    /// <summary>Puts the picture home at once, ending any glide.</summary>
    public void SnapHome()
    {
        glideTime = nudgeTime = -1f;
        PlaceLocal(RestLocal);
    }

    /// <summary>Stops every movement where the picture is: the pointer holds it now.</summary>
    public void Hold()
    {
        glideTime = nudgeTime = -1f;
        scale?.PauseSquish();
    }

    /// <summary>A punch of the picture by <paramref name="offset"/> that shakes three times and settles home over a second.</summary>
    public void Nudge(Vector2 offset)
    {
        if (Gliding) return;
        nudge = offset;
        nudgeTime = 0f;
    }

    /// <summary>Takes the picture away while a merge effect stands in for it.</summary>
    public void Vanish() => Picture.GameObject.SetActive(false);

    /// <summary>Brings the picture back, popping in; one delegate for the view's life, so a merge makes none.</summary>
    public Action Reappear => reappear ??= () =>
    {
        if (IsDestroyed) return;
        Picture.GameObject.SetActive(true);
        Scale.Pop();
    };

    // ---- Covers ----

    /// <summary>Lifts the hidden cover away and fades it, then hides it.</summary>
    public void PlayReveal()
    {
        revealTime = 0f;
        StepReveal(0f);
    }

    /// <summary>Ends a running lift; the cover stays as the cell's state shows it.</summary>
    public void StopReveal()
    {
        revealTime = -1f;
        Refresh();
    }

    // ---- Drawing ----

    private void Refresh()
    {
        if (cell == null) return;
        seenVersion = cell.ViewVersion;
        cell.selectedIndicator?.SetActive(cell.SelectionShown);
        var item = cell.GetMyMergeData();
        bool shown = item != null && !cell.Hidden;
        // A hidden cell shows its cover and nothing of the item.
        if (picture != null)
        {
            picture.Enabled = shown;
            if (shown) picture.Sprite = item!.physicalObject;
        }
        badge?.SetActive(shown);
        if (shown && badgeLabel != null && shownLevel != cell.Level)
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
        if (hiddenCover != null && cell.Hidden && revealTime < 0f)
        {
            hiddenCover.RectTransform.AnchoredPosition = hiddenCoverHome;
            hiddenCover.Alpha = 1f;
        }
    }

    private void StepReveal(float dt)
    {
        revealTime += dt;
        float reveal = Math.Clamp(revealTime / RevealDuration, 0f, 1f);
        if (hiddenCover != null)
        {
            hiddenCover.RectTransform.AnchoredPosition = hiddenCoverHome - new Vector2(0, RevealRise * reveal);
            hiddenCover.Alpha = 1f - reveal;
        }
        if (revealTime < RevealDuration) return;
        revealTime = -1f;
        cell?.hiddenImage?.SetActive(false);
    }

    private void StepNudge(float dt)
    {
        // With reduced motion the hint still shows the pair, as one slow lean towards the partner instead of a shake.
        bool calm = Motion.Reduced;
        float duration = calm ? 0.6f : 1f;
        float vibrato = calm ? 0.5f : 3f;
        nudgeTime += dt;
        if (nudgeTime >= duration) { SnapHome(); return; }
        float t = nudgeTime / duration;
        float reach = calm ? 0.5f : 1f - t;
        PlaceLocal(RestLocal + new Vector3(nudge * (reach * MathF.Sin(t * MathF.PI * 2f * vibrato)), 0));
    }

    private void RecordRest()
    {
        if (restRecorded) return;
        restRecorded = true;
        restLocal = Picture.LocalPosition;
        if (Picture is RectTransform rt) restAnchored = rt.AnchoredPosition;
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

    // The runtime keeps the strings of small numbers, so a badge's change builds none.
    private static string BadgeText(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

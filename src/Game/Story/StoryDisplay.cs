/*
 * Shows a story conversation as a growing column of bubbles, driven by StoryManager: Begin empties
 * the column, AddToConversation builds and appends a bubble per spoken section, and StepCompleted
 * frees scrolling and appends the close button. Bubbles, pictures and the button all go through
 * Place, which uses columnHeight as the next free position and then enlarges it, so ScrollToEnd
 * has to run after Place. The newest bubble is held in previousBubble, which decides whether a
 * line is still being typed and which bubble to finish when another arrives. Close destroys the
 * column's objects, deactivates the view and raises OnDisplayEnd.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Zarn.Transition;

namespace Narrative;

/// <summary>The conversation view: a column of speech bubbles that grows by one per shown section and scrolls to the
/// newest; after the last section the player may scroll back and close it.</summary>
public sealed class StoryDisplay : Component
{
    /// <summary>How a bubble looks: the lead's bubbles sit on the right in their own colour.</summary>
    public sealed record BubbleStyle(Color Box, Color Text, Color NamePlate, Color PortraitBacking, bool PortraitOnRight);

    public const string BubbleName = "StoryBubble";
    public const float FadeSeconds = 0.3f;
    public const float ScrollSeconds = 0.3f;
    public const float PortraitSize = 170f;
    public const float Spacing = 22f;
    public const float CopySize = 40f;
    public const float NameSize = 34f;
    private const float Pad = 26f;
    private const float NameHeight = 44f;

    // Settings
    public CanvasTransitioner? transitioner;
    public BubbleStyle leadStyle = new(Color.Hex("#2BB5A8"), Color.White, Color.Hex("#FFF4E0"), Color.Hex("#FFF4E0"), true);
    public BubbleStyle otherStyle = new(Color.White, Color.Hex("#4A2C2A"), Color.Hex("#E8434B"), Color.Hex("#FFF4E0"), false);
    public RectTransform? conversationParent;
    public ScrollRect? scrollRect;
    /// <summary>Keeps the player from scrolling while the conversation runs.</summary>
    public Image? scrollBlocker;
    public Button? closeButton;
    public readonly UiEvent OnDisplayStart = new();
    public readonly UiEvent OnDisplayEnd = new();

    // State
    private readonly List<GameObject> currentObjects = new();
    private ConversationUIBubble? previousBubble;
    /// <summary>
    /// Where the next child goes, including the gap after the last one: a first bubble 170 high
    /// leaves it at 192.
    /// </summary>
    private float columnHeight;

    public IReadOnlyList<GameObject> CurrentObjects => currentObjects;

    public ConversationUIBubble? NewestBubble => previousBubble;

    /// <summary>The newest line is still being typed.</summary>
    public bool IsTyping => previousBubble != null && previousBubble.IsTyping;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Close);
        closeButton?.GameObject.SetActive(false);
    }

    /// <summary>Starts an empty conversation; a second Begin clears the bubbles of the first.</summary>
    public void Begin(bool show)
    {
        // The close button is not in currentObjects, so clearing does not remove it; it has to be
        // hidden separately or it would stay from the last conversation.
        ClearObjects();
        closeButton?.GameObject.SetActive(false);
        // The manager passes false when the first section is a cinematic; the view then opens with
        // the first spoken line, in AddToConversation.
        if (show) FadeIn();
        if (scrollBlocker != null) scrollBlocker.GameObject.SetActive(true);
        OnDisplayStart.Invoke();
    }

    public void AddToConversation(ConversationSection section)
    {
        var story = StoryManager.Instance;
        bool lead = story != null && section.Character == story.PlayerCharacterName;
        if (!GameObject.ActiveSelf) FadeIn();
        var bubble = CreateBubble(lead ? leadStyle : otherStyle, section);
        currentObjects.Add(bubble.GameObject);
        // Only the lead gets the player's chosen name; with no PlayerInfoManager or a null name,
        // the section's speaker name is shown.
        string shown = lead ? PlayerInfoManager.Instance?.PlayerName ?? section.Character : section.Character;
        bubble.Setup(section, shown, story?.FindCharacterSprite(section.Character, section.Mood), null);
        ScrollToEnd();
        // The older bubble reads this flag in its own Update, or when its pop-in ends, and then
        // shows its whole line. When a saved conversation is rebuilt in one go, all bubbles but
        // the last are therefore skipped.
        if (previousBubble != null) previousBubble.Skip = true;
        previousBubble = bubble;
    }

    /// <summary>Adds a picture to the column.</summary>
    public void InsertImage(Sprite sprite)
    {
        if (conversationParent == null) return;
        var img = Ui.Image(conversationParent, "StoryImage", Color.White, sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        // A picture takes 255 units plus the gap and leaves previousBubble alone, so a line being
        // typed carries on.
        Place(img.RectTransform, PortraitSize * 1.5f);
        currentObjects.Add(img.GameObject);
        ScrollToEnd();
    }

    /// <summary>The conversation has ended: the player may scroll back, and the close button waits at its end.</summary>
    public void StepCompleted()
    {
        // This runs straight after the last section is added, so that line may still be typing
        // while the player can already scroll.
        if (scrollBlocker != null) scrollBlocker.GameObject.SetActive(false);
        if (closeButton == null) return;
        closeButton.GameObject.SetActive(true);
        var rt = closeButton.RectTransform;
        Place(rt, rt.Size.Y);
        ScrollToEnd();
    }

    /// <summary>Finishes the newest line at once.</summary>
    public void CompleteTyping() => previousBubble?.Complete();

    public void Show() => FadeIn();

    /// <summary>
    /// Bubbles and column height are kept, so Show brings the same conversation back after a
    /// cinematic.
    /// </summary>
    public void Hide() => transitioner?.FadeOut(FadeSeconds);

    public void Close()
    {
        ClearObjects();
        closeButton?.GameObject.SetActive(false);
        GameObject.SetActive(false);
        OnDisplayEnd.Invoke();
    }

    private void FadeIn()
    {
        if (transitioner != null) transitioner.FadeIn(FadeSeconds);
        else GameObject.SetActive(true);
    }

    private void ClearObjects()
    {
        foreach (var o in currentObjects) Destroy(o);
        currentObjects.Clear();
        // Without this, IsTyping would go on asking a destroyed bubble.
        previousBubble = null;
        columnHeight = 0;
        if (conversationParent != null) conversationParent.AnchoredPosition = new Vector2(conversationParent.AnchoredPosition.X, 0);
    }

    /// <summary>Puts a child at the bottom of the column and grows the column.</summary>
    private void Place(RectTransform rt, float height)
    {
        // The child spans the column's width, and its near edge sits at columnHeight.
        rt.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, columnHeight), new Vector2(0, height));
        columnHeight += height + Spacing;
        if (conversationParent != null) conversationParent.SizeDelta = new Vector2(conversationParent.SizeDelta.X, columnHeight);
    }

    private void ScrollToEnd()
    {
        if (conversationParent == null) return;
        var view = scrollRect != null ? scrollRect.Viewport ?? (RectTransform)scrollRect.Transform : null;
        float viewHeight = view?.Size.Y ?? 0;
        // The column fills from the top; once it overflows, the newest bubble sits at the bottom of the view.
        float y = MathF.Min(0f, viewHeight - columnHeight);
        // A scroll still running is stopped first, or two tweens would pull the column to
        // different positions.
        Tween.Kill(conversationParent);
        conversationParent.TweenAnchorPosY(y, ScrollSeconds).SetTarget(conversationParent);
    }

    private ConversationUIBubble CreateBubble(BubbleStyle style, ConversationSection section)
    {
        var parent = conversationParent ?? (RectTransform)Transform;
        var root = Ui.Object(parent, BubbleName);
        var bubble = root.GameObject.AddComponent<ConversationUIBubble>();
        float width = parent.Size.X > 0 ? parent.Size.X : 1000f;
        // With the fallback width of 1000 the box is 804 wide and its text 752, leaving a gap of
        // 26 beside the portrait.
        float boxWidth = width - PortraitSize - Pad;
        float textWidth = boxWidth - 2 * Pad;

        var holder = Ui.Object(root, "Portrait");
        holder.Place(new Vector2(style.PortraitOnRight ? 1 : 0, 0), Vector2.Zero, new Vector2(PortraitSize, PortraitSize));
        var backing = Ui.Image(holder, "PortraitBacking", style.PortraitBacking, Sprite.Circle(PortraitSize));
        backing.RaycastTarget = false;
        backing.RectTransform.Stretch();
        var portrait = Ui.Image(holder, "PortraitPicture", Color.White);
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;
        portrait.RectTransform.Stretch(14, 14, 14, 14);

        var box = Ui.Image(root, "MessageBox", style.Box, Sprite.Rounded(96, 96, 24));
        box.Type = ImageType.Sliced;
        box.RaycastTarget = false;
        var name = Ui.Text(box.RectTransform, "NamePlate", "", NameSize, style.NamePlate, FontAsset.SemiBold);
        var copy = Ui.Text(box.RectTransform, "Copy", "", CopySize, style.Text);
        copy.Wrap = true;
        copy.RichText = true;
        copy.Alignment = TextAlignment.TopLeft;
        name.Alignment = TextAlignment.TopLeft;

        // Sized to the whole line before a word of it shows.
        copy.RectTransform.Place(Vector2.Zero, new Vector2(Pad, Pad + NameHeight), new Vector2(textWidth, 10));
        copy.Value = section.Copy;
        float textHeight = MathF.Max(CopySize * 1.2f, copy.PreferredSize.Y);
        float boxHeight = Pad + NameHeight + textHeight + Pad;
        // A one-line text of 48 gives a box of 144, so the portrait's 170 decides the height; a
        // text of 100 gives 196 and the box decides.
        float height = MathF.Max(PortraitSize, boxHeight);
        copy.RectTransform.Place(Vector2.Zero, new Vector2(Pad, Pad + NameHeight), new Vector2(textWidth, textHeight + 8));
        name.RectTransform.Place(Vector2.Zero, new Vector2(Pad, Pad - 6), new Vector2(textWidth, NameHeight));
        // The box hugs the side opposite the portrait.
        box.RectTransform.Set(new Vector2(style.PortraitOnRight ? 0 : 1, 0), new Vector2(style.PortraitOnRight ? 0 : 1, 0),
            new Vector2(style.PortraitOnRight ? 0 : 1, 0), Vector2.Zero, new Vector2(boxWidth, boxHeight));
        Place(root, height);

        // Setup skips any part left null, so these are assigned before the bubble is returned to
        // AddToConversation.
        bubble.portraitHolder = holder;
        bubble.messageBox = box.RectTransform;
        bubble.characterPortrait = portrait;
        bubble.characterNamePlate = name;
        bubble.copyTMP = copy;
        return bubble;
    }
}

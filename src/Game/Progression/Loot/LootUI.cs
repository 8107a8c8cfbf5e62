using System.Globalization;
using Engine.Core;
using Engine.UI;
using Staff;
using Zarn.UI;

namespace Loot;

/// <summary>
/// The box screen: the box, then its cards dealt face down over one or more screens. Every point of the box is granted
/// when the screen opens (and the box leaves the owed list then), so quitting halfway never loses or repeats a card.
/// </summary>
public sealed class LootUI : UIPopup
{
    /// <summary>One card of one screen, decided when the box opens.</summary>
    public readonly record struct DealtCard(int Display, StaffMemberData Member, int Amount, bool WasLocked);

    // Settings
    public Card[] cardDisplays = Array.Empty<Card>();
    public StaffBox? boxObject;
    public GameObject? cardHolder;
    public GameObject? buttonHolder;
    public Button? continueButton;
    public Button? closeButton;
    public GameObject? openPrompt;
    /// <summary>States the odds: cards, screens and the members they come from.</summary>
    public Text? oddsLabel;
    public Text? titleLabel;
    /// <summary>The 3D box and the camera that shows it while this screen is up, in place of the diner's.</summary>
    public GameObject? box3D;

    private int screenIndex;
    private readonly List<StaffMemberData> currentStaffCopy = new();
    private readonly List<DealtCard[]> screens = new();
    private int shownScreen;

    public int ScreenIndex => screenIndex;
    public IReadOnlyList<DealtCard[]> Screens => screens;
    public StaffBoxData? CurrentBox { get; private set; }

    protected override void Awake()
    {
        // Attached once here, not once per opening.
        if (boxObject != null) boxObject.OnBoxOpen += ShowCards;
        foreach (var c in cardDisplays) c.OnReveal += UpdateButtons;
    }

    /// <summary>Deals the whole box (granting its points) and shows the first screen's box, closed.</summary>
    public void SetupLootDisplay(StaffBoxData box, StaffManager staff)
    {
        CurrentBox = box;
        currentStaffCopy.Clear();
        currentStaffCopy.AddRange(staff.StaffRoster);
        screens.Clear();
        int count = Math.Max(1, box.RevealScreensCount);
        for (int s = 0; s < count; s++) screens.Add(DealScreen(CardDealing.PointsForScreen(box, s)));
        if (boxObject?.body != null) boxObject.body.Color = Color.Hex(box.BoxMaterial);
        if (boxObject?.lidImage != null) boxObject.lidImage.Color = Color.Lerp(Color.Hex(box.BoxMaterial), Color.White, 0.25f);
        if (boxObject?.bodyMesh != null) boxObject.bodyMesh.Color = Color.Hex(box.BoxMaterial);
        if (boxObject?.lidMesh != null) boxObject.lidMesh.Color = Color.Lerp(Color.Hex(box.BoxMaterial), Color.White, 0.25f);
        if (titleLabel != null) titleLabel.Value = box.DisplayName;
        if (oddsLabel != null) oddsLabel.Value = OddsText(box, staff.StaffRoster.Length, cardDisplays.Length);
        boxObject?.GameObject.SetActive(true);
        box3D?.SetActive(true);
        boxObject?.Reset();
        openPrompt?.SetActive(true);
        cardHolder?.SetActive(false);
        buttonHolder?.SetActive(false);
        screenIndex = count;
        shownScreen = 0;
        ShowScreen(0);
        continueButton?.OnClick.SetListener(NextScreen);
        UpdateButtons();
    }

    /// <summary>"6 cards over 2 screens, 3 at a time, from all 12 staff."</summary>
    public static string OddsText(StaffBoxData box, int rosterSize, int perScreen)
    {
        int screensCount = Math.Max(1, box.RevealScreensCount);
        string cards = box.CardCount.ToString(CultureInfo.InvariantCulture) + (box.CardCount == 1 ? " card" : " cards");
        string over = screensCount == 1 ? "" : " over " + screensCount.ToString(CultureInfo.InvariantCulture) + " screens";
        return string.Concat(cards, over, ", to ", (perScreen * screensCount).ToString(CultureInfo.InvariantCulture),
            " different staff drawn evenly from all ", rosterSize.ToString(CultureInfo.InvariantCulture), ".");
    }

    public void NextScreen()
    {
        if (screenIndex <= 1 || !AllRevealed()) return;
        foreach (var c in cardDisplays) c.Reset(true);
        shownScreen++;
        screenIndex--;
        ShowScreen(shownScreen);
        UpdateButtons();
    }

    /// <summary>Runs whenever the screen goes, by its button or by back.</summary>
    public Action? onHidden;

    public override void Hide()
    {
        base.Hide();
        onHidden?.Invoke();
    }

    public void CloseLootDisplay()
    {
        cardHolder?.SetActive(false);
        foreach (var c in cardDisplays) c.Reset(false);
        boxObject?.GameObject.SetActive(true);
        boxObject?.Reset();
        openPrompt?.SetActive(true);
    }

    public void UpdateButtons()
    {
        bool all = AllRevealed();
        if (continueButton != null)
        {
            continueButton.GameObject.SetActive(screenIndex > 1);
            continueButton.Interactable = all;
        }
        if (closeButton != null)
        {
            closeButton.GameObject.SetActive(screenIndex < 2);
            closeButton.Interactable = all;
        }
    }

    private bool AllRevealed()
    {
        foreach (var c in cardDisplays) if (!c.Revealed) return false;
        return true;
    }

    private void ShowCards()
    {
        // The cards take the box's place.
        boxObject?.GameObject.SetActive(false);
        box3D?.SetActive(false);
        openPrompt?.SetActive(false);
        cardHolder?.SetActive(true);
        buttonHolder?.SetActive(true);
        UpdateButtons();
    }

    private void ShowScreen(int index)
    {
        foreach (var dealt in screens[index]) cardDisplays[dealt.Display].Setup(dealt.Member, dealt.Amount, dealt.WasLocked);
    }

    private DealtCard[] DealScreen(int points)
    {
        int k = cardDisplays.Length;
        var order = new int[k];
        for (int i = 0; i < k; i++) order[i] = i;
        for (int i = k - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        var amounts = CardDealing.Deal(points, k, CardDealing.GameDraw);
        var dealt = new DealtCard[k];
        for (int i = 0; i < k; i++)
        {
            if (currentStaffCopy.Count == 0) throw new InvalidOperationException("A card box deals more cards than the roster has members.");
            int pick = GameRandom.Range(0, currentStaffCopy.Count);
            var member = currentStaffCopy[pick];
            currentStaffCopy.RemoveAt(pick);
            bool wasLocked = member.Level == 0;
            member.AddLevelPoints(amounts[i]);
            dealt[i] = new DealtCard(order[i], member, amounts[i], wasLocked);
        }
        return dealt;
    }
}

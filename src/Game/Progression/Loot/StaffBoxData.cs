namespace Loot;

/// <summary>One kind of card box: how many cards it deals and over how many screens.</summary>
public sealed class StaffBoxData
{
    public string ID = "";
    /// <summary>Shown on the box screen.</summary>
    public string DisplayName = "";
    /// <summary>Level points dealt per box, shared among its screens.</summary>
    public int CardCount = 3;
    /// <summary>Screens the cards are dealt over, 1 to 4.</summary>
    public int RevealScreensCount = 1;
    /// <summary>The box's look: its body colour as #RRGGBB.</summary>
    public string BoxMaterial = "#2BB5A8";
}

/// <summary>The kinds of card box, loaded from "StaffBoxes".</summary>
public sealed class StaffBoxesData : Zarn.Data.BaseDataAsset
{
    public const string ResourcePath = "StaffBoxes";

    public StaffBoxData[] boxes = Array.Empty<StaffBoxData>();
}

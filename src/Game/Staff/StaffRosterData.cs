using Zarn.Data;

namespace Staff;

/// <summary>The roster in display order, loaded from "StaffRoster".</summary>
public sealed class StaffRosterData : BaseDataAsset
{
    public const string ResourcePath = "StaffRoster";

    public StaffMemberData[] members = Array.Empty<StaffMemberData>();
}

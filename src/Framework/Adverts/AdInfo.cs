namespace Zarn.Adverts;

/// <summary>One advert placement of the service; a fresh one with the same type and id is the same advert.</summary>
public class AdInfo : IEquatable<AdInfo>
{
    public AdType adType;
    public string placementId = "";

    public AdInfo() { }

    public AdInfo(AdType adType, string placementId)
    {
        this.adType = adType;
        this.placementId = placementId;
    }

    public AdType AdType => adType;
    public string PlacementId => placementId;

    public bool Equals(AdInfo? other) =>
        other is not null && other.GetType() == GetType() && other.adType == adType && string.Equals(other.placementId, placementId, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as AdInfo);

    public override int GetHashCode() => (adType.ToString() + placementId).GetHashCode(StringComparison.Ordinal);

    public override string ToString() => adType + " " + placementId;
}

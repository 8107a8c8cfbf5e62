namespace Zarn.Adverts;

/// <summary>What one advert impression earned, as the service reports it.</summary>
public sealed record ImpressionLevelRevenueData(
    string AdPlatform, string AdSource, string AdUnitName, string AdFormat, double? Revenue, string Currency, string Precision)
{
    public override string ToString() =>
        string.Join(", ", AdPlatform, AdSource, AdUnitName, AdFormat,
            Revenue?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", Currency, Precision);
}

using System.Globalization;

namespace Staff;

/// <summary>The texts of the staff screens, as functions of a member.</summary>
public static class StaffTexts
{
    public const string PassivePrefix = "PASSIVE: ";
    public const string LockedName = "Locked";
    private const string Green = "<color=#00FF3D>";

    /// <summary>
    /// The ability's duration in words from its seconds (whole hours are not shown): 90 → "minute and 30 seconds",
    /// 61 → "minute and 1", 120 → "2 minutes", 45 → "45 seconds".
    /// </summary>
    public static string Duration(float boostTime)
    {
        int total = (int)boostTime;
        int minutes = total / 60 % 60;
        int seconds = total % 60;
        string d = minutes switch
        {
            0 => "",
            1 => "minute",
            _ => minutes.ToString(CultureInfo.InvariantCulture) + " minutes",
        };
        if (minutes > 0 && seconds > 0) d += " and ";
        if (seconds >= 2) d += seconds.ToString(CultureInfo.InvariantCulture) + " seconds";
        else if (seconds == 1) d += "1";
        return d;
    }

    /// <summary>The info screen's ability line: the description with its duration and amount, and the next level's gain in green.</summary>
    public static string Ability(StaffMemberData m)
    {
        string d = "";
        if (!m.IsPassive)
        {
            d = Duration(m.BoostTime);
            if (m.LevelUpAvailable && m.BoostTimeScaling > 0)
                d += " " + Green + "(+" + m.BoostTimeScaling.ToString(CultureInfo.InvariantCulture) + "s)</color>";
        }
        string a = (m.BoostAmount * 100).ToString(CultureInfo.InvariantCulture) + "%";
        if (m.LevelUpAvailable) a += " " + Green + "(+" + (m.BoostAmountScaling * 100).ToString(CultureInfo.InvariantCulture) + "%)</color>";
        string prefix = m.IsPassive ? PassivePrefix : "";
        return prefix + m.BoostDescription.Replace("{0}", d).Replace("{1}", a);
    }

    public static string Cooldown(StaffMemberData m) => Math.Round(m.BoostCooldown).ToString(CultureInfo.InvariantCulture) + "s";

    public static string Unlocked(int unlocked, int total) =>
        unlocked.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + " Unlocked";

    public static string Progress(StaffMemberData m) =>
        m.LevelPoints.ToString(CultureInfo.InvariantCulture) + "/" + (2 * m.Level).ToString(CultureInfo.InvariantCulture);
}

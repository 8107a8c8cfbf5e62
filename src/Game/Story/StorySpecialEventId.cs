using System.Globalization;

namespace Narrative;

/// <summary>What a special event id asks of the diner: Raise_&lt;piece&gt; raises a piece one level,
/// Reveal_&lt;area&gt; uncovers an area, Capacity_&lt;n&gt; seats n more customers, Box_&lt;box&gt; owes the player a card box.</summary>
public readonly record struct StorySpecialEventId(StorySpecialEventId.Kind What, string Target, int Amount)
{
    public enum Kind { Raise, Reveal, Capacity, Box }

    public static bool TryParse(string id, out StorySpecialEventId parsed)
    {
        parsed = default;
        int cut = id.IndexOf('_');
        if (cut <= 0 || cut == id.Length - 1) return false;
        string target = id[(cut + 1)..];
        switch (id[..cut])
        {
            case "Raise": parsed = new(Kind.Raise, target, 1); return true;
            case "Reveal": parsed = new(Kind.Reveal, target, 1); return true;
            case "Box": parsed = new(Kind.Box, target, 1); return true;
            case "Capacity" when int.TryParse(target, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                parsed = new(Kind.Capacity, target, n);
                return true;
            default: return false;
        }
    }
}

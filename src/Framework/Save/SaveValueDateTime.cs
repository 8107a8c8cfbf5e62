using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>A stored date-time, to whole seconds.</summary>
public class SaveValueDateTime : SaveValue<SerializableDateTime>
{
    /// <summary>The stored date, or the minimum date when nothing is stored.</summary>
    public DateTime DateTime => value?.DateTime ?? DateTime.MinValue;
}

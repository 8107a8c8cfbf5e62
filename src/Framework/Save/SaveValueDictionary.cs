using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>A dictionary save value; keeps a copy of what was loaded for inspection tools, but saves the live dictionary.</summary>
public class SaveValueDictionary<TKey, TValue> : SaveValue<Dictionary<TKey, TValue>> where TKey : notnull
{
    public SerializableDictionary<TKey, TValue>? dictionaryValue;

    protected override void OnInitializeComplete()
    {
        if (value != null) dictionaryValue = SerializableDictionary<TKey, TValue>.FromDictionary(value);
    }
}

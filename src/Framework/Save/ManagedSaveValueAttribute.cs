using System.Runtime.CompilerServices;

namespace Zarn.Save;

/// <summary>Marks a field of a save-value kind as managed: the save manager creates, loads, hands out and saves it.</summary>
/// <remarks>An empty key on a per-instance field means: the component's object name + the field name + "SaveKey".</remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = false)]
public sealed class ManagedSaveValueAttribute : Attribute
{
    public ManagedSaveValueAttribute(string saveKey = "", bool saveOnValueChange = false, [CallerLineNumber] int line = 0)
    {
        SaveKey = saveKey;
        SaveOnValueChange = saveOnValueChange;
        Line = line;
    }

    public string SaveKey { get; }
    public bool SaveOnValueChange { get; }

    /// <summary>The source line the attribute stands on: declaration order, which reflection does not promise.</summary>
    public int Line { get; }
}

using System.Reflection;

namespace Zarn.Save;

/// <summary>One managed field: its owner class, the field, its save-value kind, its key and flags.</summary>
public sealed class ManagedFieldDeclaration
{
    internal ManagedFieldDeclaration(Type owner, FieldInfo field, ManagedSaveValueAttribute attribute)
    {
        Owner = owner;
        Field = field;
        Kind = field.FieldType;
        SaveKey = attribute.SaveKey ?? "";
        SaveOnValueChange = attribute.SaveOnValueChange;
        IsStatic = field.IsStatic;
    }

    public Type Owner { get; }
    public FieldInfo Field { get; }
    public Type Kind { get; }
    public string SaveKey { get; }
    public bool SaveOnValueChange { get; }
    public bool IsStatic { get; }
    public string FieldName => Field.Name;

    /// <summary>The fields a class declares itself (not inherited ones), in declaration order.</summary>
    public static List<ManagedFieldDeclaration> Of(Type owner)
    {
        var result = new List<ManagedFieldDeclaration>();
        var fields = owner.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        // Metadata order is declaration order; reflection does not promise it, the token does.
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var f in fields)
        {
            var attribute = f.GetCustomAttribute<ManagedSaveValueAttribute>(false);
            if (attribute == null) continue;
            if (!typeof(SaveValue).IsAssignableFrom(f.FieldType))
                throw new InvalidOperationException($"{owner.Name}.{f.Name} carries ManagedSaveValue but is not a save value kind.");
            result.Add(new ManagedFieldDeclaration(owner, f, attribute));
        }
        return result;
    }
}

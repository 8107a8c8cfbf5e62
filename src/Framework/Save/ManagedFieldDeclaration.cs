using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Zarn.Helper;

namespace Zarn.Save;

/// <summary>One managed field: its owner class, the field, its save-value kind, its key and flags.</summary>
/// <remarks>
/// A static value may also be a static property: a framework service keeps it in its run's state that way, so
/// each run (each test) has its own.
/// </remarks>
public sealed class ManagedFieldDeclaration
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private ManagedFieldDeclaration(Type owner, MemberInfo member, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type kind, bool isStatic, ManagedSaveValueAttribute attribute)
    {
        Owner = owner;
        field = member as FieldInfo;
        property = member as PropertyInfo;
        FieldName = member.Name;
        Kind = kind;
        SaveKey = attribute.SaveKey ?? "";
        SaveOnValueChange = attribute.SaveOnValueChange;
        IsStatic = isStatic;
    }

    public Type Owner { get; }
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public Type Kind { get; }
    public string SaveKey { get; }
    public bool SaveOnValueChange { get; }
    public bool IsStatic { get; }
    public string FieldName { get; }

    /// <summary>The value the field holds on <paramref name="owner"/> (null for a static one).</summary>
    public object? GetValue(object? owner) => field != null ? field.GetValue(owner) : property!.GetValue(owner);

    public void SetValue(object? owner, object? value)
    {
        if (field != null) field.SetValue(owner, value);
        else property!.SetValue(owner, value);
    }

    /// <summary>The members a class reads for its managed values.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties;

    // A class's declarations never change: read once per process (by reflection, slow in the native build), shared by every run.
    private static readonly ConcurrentDictionary<Type, ManagedFieldDeclaration[]> declared = new();

    /// <summary>The fields a class declares itself (not inherited ones), in declaration order.</summary>
    public static List<ManagedFieldDeclaration> Of([DynamicallyAccessedMembers(Members)] Type owner)
    {
        if (!declared.TryGetValue(owner, out var found)) found = declared.GetOrAdd(owner, Read(owner));
        return new List<ManagedFieldDeclaration>(found);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = AssemblyHelper.RootedAssemblies)]
    private static ManagedFieldDeclaration[] Read([DynamicallyAccessedMembers(Members)] Type owner)
    {
        var result = new List<ManagedFieldDeclaration>();
        var fields = new List<(FieldInfo field, ManagedSaveValueAttribute attribute)>();
        foreach (var f in owner.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (f.GetCustomAttribute<ManagedSaveValueAttribute>(false) is { } a) fields.Add((f, a));
        // Reflection promises no order (and the native build has no metadata tokens): the attribute's line is declaration order.
        fields.Sort(static (a, b) => a.attribute.Line != b.attribute.Line ? a.attribute.Line.CompareTo(b.attribute.Line) : string.CompareOrdinal(a.field.Name, b.field.Name));
        foreach (var (f, attribute) in fields)
        {
            if (!typeof(SaveValue).IsAssignableFrom(f.FieldType))
                throw new InvalidOperationException($"{owner.Name}.{f.Name} carries ManagedSaveValue but is not a save value kind.");
            result.Add(new ManagedFieldDeclaration(owner, f, f.FieldType, f.IsStatic, attribute));
        }
        foreach (var p in owner.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            var attribute = p.GetCustomAttribute<ManagedSaveValueAttribute>(false);
            if (attribute == null) continue;
            if (!typeof(SaveValue).IsAssignableFrom(p.PropertyType) || !p.CanWrite)
                throw new InvalidOperationException($"{owner.Name}.{p.Name} carries ManagedSaveValue but is not a settable save value kind.");
            result.Add(new ManagedFieldDeclaration(owner, p, p.PropertyType, true, attribute));
        }
        return result.ToArray();
    }
}

using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zarn.Data;
using Zarn.Save;
using Zarn.Serialization;

namespace Game.Tests;

/// <summary>The generated JSON metadata covers what the game reads and writes, and agrees with reflection's.</summary>
/// <remarks>The native build has only the generated metadata: a type missing there fails in it alone.</remarks>
public class GeneratedJsonTests
{
    private static readonly Assembly[] Layers = { typeof(SaveValue).Assembly, typeof(MergeItemDataAccessor).Assembly };

    /// <summary>The value types of every concrete save kind and every data asset class of the framework and the game.</summary>
    public static IEnumerable<Type> Roots()
    {
        foreach (var t in Layers.SelectMany(a => a.GetTypes()).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (t.IsAbstract || t.ContainsGenericParameters) continue;
            if (typeof(SaveValue).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                yield return ((SaveValue)Activator.CreateInstance(t)!).ValueType;
            else if (typeof(BaseDataAsset).IsAssignableFrom(t)) yield return t;
        }
    }

    [Fact]
    public void Every_save_kind_and_data_asset_is_generated()
    {
        var missing = Roots().Distinct().Where(t => !Serializer.IsGenerated(t)).Select(t => t.ToString()).ToList();
        Assert.True(missing.Count == 0, "not in a generated context: " + string.Join(", ", missing));
    }

    [Fact]
    public void Generated_members_match_reflection_members_in_order()
    {
        Data.SpriteReferenceConverter.Register();
        var generated = Serializer.Options;
        var reflected = new JsonSerializerOptions(generated)
        {
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { SettablePropertiesAndFields } },
        };
        if (!reflected.Converters.Any(c => c is JsonStringEnumConverter)) reflected.Converters.Add(new JsonStringEnumConverter());
        var seen = new HashSet<Type>();
        var pending = new Queue<Type>(Roots().Distinct());
        var faults = new List<string>();
        while (pending.Count > 0)
        {
            var type = pending.Dequeue();
            if (!seen.Add(type)) continue;
            var g = generated.GetTypeInfo(type);
            var r = reflected.GetTypeInfo(type);
            if (g.Kind != r.Kind) faults.Add($"{type}: {g.Kind} against {r.Kind}");
            string gm = string.Join(",", g.Properties.Select(p => p.Name));
            // Reflection keeps [JsonIgnore]d members in the contract with neither getter nor setter.
            string rm = string.Join(",", r.Properties.Where(p => p.Get != null || p.Set != null).Select(p => p.Name));
            if (gm != rm) faults.Add($"{type}: [{gm}] against [{rm}]");
            foreach (var p in g.Properties) pending.Enqueue(p.PropertyType);
            if (g.ElementType != null) pending.Enqueue(g.ElementType);
            if (g.KeyType != null) pending.Enqueue(g.KeyType);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // What the serializer kept before its metadata was generated: fields, and properties with a public or included setter.
    private static void SettablePropertiesAndFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not PropertyInfo prop) continue;
            if (prop.IsDefined(typeof(JsonIncludeAttribute), true)) continue;
            if (prop.SetMethod is not { IsPublic: true }) info.Properties.RemoveAt(i);
        }
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace ShortOrder.Bench;

/// <summary>Lets this assembly's own types through the serializer by reflection; the game's types use their generated metadata.</summary>
internal static class ReflectionJson
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Every harness needs it before its first serializer call.")]
    internal static void Register() => Zarn.Serialization.Serializer.AddReflectionFallback();
}

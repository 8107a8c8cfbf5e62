using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace EndToEnd.Tests;

/// <summary>Lets this assembly's own types through the serializer by reflection; the game's types use their generated metadata.</summary>
internal static class ReflectionJson
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Every test needs it before its first serializer call, whichever test runs first.")]
    internal static void Register() => Zarn.Serialization.Serializer.AddReflectionFallback();
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Zarn.Serialization;

namespace Save;

/// <summary>Hands the game's generated JSON metadata to the serializer before any game code can read or write.</summary>
internal static class GameJson
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Content and save values are read from tests and tools as well as from the program: registering here, not in a start-up call, means none of them runs without the metadata.")]
    internal static void Register()
    {
        Serializer.AddTypes(Data.GameContentJsonContext.Default);
        Serializer.AddTypes(GameSaveJsonContext.Default);
        Serializer.AddConverter(new SerializableDictionaryConverter<string, StaffMemberSaveData>());
    }
}

using Engine.Core;
using Engine.Diagnostics;
using Zarn.General;
using Zarn.NativeDialog;
using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>Developer snapshots of every managed save value: taken during play, listed, restored, deleted.</summary>
/// <remarks>
/// A state is read and checked whole before anything is written, so a broken file changes nothing. A state's name
/// is a plain file name: it can never reach outside the states folder.
/// </remarks>
public static class SaveStateManager
{
    public const string ShippedFolder = "Zarn/SaveStates";
    public const string Extension = ".txt";
    public const string NotFoundWarning = "Save State recover issue. Couldn't find SaveValue field in Assembly matching save key: ";
    public const string UnreadableWarning = "Save State recover issue. Failed to deserialize data for save key: ";

    /// <summary>The folder of states saved during play.</summary>
    public static string PersistentFolder => Path.Combine(Application.DataPath, "Zarn", "SaveStates");

    /// <summary>Shipped states first, then the files saved during play, each by name.</summary>
    public static List<SaveStateInfo> GetSaveStateInfos()
    {
        var infos = new List<SaveStateInfo>();
        foreach (var asset in Resources.LoadAll<TextAsset>(ShippedFolder))
            infos.Add(new SaveStateInfo(Path.GetFileName(asset.Name), SaveStateInfo.Source.EditorAsset));
        if (Directory.Exists(PersistentFolder))
        {
            var files = Directory.GetFiles(PersistentFolder, "*" + Extension);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files) infos.Add(new SaveStateInfo(Path.GetFileNameWithoutExtension(f), SaveStateInfo.Source.DuringGameplaySave));
        }
        return infos;
    }

    public static TextAsset? GetSaveStateAsset(string name) => Resources.Load<TextAsset>(ShippedFolder + "/" + name);

    /// <summary>The live game's values: grab functions run first (a save-all), so the state holds what is on screen.</summary>
    public static SaveState GetCurrentSaveState()
    {
        SaveManager.Initialize();
        SaveManager.SaveAll();
        var state = new SaveState();
        foreach (var (key, value) in SaveManager.ManagedSaveValueInstanceLookup)
        {
            string text = value.GetSerializedValue();
            if (text.Length == 0 || text == "null") continue;
            state.saveStateEntries[key] = text;
        }
        return state;
    }

    public static string GetCurrentSaveStateSerialized() => GetCurrentSaveState().ToJson();

    /// <summary>The file of a state saved during play; a name that is not a plain file name raises.</summary>
    public static string PathOf(string stateName)
    {
        if (!IsPlainName(stateName))
            throw new ArgumentException($"A save state's name is a plain file name (no folders, no \"..\"), not '{stateName}'.", nameof(stateName));
        return Path.Combine(PersistentFolder, stateName + Extension);
    }

    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.Trim() == name && !name.Contains("..", StringComparison.Ordinal) && !name.StartsWith('.')
        && name.IndexOfAny(['/', '\\', ':']) < 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Writes the live game as a state; an existing state of that name is overwritten only after the dialog's "OK".</summary>
    public static void SaveCurrentState(SaveStateInfo stateInfo, Action? onSaved = null)
    {
        string path = PathOf(stateInfo.StateName);
        void Write()
        {
            Directory.CreateDirectory(PersistentFolder);
            File.WriteAllText(path, GetCurrentSaveStateSerialized() + "\n");
            onSaved?.Invoke();
        }
        if (!File.Exists(path))
        {
            Write();
            return;
        }
        Dialog.OpenDialog("File Already Exists", "Do you want to overwrite", "OK", Write, "Cancel", null);
    }

    /// <summary>Restores a state and reloads the game; false (and nothing changed) when it is missing or broken.</summary>
    public static bool LoadSaveState(SaveStateInfo stateInfo, ResetGameDisplayOptions? resetGameDisplayOptions)
    {
        string? text = stateInfo.StateSource == SaveStateInfo.Source.EditorAsset
            ? GetSaveStateAsset(stateInfo.StateName)?.Text
            : File.Exists(PathOf(stateInfo.StateName)) ? File.ReadAllText(PathOf(stateInfo.StateName)) : null;
        if (text == null) return false;
        SaveState state;
        try { state = SaveState.Parse(text); }
        catch (FormatException e)
        {
            Log.Warning($"The save state {stateInfo.StateName} could not be read, so nothing was restored: {e.Message}");
            return false;
        }
        return LoadSaveState(state, resetGameDisplayOptions, null);
    }

    /// <summary>Restores a state and reloads the game without wiping; false (and nothing changed) when an entry is unreadable.</summary>
    public static bool LoadSaveState(SaveState saveState, ResetGameDisplayOptions? resetGameDisplayOptions, Action? onComplete)
    {
        if (!Restore(saveState)) return false;
        // The save-all before the reload must not write the live scene over the restored values.
        SaveManager.BlockAllChanges(true);
        ResetGameHandler.ResetGame(false, resetGameDisplayOptions, () =>
        {
            SaveManager.BlockAllChanges(false);
            onComplete?.Invoke();
        });
        return true;
    }

    /// <summary>The state of --load-state, restored by a start-up hook before the first scene; a broken file changes nothing.</summary>
    public static bool LoadAtStart(string file)
    {
        try
        {
            if (Restore(SaveState.Parse(File.ReadAllText(file)))) return true;
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Log.Error($"The save state {file} could not be read, so the game starts from its save: {e.Message}");
            return false;
        }
        Log.Error($"The save state {file} has an unreadable entry, so the game starts from its save.");
        return false;
    }

    public static void DeleteSaveState(SaveStateInfo stateInfo)
    {
        if (stateInfo.StateSource == SaveStateInfo.Source.EditorAsset)
        {
            Log.Error("Cannot delete save states stored in project from here. Just delete them in the Editor");
            return;
        }
        string path = PathOf(stateInfo.StateName);
        if (File.Exists(path)) File.Delete(path);
    }

    // Every entry is read into its value's kind first; only when all of them read is anything written.
    private static bool Restore(SaveState state)
    {
        var ready = new List<(SaveValue value, string text)>();
        foreach (var (key, text) in state.saveStateEntries)
        {
            if (!SaveManager.ManagedSaveValueInstanceLookup.TryGetValue(key, out var value)
                && !SaveManager.TryCreatePossibleVariantFromSaveKey(key, out value))
            {
                Log.Warning(NotFoundWarning + key);
                continue;
            }
            try
            {
                var parsed = Serializer.Deserialize(text, value!.ValueType);
                ready.Add((value, Serializer.Serialize(parsed)));
            }
            catch (SerializationException)
            {
                Log.Warning(UnreadableWarning + key + ". Serialized data: " + text);
                return false;
            }
        }
        foreach (var (value, text) in ready)
        {
            value.Save(text);
            value.Load();
        }
        return true;
    }
}

using Engine.Core;
using Zarn.Save;

/// <summary>The player's name and the diner's name, with defaults for a new game.</summary>
public sealed class PlayerInfoManager : Component
{
    public const string PlayerNameSaveKey = "PlayerNameSaveKey";
    public const string DinerNameSaveKey = "DinerNameSaveKey";


    public string defaultPlayerName = "PLAYER";
    public string defaultDinerName = "YOUR DINER";

    [ManagedSaveValue(PlayerNameSaveKey, false)]
    public SaveValueString? savePlayerName;

    [ManagedSaveValue(DinerNameSaveKey, false)]
    public SaveValueString? saveDinerName;

    public static PlayerInfoManager? Instance => SceneManager.FindService<PlayerInfoManager>();

    public string PlayerName => savePlayerName?.Value ?? defaultPlayerName;

    public string DinerName => saveDinerName?.Value ?? defaultDinerName;

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }
    }

    protected override void Start()
    {
        savePlayerName ??= SaveValue.CreateInstance<SaveValueString>(PlayerNameSaveKey)
            ?? throw new InvalidOperationException("No save value for " + PlayerNameSaveKey);
        saveDinerName ??= SaveValue.CreateInstance<SaveValueString>(DinerNameSaveKey)
            ?? throw new InvalidOperationException("No save value for " + DinerNameSaveKey);
        if (!savePlayerName.IsPopulated) savePlayerName.Value = defaultPlayerName;
        if (!saveDinerName.IsPopulated) saveDinerName.Value = defaultDinerName;
    }

    /// <summary>Changes the default only: it names a new game when called before the manager starts.</summary>
    public void SetPlayerName(string _name) => defaultPlayerName = _name;

    /// <summary>Changes the default only: it names a new game when called before the manager starts.</summary>
    public void SetDinerName(string _name) => defaultDinerName = _name;
}

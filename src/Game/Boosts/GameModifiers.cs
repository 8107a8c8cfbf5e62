using Engine.Core;

namespace Boosts;

/// <summary>
/// The game values that staff abilities and boosts change, one <see cref="ModifierStack"/> each, by id.
/// The receivers (board, orders, energy) read the stack of their value; the sources set and remove their entries.
/// </summary>
public sealed class GameModifiers : Component
{
    private readonly Dictionary<string, ModifierStack> stacks = new();

    /// <summary>The scene's modifiers, or null where the scene has none.</summary>
    public static GameModifiers? Instance => SceneManager.FindService<GameModifiers>();

    /// <summary>The stack of a value, made on first use.</summary>
    public ModifierStack Get(string valueId)
    {
        if (!stacks.TryGetValue(valueId, out var s)) stacks[valueId] = s = new ModifierStack(valueId);
        return s;
    }

    public IEnumerable<ModifierStack> All => stacks.Values;

    /// <summary>The value with its modifiers, or the base value itself where no scene has modifiers.</summary>
    public static double ApplyTo(string valueId, double baseValue) =>
        Instance is { } m && m.stacks.TryGetValue(valueId, out var s) ? s.Apply(baseValue) : baseValue;
}

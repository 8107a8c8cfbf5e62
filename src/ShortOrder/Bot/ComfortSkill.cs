using Engine.Core;
using Engine.Tweens;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>Now and then the bot flips "Reduced motion" in the options, so a soak plays with and without it.</summary>
public sealed class ComfortSkill
{
    /// <summary>Actions between two flips.</summary>
    public const int Every = 3000;

    private int calls;

    public int Flips { get; private set; }

    public bool TryFlip()
    {
        if (++calls % Every != 0) return false;
        var options = SceneManager.FindService<OptionsBuilder.OptionsScreen>();
        if (options == null) return false;
        options.ReducedMotion.IsOn = !options.ReducedMotion.IsOn;
        if (Motion.Reduced != options.ReducedMotion.IsOn) throw new InvalidOperationException("The reduced motion switch did not reach the tweens.");
        Flips++;
        return true;
    }
}

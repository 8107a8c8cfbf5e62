using Engine.Core;
using ShortOrder.Screen;

namespace ShortOrder.Bot;

/// <summary>Now and then the bot reads "What the game records" in the options, as a curious player would.</summary>
public sealed class RecordsSkill
{
    /// <summary>Actions between two looks.</summary>
    public const int Every = 5000;

    private int calls;

    public int Looks { get; private set; }

    public bool TryLook()
    {
        if (++calls % Every != 0) return false;
        var options = SceneManager.FindService<OptionsBuilder.OptionsScreen>();
        if (options == null) return false;
        options.Records.Open();
        bool read = options.Records.Lines.Value.Length > 0;
        options.Records.Popup.Hide();
        if (read) Looks++;
        return read;
    }
}

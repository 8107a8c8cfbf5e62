using System.Text;

namespace Narrative;

/// <summary>The typed reveal of a line: the newest characters fade in over four steps while the rest stays hidden.</summary>
public static class TextReveal
{
    public const float SecondsPerCharacter = 0.02f;
    public const string Hidden = "<alpha=#00>";
    private static readonly string[] fades = ["<alpha=#33>", "<alpha=#55>", "<alpha=#77>", "<alpha=#99>"];

    /// <summary>The line as shown while character <paramref name="i"/> is the newest: it at #33, the three before it
    /// brighter, everything after it hidden; earlier characters are plain.</summary>
    public static string Frame(string line, int i, StringBuilder? sb = null)
    {
        sb ??= new StringBuilder(line.Length + 64);
        sb.Clear();
        int first = Math.Max(0, i - 3);
        sb.Append(line, 0, first);
        for (int p = first; p <= i && p < line.Length; p++)
        {
            sb.Append(fades[i - p]).Append(line[p]);
        }
        sb.Append(Hidden);
        if (i + 1 < line.Length) sb.Append(line, i + 1, line.Length - i - 1);
        return sb.ToString();
    }

    /// <summary>The wait after showing a character: a space moves on at once.</summary>
    public static float WaitAfter(char c) => c == ' ' ? 0f : SecondsPerCharacter;

    /// <summary>How long a whole line takes to type.</summary>
    public static float Duration(string line)
    {
        float t = 0;
        foreach (char c in line) t += WaitAfter(c);
        return t;
    }
}

namespace Engine.Diagnostics;

/// <summary>Keeps text that goes into messages readable: a huge stored value or script line is cut, not repeated whole.</summary>
public static class LogText
{
    public const int DefaultLength = 200;

    /// <summary>The text itself when short, else its start, an ellipsis and how long it was.</summary>
    public static string Cut(string? text, int max = DefaultLength)
    {
        if (text == null) return "";
        if (text.Length <= max) return text;
        return string.Concat(text.AsSpan(0, max), $"… ({text.Length:N0} characters)");
    }
}

using Zarn.Serialization;

namespace Zarn.Save;

/// <summary>
/// The serializer's text of one value saved over and over: while its UTF-8 text is the same as last time, the very
/// string of last time comes back, so no string is made and a store compares it by reference.
/// </summary>
public sealed class KeptText
{
    private byte[] utf8 = [];
    private int length;
    private string? text;

    public string Of<T>(T value)
    {
        var now = Serializer.SerializeToUtf8(value);
        if (text != null && now.SequenceEqual(utf8.AsSpan(0, length))) return text;
        if (utf8.Length < now.Length) utf8 = new byte[Math.Max(now.Length, 2 * utf8.Length)];
        now.CopyTo(utf8);
        length = now.Length;
        return text = System.Text.Encoding.UTF8.GetString(now);
    }
}

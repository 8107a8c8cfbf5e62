/*
 * Compares Resources.ReadText with File.ReadAllText on the same bytes, so the framework's reader
 * defines the right answer for byte order marks, empty files and invalid UTF-8.
 */
using System.Text;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ReadTextTests
{
    /// <summary>
    /// The long case repeats 8 characters that take 12 bytes in UTF-8, so it holds 40,000
    /// characters in 60,000 bytes, and a reader that sizes or splits text by bytes must still get
    /// it right.
    /// </summary>
    public static TheoryData<string, byte[]> Files => new()
    {
        { "plain", Encoding.UTF8.GetBytes("{\"a\":\"bun\"}") },
        { "empty", [] },
        { "UTF-8 mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("<svg>ä</svg>")] },
        { "a mark alone", [0xEF, 0xBB, 0xBF] },
        { "UTF-16 LE", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("café")] },
        { "UTF-16 BE", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes("café")] },
        { "broken UTF-8", [(byte)'a', 0xC3, (byte)'b', 0xFF] },
        { "long", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("Ünïcödé ", 5000))) },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_a_file_as_the_framework_reader_does(string kind, byte[] bytes)
    {
        // A fresh GUID keeps cases and parallel runs from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"shortorder-text-{Guid.NewGuid():N}.txt");
        try
        {
            File.WriteAllBytes(path, bytes);
            Assert.True(File.ReadAllText(path) == Resources.ReadText(path), kind);
        }
        finally { File.Delete(path); }
    }
}

/*
 * Checks how EventFile writes, rotates, deletes and parses its lines, using real files in a
 * temporary folder that Dispose removes. The tests that touch the disk start the fixture first and
 * then point Application.DataPath at that folder. Recorded lines show up in Recent at once but
 * reach the file on Flush, at a frame's end or when the host closes, so a test must cause one of
 * these before it reads the file. The time and escaping tests look only at Recent and Parse.
 */
using Engine.Core;
using Engine.Preferences;
using Zarn.Analytics;

namespace Framework.Tests.Analytics;

public sealed class EventFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("shortorder-events-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string FilePath => Path.Combine(dir, EventFile.FolderName, EventFile.FileName);

    [Fact]
    public void The_file_is_capped_rotated_and_deleted_when_recording_stops()
    {
        Fixture.Start();
        Application.DataPath = dir;
        // Over 400 lines this limit leaves about 10 bytes each, less than the event name alone
        // takes, so the file is sure to rotate.
        EventFile.MaxFileBytes = 4096;
            for (int i = 0; i < 400; i++) EventFile.Record("design", "SpawnItem" + i, "made");
            // The game flushes at the end of each frame; here there are no frames.
            EventFile.Flush();
            // The cap is not exact to the byte: an overrun of up to 200 bytes is accepted.
            Assert.True(new FileInfo(FilePath).Length <= EventFile.MaxFileBytes + 200);
            Assert.True(File.Exists(FilePath + ".1"));
            var last = File.ReadLines(FilePath).Last();
            Assert.Equal("SpawnItem399", EventFile.Parse(last)!.Name);
            // Each line must parse, so rotation may not cut one in half.
            Assert.All(File.ReadLines(FilePath), l => Assert.NotNull(EventFile.Parse(l)));
            Assert.DoesNotContain(Environment.UserName, File.ReadAllText(FilePath), StringComparison.Ordinal);

            // Switching off removes the current and the rotated file, empties Recent and saves the
            // choice.
            EventFile.SetRecording(false);
            Assert.False(File.Exists(FilePath));
            Assert.False(File.Exists(FilePath + ".1"));
            EventFile.Record("design", "Ignored", "ignored");
            Assert.False(File.Exists(FilePath));
            Assert.Empty(EventFile.Recent);
            // The default of 1 tells a saved 0 from a missing entry.
            Assert.Equal(0, Prefs.Store.GetInt(EventFile.RecordingOnKey, 1));

            EventFile.SetRecording(true);
            EventFile.Record("design", "Again", "again");
            EventFile.Flush();
            // One line proves that the event reported while recording was off was not kept back
            // and written later.
            Assert.Single(File.ReadLines(FilePath));
    }

    [Fact]
    public void Recorded_lines_reach_the_file_at_a_frames_end_at_most_once_an_interval_and_all_of_them_at_the_quit()
    {
        var host = Fixture.Start();
        Application.DataPath = dir;
        // The first write does not wait for the hour, but lines recorded after it do.
        EventFile.WriteInterval = TimeSpan.FromHours(1);
        string[] Names() => File.ReadLines(FilePath).Select(l => EventFile.Parse(l)!.Name).ToArray();
        EventFile.Record("design", "Spawn", "made");
        EventFile.Record("design", "Merge", "made");
        host.Step();
        Assert.Equal(new[] { "Spawn", "Merge" }, Names());

        EventFile.Record("design", "Serve", "made");
        // Three frames pass inside the hour, so Serve stays in memory and the file still has two
        // lines.
        host.Step(3);
        Assert.Equal(2, Names().Length);
        // With no interval left the next frame writes Serve, without any need to move the clock.
        EventFile.WriteInterval = TimeSpan.Zero;
        host.Step();
        Assert.Equal("Serve", Names()[^1]);

        EventFile.WriteInterval = TimeSpan.FromHours(1);
        EventFile.Record("design", "Quit", "made");
        // Closing writes Quit although the hour has not passed.
        host.Close();
        Assert.Equal(new[] { "Spawn", "Merge", "Serve", "Quit" }, Names());
    }

    [Fact]
    public void A_new_run_shows_the_last_lines_of_the_file_in_words()
    {
        Fixture.Start();
        Application.DataPath = dir;
        EventFile.Record("design", "LevelUp", "Level up: 2");
        Fixture.Start();
        Application.DataPath = dir;
        // The broken line must be skipped rather than raise, so only the LevelUp entry comes back
        // although ten were asked for.
        File.AppendAllText(FilePath, "not json\n");
        var words = EventFile.LastInWords(10);
        Assert.Single(words);
        Assert.EndsWith("design: LevelUp", words[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The time is cut to milliseconds, not rounded: rounding 23:59:59.9999999 would carry into the
    /// year 1000. The rows also check that leading zeros stay, in the year 0999 and in .007.
    /// </summary>
    [Theory]
    [InlineData("2026-03-02T09:00:00.0000000Z", "2026-03-02T09:00:00.000Z")]
    [InlineData("0999-12-31T23:59:59.9999999Z", "0999-12-31T23:59:59.999Z")]
    [InlineData("2026-11-07T05:04:03.0071234Z", "2026-11-07T05:04:03.007Z")]
    public void A_line_carries_its_time_to_the_millisecond(string at, string written)
    {
        Fixture.Start();
        var start = DateTime.Parse(at, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        // A line of another moment first, then the same moment twice: each carries its own time.
        foreach (var t in new[] { start.AddMilliseconds(-1), start, start })
        {
            Clock.Current = new ManualClock(t);
            EventFile.Record("design", "Spawn", "made");
        }
        var line = EventFile.Recent.Last();
        Assert.Contains($"\"time\":\"{written}\"", line.Json, StringComparison.Ordinal);
        Assert.Equal(written, EventFile.Parse(line.Json)!.UtcTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Names_are_escaped_as_json_every_time_they_come_and_past_the_names_kept()
    {
        Fixture.Start();
        // The name mixes quotes, a backslash, angle brackets, a plus and an accented letter, all
        // of which System.Text.Json escapes by default; the expected text comes from that
        // serializer, so the escaping must match it exactly.
        string odd = "Chef's \"best\" <crème> \\ 1+1";
        // The second pass covers a name that has been recorded before.
        for (int i = 0; i < 2; i++)
        {
            EventFile.Record("design", odd, "made");
            var line = EventFile.Recent.Last();
            Assert.Contains("\"name\":" + System.Text.Json.JsonSerializer.Serialize(odd), line.Json, StringComparison.Ordinal);
            Assert.Equal(odd, EventFile.Parse(line.Json)!.Name);
        }
        for (int i = 0; i < 600; i++) EventFile.Record("design", "Made\"" + i, "made");
        Assert.Equal("Made\"599", EventFile.Parse(EventFile.Recent.Last().Json)!.Name);
    }
}

/*
 * Checks ScriptRunner from reading a script to running it: Parse and ParseFile refuse malformed
 * lines with a ScriptException that carries the line number, and Attach lets the steps of the host
 * play the commands. What depends on the scene, such as an object's name, can fail only while
 * running, so that error comes out of Step and not out of Parse.
 */
using Engine.Core;
using Engine.Events;
using Engine.Scripting;
using Engine.Testing;

namespace Engine.Tests.Scripting;

public class ScriptRunnerTests
{
    [Theory]
    [InlineData("wait 2\njump 3", 2, "unknown command 'jump'")]
    [InlineData("# comment\n\ntap 10", 3, "neither X,Y nor @Name")]
    [InlineData("drag 1,1 2,2 0", 1, "at least one frame")]
    [InlineData("key home", 1, "unknown key")]
    [InlineData("wait -1", 1, "whole number")]
    [InlineData("quit now", 1, "takes 0 argument")]
    [InlineData("wait 1\ntap 99999,99999", 2, "outside the 1080 × 1920 reference space")]
    [InlineData("drag 10,10 -1,5", 1, "outside")]
    [InlineData("tap NaN,5", 1, "outside")]
    public void Malformed_scripts_are_refused_with_their_line(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"Script line {line}:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_script_is_read_as_a_stream_and_huge_arguments_are_cut_in_messages()
    {
        string path = Path.GetTempFileName();
        try
        {
            // 200,000 lines of 39 characters and a line end make about 8 MB, so growth of less
            // than a tenth of that means the text is not being kept.
            using (var w = new StreamWriter(path))
                for (int i = 0; i < 200_000; i++) w.WriteLine("wait 0 # padding to make the file large");
            long before = GC.GetTotalMemory(true);
            var runner = ScriptRunner.ParseFile(path);
            Assert.True(GC.GetTotalMemory(true) - before < new FileInfo(path).Length / 10, "the script is held in memory");
            // Without this the runner could be collected before the measurement, which would then
            // prove nothing.
            GC.KeepAlive(runner);

            // The bad line is the last one, so the file must be checked to its end before anything
            // runs. The message must stay under 200 characters although the argument has 3000.
            File.AppendAllText(path, "wait " + new string('9', 3000) + "\n");
            var e = Assert.Throws<ScriptException>(() => ScriptRunner.ParseFile(path));
            Assert.Equal(200_001, e.Line);
            Assert.True(e.Message.Length < 200, e.Message);

            var long1 = Assert.Throws<ScriptException>(() => ScriptRunner.Parse("wait 1\n" + new string('x', ScriptRunner.MaxLineLength + 1)));
            Assert.Equal(2, long1.Line);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_target_that_names_no_object_stops_the_run_at_its_line()
    {
        var host = HeadlessHost.Start(_ => new GameObject("Here"));
        var runner = ScriptRunner.Parse("tap @Here\nwait 1\ntap @Nowhere");
        runner.Attach();
        var e = Assert.Throws<ScriptException>(() => host.Step(10));
        Assert.Equal(3, e.Line);
    }

    [Fact]
    public void Tap_presses_for_one_frame_then_releases_through_the_input_path()
    {
        var host = HeadlessHost.Start();
        ScriptRunner.Parse("tap 100,200\nkey back").Attach();
        var phases = new List<string>();
        // A tap takes two frames, Began and then Ended at the same place. The key takes the third,
        // and the fourth shows that BackPressed does not linger.
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            phases.Add(Input.Pointers.Count == 0 ? (Input.BackPressed ? "back" : "-") : $"{Input.Pointers[0].Phase}@{Input.Pointers[0].Position.X},{Input.Pointers[0].Position.Y}");
        }
        Assert.Equal(new[] { "Began@100,200", "Ended@100,200", "back", "-" }, phases);
    }

    [Fact]
    public void Minimise_in_a_script_still_lets_the_script_go_on()
    {
        var host = HeadlessHost.Start();
        ScriptRunner.Parse("minimise\nwait 3\nrestore\nquit").Attach();
        // Ticks the application directly. The script has to go on counting its wait while
        // minimised, or restore and quit would not be reached; the limit of 20 ends the loop if it
        // gets stuck.
        for (int i = 0; i < 20 && !Application.HasQuit; i++) Application.Tick();
        Assert.True(Application.HasQuit);
        Assert.False(Application.IsPaused);
    }
}

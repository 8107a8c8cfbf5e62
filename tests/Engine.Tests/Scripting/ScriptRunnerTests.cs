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
    public void Malformed_scripts_are_refused_with_their_line(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"Script line {line}:", e.Message, StringComparison.Ordinal);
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
        for (int i = 0; i < 20 && !Application.HasQuit; i++) Application.Tick();
        Assert.True(Application.HasQuit);
        Assert.False(Application.IsPaused);
    }
}

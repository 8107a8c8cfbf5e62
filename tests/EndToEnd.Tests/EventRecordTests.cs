using Zarn.Analytics;

namespace EndToEnd.Tests;

/// <summary>The local event file over two real starts: nothing before consent, the held events of a run once it is given.</summary>
public class EventRecordTests
{
    [Fact]
    public void Quitting_at_the_consent_dialog_writes_nothing_and_accepting_later_writes_that_runs_held_events()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-events-e2e-").FullName;
        try
        {
            string data = Path.Combine(dir, "data"), script = Path.Combine(dir, "s.txt");
            string events = Path.Combine(data, EventFile.FolderName, EventFile.FileName);
            File.WriteAllText(script, "wait 20\nquit\n");
            var (code, output) = ProgramRun.Run(null, null, "--data-dir", data, "--headless", "--script", script);
            Assert.True(code == 0, output);
            Assert.False(Directory.Exists(Path.Combine(data, EventFile.FolderName)), "an event was written before consent");

            File.WriteAllText(script, "wait 20\ntap @ConsentAccept\nwait 20\nquit\n");
            (code, output) = ProgramRun.Run(null, null, "--data-dir", data, "--headless", "--script", script);
            Assert.True(code == 0, output);
            var lines = File.ReadAllLines(events).Select(l => EventFile.Parse(l)!).ToList();
            var kinds = lines.Select(l => l.Kind + ":" + l.Name).ToList();
            // The story's first step was reported while the dialog was up, so it arrives after the acceptance.
            int accept = kinds.IndexOf("design:AcceptGDPR"), story = kinds.IndexOf("progression:Story_00");
            Assert.True(accept >= 0 && story > accept, string.Join("\n", kinds));
            Assert.Contains("attribution:connect", kinds);
            Assert.Contains("social:init", kinds);
            Assert.Contains("\"group\":\"Group", lines[story].Json);
        }
        finally { Directory.Delete(dir, true); }
    }
}

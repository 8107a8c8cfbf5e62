/*
 * Plays timelines on a headless host with 0.1 s frames and checks when cues, tweens and the Played
 * and Stopped events occur. Handlers are attached before Play, because Played is expected first in
 * the log. Callbacks and player events share that log, so one comparison covers both their order
 * and their count.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Testing;
using Engine.Tweens;

namespace Engine.Tests.Animation;

public class TimelinePlayerTests
{
    [Fact]
    public void A_timeline_runs_its_tracks_and_raises_played_then_stopped()
    {
        var host = HeadlessHost.Start(step: 0.1f);
        var prop = new GameObject("Prop").Transform;
        var log = new List<string>();
        var timeline = new Timeline("Intro");
        timeline.AddTrack("Moves").AddTween(0.2f, 0.5f, () => prop.TweenLocalMove(new Vector3(10, 0, 0), 0.5f));
        timeline.AddTrack("Cues").AddCallback(0.1f, () => log.Add("cue")).AddCallback(0.9f, () => log.Add("last"));
        var player = new GameObject("Director").AddComponent<TimelinePlayer>();
        player.Played += _ => log.Add("played");
        player.Stopped += _ => log.Add("stopped");

        player.Play(timeline);
        Assert.True(player.IsPlaying);
        // At 0.5 s the tween, which runs from 0.2 to 0.7 s, is under way, so X lies strictly
        // between its ends. The 0.9 s cue is still to come.
        host.Step(5);
        Assert.Equal(new[] { "played", "cue" }, log);
        Assert.InRange(prop.LocalPosition.X, 0.1f, 9.9f);
        host.Step(5);
        Assert.Equal(new[] { "played", "cue", "last", "stopped" }, log);
        Assert.Equal(10f, prop.LocalPosition.X, 3);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Stopping_early_raises_stopped_once_and_later_cues_never_run()
    {
        var host = HeadlessHost.Start(step: 0.1f);
        var log = new List<string>();
        var timeline = new Timeline("Cut");
        timeline.AddTrack("Cues").AddCallback(1f, () => log.Add("late"));
        var player = new GameObject("Director").AddComponent<TimelinePlayer>();
        player.Stopped += _ => log.Add("stopped");
        player.Play(timeline);
        host.Step(3);
        player.Stop();
        // The second Stop finds nothing playing and must not raise the event again.
        player.Stop();
        // Twenty more frames carry the clock well past the cue's 1 s mark, so a cue that survived
        // the stop would show in the log.
        host.Step(20);
        Assert.Equal(new[] { "stopped" }, log);
    }

    [Fact]
    public void An_empty_timeline_stops_on_the_next_frame()
    {
        var host = HeadlessHost.Start(step: 0.1f);
        var player = new GameObject("Director").AddComponent<TimelinePlayer>();
        int stopped = 0;
        player.Stopped += _ => stopped++;
        player.Play(new Timeline("Nothing"));
        host.Step(2);
        // With no tracks there is no cue to wait for, yet Stopped is still raised, and only once
        // over the two frames.
        Assert.Equal(1, stopped);
    }
}

/*
 * Checks the animator's states, triggers and clip events against a simulated clock that moves only
 * when a test steps the host. StartCard builds a fresh two-state card per test, and BuildCard
 * wires its callbacks into one log, so a test can compare the order of events as well as their
 * number. With frames of 0.1 s, step counts translate directly into clip times.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Testing;
using Engine.Tweens;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A card: "Idle" loops; "Reveal" (1 s) flips the card with an event half way, then holds; "Reset" goes back.</summary>
    private static (HeadlessHost host, Animator animator, List<string> log) StartCard()
    {
        var log = new List<string>();
        Animator animator = null!;
        // The callback assigns the animator while Start runs, so the null placeholder is gone
        // before the tuple is returned.
        var host = HeadlessHost.Start(_ => animator = BuildCard(log), step: 0.1f);
        return (host, animator, log);
    }

    private static Animator BuildCard(List<string> log)
    {
        var go = new GameObject("Card");
        var animator = go.AddComponent<Animator>();
        var idle = animator.AddState("Idle", new AnimationClip("Idle", 0.5f, loop: true).AddEvent(0f, "IdleBeat"));
        // The linear curve turns the card to 90 degrees, edge on, at 0.5 s, which is when ShowFace
        // fires.
        var flip = new AnimationClip("Reveal", 1f)
            .AddCurve(AnimationCurve.Linear(0f, 0f, 1f, 180f), static (g, v) => g.Transform.LocalEulerAngles = new Vector3(0, v, 0))
            .AddEvent(0.5f, "ShowFace")
            .AddEvent(1f, "RevealEnd");
        var reveal = animator.AddState("Reveal", flip);
        // Only Idle has this transition, so a Reveal trigger raised while already in Reveal finds
        // nothing to take it.
        idle.AddTransition("Reveal", reveal);
        animator.AddAnyStateTransition("Reset", idle);
        animator.OnEvent += e => log.Add(e);
        animator.OnStateCompleted += s => log.Add("completed " + s);
        return animator;
    }

    [Fact]
    public void A_trigger_moves_to_its_state_and_clip_events_fire_at_their_times_and_at_the_end()
    {
        var (host, animator, log) = StartCard();
        host.Step(12);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Twelve steps reach 1.2 s, so the 0.5 s loop has started three times.
        Assert.Equal(3, log.Count(e => e == "IdleBeat")); // at 0, 0.5 and 1.0
        log.Clear();

        animator.SetTrigger("Reveal");
        Assert.Equal("Reveal", animator.CurrentStateName);
        host.Step(4);
        Assert.Empty(log);
        host.Step(1);
        Assert.Equal(new[] { "ShowFace" }, log);
        // Eleven steps make 1.1 s, just past the clip's end. With no Next state, the animator
        // stays in Reveal and keeps the last angle.
        host.Step(6);
        Assert.Equal(new[] { "ShowFace", "RevealEnd", "completed Reveal" }, log);
        Assert.Equal(180f, animator.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal("Reveal", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_without_a_transition_waits_until_one_takes_it()
    {
        var (host, animator, _) = StartCard();
        animator.SetTrigger("Reveal");
        animator.SetTrigger("Reveal"); // Reveal has no "Reveal" transition: this one waits
        host.Step(12);
        Assert.Equal("Reveal", animator.CurrentStateName);
        animator.SetTrigger("Reset");
        Assert.Equal("Reveal", animator.CurrentStateName); // back to Idle, where the waiting trigger applies at once

        animator.SetTrigger("Reveal");
        // Without this reset the waiting trigger would send the card from Idle straight back to
        // Reveal, as above.
        animator.ResetTrigger("Reveal");
        animator.SetTrigger("Reset");
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Next_state_follows_when_a_clip_ends_and_enabling_restarts_the_default_state()
    {
        var (host, animator, log) = StartCard();
        var reveal = animator.GetState("Reveal")!;
        reveal.Next = animator.GetState("Idle");
        animator.Play("Reveal");
        host.Step(11);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.Play("Reveal", 0.5f);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Throws<ArgumentException>(() => animator.Play("Nope"));
    }

    [Fact]
    public void Named_handlers_run_for_their_event_only()
    {
        var (host, animator, _) = StartCard();
        int spawned = 0;
        animator.AddEventHandler("ShowFace", () => spawned++);
        animator.Play("Reveal");
        // The 1.2 s also pass RevealEnd, which must not raise the count.
        host.Step(12);
        Assert.Equal(1, spawned);
    }
}

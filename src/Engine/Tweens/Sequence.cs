namespace Engine.Tweens;

/// <summary>Tweens and callbacks placed on one timeline, played as one tween.</summary>
/// <remarks>
/// Build a sequence in the frame it is made: <see cref="Append(Tween)"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended or inserted one, <see cref="Insert"/> at a time. A tween's own
/// delay and loops count inside its slot (endless loops count once). Callbacks fire in time order, also when one
/// frame passes several of them; they do not fire while a yoyo sequence runs backwards.
/// </remarks>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float Start;
        public float End;
    }

    private readonly List<Item> items = new();
    private float lastStart;
    private float lastTime = -1f;

    /// <summary>A new, empty sequence that plays from the next frame.</summary>
    public static Sequence Create() => TweenSystem.NewSequence();

    public Sequence Append(Tween tween) => Place(tween, duration);

    public Sequence Join(Tween tween) => Place(tween, lastStart);

    public Sequence Insert(float atTime, Tween tween) => Place(tween, Math.Max(0f, Motion.Length(atTime)));

    public Sequence AppendCallback(Action callback) => PlaceCallback(duration, callback);

    public Sequence InsertCallback(float atTime, Action callback) => PlaceCallback(Math.Max(0f, Motion.Length(atTime)), callback);

    /// <summary>Leaves a gap of the given seconds after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckBuildable();
        duration += Math.Max(0f, Motion.Length(seconds));
        return this;
    }

    private Sequence Place(Tween tween, float start)
    {
        CheckBuildable();
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.active || tween.parent != null || tween.started)
            throw new InvalidOperationException("Only a fresh tween that is not in another sequence can go into a sequence.");
        tween.parent = this;
        float end = start + tween.NestedDuration;
        items.Add(new Item { Tween = tween, Start = start, End = end });
        lastStart = start;
        if (end > duration) duration = end;
        return this;
    }

    /// <summary>A child's delay or loops changed after it was placed: its slot grows or shrinks.</summary>
    internal void RefreshSlot(Tween child)
    {
        if (started) return;
        float newDuration = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Tween == child) { it.End = it.Start + child.NestedDuration; items[i] = it; }
            if (it.End > newDuration) newDuration = it.End;
        }
        duration = Math.Max(duration, newDuration);
    }

    private Sequence PlaceCallback(float at, Action callback)
    {
        CheckBuildable();
        items.Add(new Item { Callback = callback, Start = at, End = at });
        if (at > duration) duration = at;
        return this;
    }

    private void CheckBuildable()
    {
        if (!active || started || parent != null && parent.started)
            throw new InvalidOperationException("A sequence can only be built before it starts playing.");
    }

    internal override void ApplyCycle(float cycleTime)
    {
        float from = lastTime;
        if (cycleTime < from)
        {
            StepTo(from, cycleTime);
            lastTime = cycleTime;
            return;
        }
        // Stop at every start, end and callback on the way so that what happens does so in time order.
        while (true)
        {
            float next = cycleTime;
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Start > from && it.Start < next) next = it.Start;
                if (it.End > from && it.End < next) next = it.End;
            }
            StepTo(from, next);
            if (!active) return;
            from = next;
            if (next >= cycleTime) break;
        }
        lastTime = cycleTime;
    }

    private void StepTo(float from, float to)
    {
        bool forwards = to >= from;
        for (int k = 0; k < items.Count; k++)
        {
            var it = items[forwards ? k : items.Count - 1 - k];
            if (it.Callback != null)
            {
                if (forwards && it.Start > from && it.Start <= to) Invoke(it.Callback);
                if (!active) return;
                continue;
            }
            var t = it.Tween!;
            if (!t.active || t.IsTargetGone()) continue;
            if (to < it.Start && !t.started) continue;
            t.GotoPosition(Math.Clamp(to - it.Start, 0f, it.End - it.Start));
            if (!active) return;
        }
    }

    internal override void BeginCycle(int finishedCycles)
    {
        if (loopType == LoopType.Restart) RewindChildren();
        else if ((finishedCycles & 1) == 0) lastTime = -1f;
    }

    internal override void ApplyStart() => RewindChildren();

    private void RewindChildren()
    {
        for (int k = items.Count - 1; k >= 0; k--)
            if (items[k].Tween is { active: true } t) t.Rewind();
        lastTime = -1f;
    }

    internal void ReleaseChildren()
    {
        foreach (var it in items)
            if (it.Tween != null) TweenSystem.Release(it.Tween);
        items.Clear();
    }

    internal override void ResetForPool()
    {
        base.ResetForPool();
        items.Clear();
        lastStart = 0f;
        lastTime = -1f;
    }
}

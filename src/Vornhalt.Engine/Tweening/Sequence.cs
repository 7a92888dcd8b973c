namespace Vornhalt.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Build it before its first update (the frame it was created in);
/// a tween put in a sequence is driven by it and cannot be controlled on its own.
/// </summary>
/// <remarks>
/// A nested tween's delay moves its place on the timeline; endless loops of a nested tween play once.
/// Nested tweens read their start values when the timeline reaches them, so appended moves chain.
/// Within a frame, events run in timeline order, and at equal times in the order they were added.
/// Loops: Restart rewinds the nested tweens (no callbacks) and plays again, callbacks at time 0 included;
/// Yoyo plays the timeline backward on odd cycles (callbacks fire when crossed); Incremental acts as Restart.
/// A sequence ends without OnComplete when a target of one of its tweens is destroyed.
/// Easing does not apply to a sequence as a whole (its timeline runs linearly).
/// </remarks>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public double At;
        public double End;
    }

    private readonly List<Item> items = new();
    private readonly List<double> marks = new();
    private double lastInsertAt;
    private bool begun;
    private int cursorCycle;
    private double cursorU;

    internal Sequence(TweenEngine engine) : base(engine, 0) { }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int ItemCount => items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, duration, nameof(Append));

    /// <summary>Adds a tween at the start time of the last tween, callback or interval added.</summary>
    public Sequence Join(Tween tween) => Add(tween, lastInsertAt, nameof(Join));

    /// <summary>Adds a tween at a time of the timeline (seconds from its start).</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(tween, Math.Max(0, atTime), nameof(Insert));

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Editable(nameof(Prepend)) || !Accepts(tween, nameof(Prepend))) return this;
        Shift(tween.delay + tween.FullDurationD);
        return Add(tween, 0, nameof(Prepend));
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (!Editable(nameof(AppendInterval))) return this;
        lastInsertAt = duration;
        duration += Math.Max(0, interval);
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything later.</summary>
    public Sequence PrependInterval(float interval)
    {
        if (!Editable(nameof(PrependInterval))) return this;
        Shift(Math.Max(0, interval));
        lastInsertAt = 0;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(duration, callback, nameof(AppendCallback));

    /// <summary>Adds a callback at the start of the timeline.</summary>
    public Sequence PrependCallback(Action callback) => AddCallback(0, callback, nameof(PrependCallback));

    /// <summary>Adds a callback at a time of the timeline; the timeline grows to reach it.</summary>
    public Sequence InsertCallback(float atTime, Action callback) => AddCallback(Math.Max(0, atTime), callback, nameof(InsertCallback));

    private bool Editable(string what)
    {
        if (active && !started && parent is null) return true;
        Log.Warning($"Sequence.{what} ignored: the sequence has started, ended or is nested in another one.");
        return false;
    }

    private bool Accepts(Tween tween, string what)
    {
        ArgumentNullException.ThrowIfNull(tween);
        string? why = tween == this ? "a sequence cannot contain itself"
            : !tween.active ? "the tween was killed"
            : tween.parent is not null ? "the tween is already in a sequence"
            : tween.started ? "the tween has already started"
            : tween.engine != engine ? "the tween belongs to another scene"
            : null;
        if (why is null) return true;
        Log.Warning($"Sequence.{what} ignored: {why}.");
        return false;
    }

    private Sequence Add(Tween tween, double at, string what)
    {
        if (!Editable(what) || !Accepts(tween, what)) return this;
        if (tween.loops < 0)
        {
            Log.Warning($"Sequence.{what}: a nested tween cannot loop endlessly; it plays once.");
            tween.loops = 1;
        }
        double start = at + tween.delay;
        tween.delay = 0;
        tween.elapsedDelay = 0;
        tween.delayDone = true;
        tween.parent = this;
        double end = start + tween.FullDurationD;
        items.Add(new Item { Tween = tween, At = start, End = end });
        lastInsertAt = start;
        if (end > duration) duration = end;
        return this;
    }

    private Sequence AddCallback(double at, Action callback, string what)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Editable(what)) return this;
        items.Add(new Item { Callback = callback, At = at, End = at });
        lastInsertAt = at;
        if (at > duration) duration = at;
        return this;
    }

    private void Shift(double by)
    {
        if (by <= 0) return;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.At += by;
            it.End += by;
            items[i] = it;
        }
        duration += by;
        lastInsertAt += by;
    }

    // ---- playback --------------------------------------------------------------------------------------

    internal override void Startup() { }

    internal override bool RaisesOwnStepComplete => true;

    internal override void ApplyTime(double from, double to)
    {
        var (ct, ut) = Split(to);
        bool reachesEnd = loops >= 0 && to >= FullDurationD && !complete;
        double d = duration;
        if (!begun)
        {
            begun = true;
            cursorCycle = 0;
            cursorU = 0;
            RunSpan(0, 0, 0, includeStart: true);
            if (!active) return;
        }
        while (cursorCycle < ct)
        {
            RunSpan(cursorCycle, cursorU, d, false);
            if (!active) return;
            Fire(onStepComplete); // between the cycles: after this one's last events, before the next one's first
            if (!active) return;
            cursorCycle++;
            cursorU = 0;
            bool restart = loopType != LoopType.Yoyo;
            if (restart) RewindItems();
            RunSpan(cursorCycle, 0, 0, includeStart: restart);
            if (!active) return;
        }
        while (cursorCycle > ct)
        {
            // Only when a yoyo parent plays this sequence backward.
            RunSpan(cursorCycle, cursorU, 0, false);
            if (!active) return;
            cursorCycle--;
            cursorU = d;
            if (loopType != LoopType.Yoyo) SnapItemsToEnd();
        }
        if (ut != cursorU) RunSpan(cursorCycle, cursorU, ut, false);
        if (reachesEnd && active) Fire(onStepComplete);
    }

    /// <summary>
    /// Plays part of one cycle, from <paramref name="ua"/> to <paramref name="ub"/> seconds into it, stopping at
    /// every start and end of a nested item in between so that events keep their timeline order.
    /// </summary>
    private void RunSpan(int cycle, double ua, double ub, bool includeStart)
    {
        double d = duration;
        bool forwardCycle = !(loopType == LoopType.Yoyo && (cycle & 1) == 1);
        bool up = ub >= ua;
        marks.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Mark(forwardCycle ? it.At : d - it.At, ua, ub, up);
            if (it.Tween is not null) Mark(forwardCycle ? it.End : d - it.End, ua, ub, up);
        }
        if (marks.Count > 1)
        {
            marks.Sort();
            if (!up) marks.Reverse();
        }
        double prev = ua;
        bool inc = includeStart;
        for (int k = 0; k < marks.Count; k++)
        {
            double m = marks[k];
            if (up ? m <= prev : m >= prev) continue;
            Visit(forwardCycle, prev, m, inc);
            inc = false;
            if (!active) return;
            prev = m;
        }
        Visit(forwardCycle, prev, ub, inc);
        cursorU = ub;
    }

    private void Mark(double u, double ua, double ub, bool up)
    {
        if (up ? u > ua + Eps && u < ub - Eps : u < ua - Eps && u > ub + Eps) marks.Add(u);
    }

    /// <summary>One step of a cycle with no item boundary strictly inside it.</summary>
    private void Visit(bool forwardCycle, double ua, double ub, bool includeStart)
    {
        double d = duration;
        bool up = ub >= ua;
        bool timelineForward = forwardCycle == up;
        double tb = forwardCycle ? ub : d - ub;
        int n = items.Count;
        if (!timelineForward)
        {
            for (int k = n - 1; k >= 0; k--)
            {
                var it = items[k];
                if (it.Callback is { } callback)
                {
                    if (Crossed(forwardCycle ? it.At : d - it.At, ua, ub, up, includeStart))
                    {
                        Fire(callback);
                        if (!active) return;
                    }
                    continue;
                }
                var t = it.Tween!;
                if (!t.started) continue;
                double full = it.End - it.At;
                double local = tb - it.At;
                if (local <= Eps) local = 0;
                if (local > full) local = full;
                if (local < t.position) t.MoveTo(local);
                if (!active) return;
            }
            return;
        }

        // Forward, in three passes: tweens under way (those ending here reach their end values), then callbacks
        // (they see the state at their time), then tweens starting here (they read the values just reached).
        for (int pass = 0; pass < 3; pass++)
        {
            for (int k = 0; k < n; k++)
            {
                var it = items[k];
                if (it.Callback is { } callback)
                {
                    if (pass != 1) continue;
                    if (Crossed(forwardCycle ? it.At : d - it.At, ua, ub, up, includeStart))
                    {
                        Fire(callback);
                        if (!active) return;
                    }
                    continue;
                }
                if (pass == 1) continue;
                bool startsHere = it.At >= tb - Eps;
                if (startsHere != (pass == 2)) continue;
                var t = it.Tween!;
                double full = it.End - it.At;
                double local = tb - it.At;
                if (local < -Eps) continue; // not reached yet
                if (local >= full - Eps) local = full;
                else if (local < Eps) local = 0;
                if (!t.started || local > t.position || (local >= full && !t.complete)) t.MoveTo(local);
                if (!active) return;
            }
        }
    }

    /// <summary>Whether a step from <paramref name="ua"/> to <paramref name="ub"/> (seconds into the cycle) passes an event at <paramref name="uc"/>.</summary>
    private static bool Crossed(double uc, double ua, double ub, bool up, bool includeStart) =>
        up ? ub >= uc - Eps && (includeStart || ua < uc - Eps)
           : ub <= uc + Eps && ua > uc + Eps;

    private void RewindItems()
    {
        for (int i = items.Count - 1; i >= 0; i--) items[i].Tween?.Rewind();
    }

    private void SnapItemsToEnd()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.SnapToEnd();
    }

    internal override void Rewind()
    {
        RewindItems();
        position = 0;
        complete = false;
        begun = false;
        cursorCycle = 0;
        cursorU = 0;
    }

    internal override void SnapToEnd()
    {
        if (!started) return;
        SnapItemsToEnd();
        position = FullDurationD;
        complete = true;
        begun = true;
        (cursorCycle, cursorU) = Split(position);
    }

    internal override void OnKilled()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.KillInternal();
    }

    // ---- targets -----------------------------------------------------------------------------------------

    internal override bool TargetGone()
    {
        if (base.TargetGone()) return true;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween is { } t && t.TargetGone()) return true;
        return false;
    }

    internal override bool Matches(object key)
    {
        if (base.Matches(key)) return true;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween is { } t && t.Matches(key)) return true;
        return false;
    }

    internal override bool TargetsHierarchy(SceneObject root)
    {
        if (base.TargetsHierarchy(root)) return true;
        for (int i = 0; i < items.Count; i++)
            if (items[i].Tween is { } t && t.TargetsHierarchy(root)) return true;
        return false;
    }
}

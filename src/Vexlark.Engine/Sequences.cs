/*
 * Drives iterators as timed sequences: each yielded Wait says when the iterator may go on. Start
 * adds a sequence to _running and steps it at once; later ResumeFrame and ResumeEndOfFrame step
 * those whose wait is over. Stopping one only marks it Done and disposes its routine, and Compact
 * drops it from the list after a pass, so a step may stop other sequences during the walk.
 * Detached ones then go to _spare, where Start finds them for reuse.
 */
namespace Vexlark.Engine;

/// <summary>
/// NextFrame must stay the zero value: default(Wait) stands for it in Wait.NextFrame,
/// Wait.For(null) and Start.
/// </summary>
public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, Sequence }

/// <summary>What a timed sequence waits for before its next step. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Seconds;
    public readonly Func<bool>? Condition;
    public readonly Sequence? Other;

    private Wait(WaitKind kind, float seconds = 0, Func<bool>? condition = null, Sequence? other = null)
    {
        Kind = kind; Seconds = seconds; Condition = condition; Other = other;
    }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);
    /// <summary>Waits this many seconds of game time (stands still at time scale 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);
    /// <summary>Waits this many seconds of unscaled real time.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static Wait While(Func<bool> condition) => new(WaitKind.Until, condition: () => !condition());
    /// <summary>Waits until another sequence has ended.</summary>
    public static Wait For(Sequence? other) => other == null ? default : new(WaitKind.Sequence, other: other);
}

/// <summary>A running timed sequence.</summary>
public sealed class Sequence
{
    internal Component Owner = null!;
    internal IEnumerator<Wait> Routine = null!;
    internal Wait Current;
    /// <summary>
    /// Measured on the game or the real clock, depending on Current.Kind; other kinds ignore it.
    /// </summary>
    internal double ResumeAt;
    /// <summary>
    /// Frame of the last step; ResumeFrame skips a match, so a sequence started or stepped this
    /// frame is not stepped twice.
    /// </summary>
    internal long SteppedFrame;
    public string Name { get; internal set; } = "";
    public bool Done { get; internal set; }
    /// <summary>Nobody holds this sequence: once it ends and leaves the running list it is reused.</summary>
    internal bool Detached;
}

/// <summary>Runs the timed sequences of every component.</summary>
public sealed class SequenceRunner
{
    private readonly Runtime _rt;
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _endOfFrame = new();
    private readonly Stack<Sequence> _spare = new();
    private static readonly Dictionary<Type, string> NameCache = new();

    internal SequenceRunner(Runtime rt) => _rt = rt;

    /// <summary>
    /// Still counts ended sequences until the next Compact.
    /// </summary>
    public int Count => _running.Count;

    /// <summary>
    /// Code up to the first yield runs inside this call, so the result may already be Done. A
    /// caller must not keep a detached one: after it ends, the same object can return as another
    /// sequence.
    /// </summary>
    internal Sequence? Start(Component owner, IEnumerator<Wait> routine, string? name, bool detached = false)
    {
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _rt.Log.Write($"Sequence '{name ?? NameOf(routine)}' not started: '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        var s = detached && _spare.Count > 0 ? _spare.Pop() : new Sequence();
        s.Owner = owner;
        s.Routine = routine;
        s.Name = name ?? NameOf(routine);
        s.Current = default;
        s.ResumeAt = 0;
        s.SteppedFrame = 0;
        s.Done = false;
        s.Detached = detached;
        // Added before its first step, so Stop and IsRunning can find it by name while that step
        // runs.
        _running.Add(s);
        Step(s);
        return s;
    }

    private static string NameOf(IEnumerator<Wait> routine)
    {
        var t = routine.GetType();
        lock (NameCache)
        {
            if (NameCache.TryGetValue(t, out var n)) return n;
            // Iterator classes are named "<Method>d__N": the method name is the sequence's name.
            var raw = t.Name;
            // "<FadeOut>d__5" gives a = 0, b = 8 and the 7 characters "FadeOut"; a type name
            // without brackets is kept whole.
            int a = raw.IndexOf('<'), b = raw.IndexOf('>');
            n = a >= 0 && b > a ? raw.Substring(a + 1, b - a - 1) : raw;
            NameCache[t] = n;
            return n;
        }
    }

    private void Step(Sequence s)
    {
        if (s.Done) return;
        s.SteppedFrame = _rt.Time.FrameCount;
        bool more;
        try { more = s.Routine.MoveNext(); }
        catch (Exception e)
        {
            _rt.ReportException(e, $"sequence '{s.Name}' of '{s.Owner.GameObjectRef?.Name}'");
            // A routine that throws ends like a finished one, which also releases sequences
            // waiting for it.
            more = false;
        }
        if (!more) { End(s); return; }
        s.Current = s.Routine.Current;
        switch (s.Current.Kind)
        {
            // At time 10 a wait of 0.5 gives 10.5. A wait of 0 still lasts until a later frame,
            // because of SteppedFrame.
            case WaitKind.Seconds: s.ResumeAt = _rt.Time.TimeExact + s.Current.Seconds; break;
            case WaitKind.RealSeconds: s.ResumeAt = _rt.Time.RealTimeExact + s.Current.Seconds; break;
        }
    }

    private void End(Sequence s)
    {
        if (s.Done) return;
        // Set before Dispose, which runs pending finally blocks: a stop called from there returns
        // at the check above.
        s.Done = true;
        try { s.Routine.Dispose(); } catch (Exception e) { _rt.ReportException(e, $"sequence '{s.Name}'"); }
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var s in _running)
            if (!s.Done && s.Owner == owner && s.Name == name) End(s);
    }

    internal void Stop(Sequence s) => End(s);

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
            if (!s.Done && s.Owner == owner) End(s);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var s in _running)
            if (!s.Done && s.Owner.GameObjectRef == go) End(s);
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var s in _running)
            if (!s.Done && s.Owner == owner && s.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every sequence whose wait is over (the frame's sequence phase).</summary>
    internal void ResumeFrame()
    {
        long frame = _rt.Time.FrameCount;
        int n = _running.Count; // sequences started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.Done || s.SteppedFrame == frame) continue;
            // List order matters for Sequence: if the awaited one sits earlier and ends in this
            // pass, the waiter resumes in the same frame, otherwise in the next. The 1e-9 slack
            // accepts a clock sum rounded just below ResumeAt.
            bool ready = s.Current.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => _rt.Time.TimeExact >= s.ResumeAt - 1e-9,
                WaitKind.RealSeconds => _rt.Time.RealTimeExact >= s.ResumeAt - 1e-9,
                WaitKind.Until => SafeCondition(s),
                WaitKind.Sequence => s.Current.Other!.Done,
                _ => false,
            };
            if (ready) Step(s);
        }
        Compact();
    }

    private bool SafeCondition(Sequence s)
    {
        // A throwing condition ends its sequence, or it would be asked again every frame.
        try { return s.Current.Condition!(); }
        catch (Exception e) { _rt.ReportException(e, $"wait condition of '{s.Name}'"); End(s); return false; }
    }

    /// <summary>Resumes the sequences that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        // Collected first because a step may start sequences, and adding to _running would break a
        // foreach over it. One that yields EndOfFrame again waits for the next call.
        _endOfFrame.Clear();
        foreach (var s in _running)
            if (!s.Done && s.Current.Kind == WaitKind.EndOfFrame) _endOfFrame.Add(s);
        foreach (var s in _endOfFrame) Step(s);
        Compact();
    }

    private void Compact()
    {
        // Keeps the order: with A, C live and B done, C moves to index 1, w ends at 2 and one tail
        // entry is cut.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (!s.Done) _running[w++] = s;
            else if (s.Detached) Recycle(s);
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    private void Recycle(Sequence s)
    {
        // Dropped so that the pool keeps no owner, routine or condition alive. Done stays true
        // until Start resets it.
        s.Owner = null!;
        s.Routine = null!;
        s.Current = default;
        _spare.Push(s);
    }

    internal void Clear()
    {
        foreach (var s in _running)
        {
            End(s);
            // Compact removes what it recycles, so a detached sequence still listed here has not
            // been pushed to _spare yet.
            if (s.Detached) Recycle(s);
        }
        _running.Clear();
    }
}

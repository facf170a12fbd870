namespace Vellomar.Engine;

/// <summary>Steps timed routines once a frame, after the per-frame callbacks.</summary>
public sealed class RoutineScheduler
{
    readonly World _world;
    // Sized for a busy battle, and a few routines made with the world, so that the first time a game
    // runs more at once than before costs no frame of play.
    const int Room = 64, Made = 16;
    readonly List<Routine> _running = new(Room);
    // Routines started without a handle, reused once they have ended and left the running list.
    readonly Stack<Routine> _spare = new(Room);

    // Components' lists of their routines, empty, for the next component that starts one.
    [ThreadStatic] static Stack<List<Routine>>? t_spareLists;

    internal RoutineScheduler(World world)
    {
        _world = world;
        for (int i = 0; i < Made; i++) _spare.Push(NewRoutine());
    }

    // The lists have room for every routine made, so they grow only in a frame that makes one.
    int _made;

    Routine NewRoutine()
    {
        _made++;
        _spare.EnsureCapacity(_made);
        _running.EnsureCapacity(_made);
        return new Routine();
    }

    internal static void GiveBack(List<Routine> list) => (t_spareLists ??= new Stack<List<Routine>>(Room)).Push(list);

    /// <summary>
    /// Still includes routines that have ended since the last compaction in Step.
    /// </summary>
    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body) => Start(owner, body, pooled: false);

    /// <summary>Starts with no handle for the caller, so the routine's bookkeeping is reused when it ends.</summary>
    internal void StartPooled(Component owner, IEnumerator<Wait> body) => Start(owner, body, pooled: true);

    Routine Start(Component owner, IEnumerator<Wait> body, bool pooled)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = pooled && _spare.Count > 0 ? _spare.Pop() : NewRoutine();
        routine.Pooled = pooled;
        if (!owner.IsAlive() || !owner.Object.ActiveInHierarchy)
        {
            _world.ReportError($"routine not started: '{(owner.OwnerOrNull?.Name ?? "?")}' is inactive or destroyed ({owner.GetType().Name})");
            return routine;
        }
        routine.Owner = owner;
        routine.IsRunning = true;
        routine.Frames.Push(body);
        (owner.OwnedRoutines ??= t_spareLists is { Count: > 0 } lists ? lists.Pop() : new List<Routine>(8)).Add(routine);
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Steps the routine's innermost body until it yields something to wait for.</summary>
    void Advance(Routine r)
    {
        r.LastStepFrame = _world.Clock.FrameCount;
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var body = r.Frames.Peek();
            bool more;
            var probe = _world.Probe;
            long mark = probe?.Begin() ?? 0;
            try { more = body.MoveNext(); }
            catch (Exception e)
            {
                probe?.End("routine", body, mark);
                _world.ReportException(e);
                r.Stop();
                return;
            }
            probe?.End("routine", body, mark);
            // The step may have stopped its own routine, which empties Frames, so the Pop below
            // would throw.
            if (!r.IsRunning) return;
            if (!more)
            {
                // A finished nested body hands control back to the body that waited for it, within
                // the same frame.
                r.Frames.Pop().Dispose();
                continue;
            }
            var w = body.Current;
            if (w.Kind == Wait.WaitKind.Routine)
            {
                r.Frames.Push(w.Nested!);
                continue;
            }
            r.Current = w;
            // The deadline counts from now: Seconds(0.5) yielded at time 2.0 resumes at 2.5. The
            // other kinds do not read it.
            r.ResumeAt = w.Kind switch
            {
                Wait.WaitKind.Seconds => _world.Clock.TimeAsDouble + w.Amount,
                Wait.WaitKind.RealSeconds => _world.Clock.RealTimeAsDouble + w.Amount,
                _ => 0,
            };
            return;
        }
        if (r.IsRunning) r.Stop();
    }

    internal void Step()
    {
        int frame = _world.Clock.FrameCount;
        // Routines started during this pass wait for the next frame (their first step already ran).
        int count = _running.Count;
        for (int i = 0; i < count && i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (r.Owner == null || !r.Owner.IsAlive() || !r.Owner.Object.ActiveInHierarchy) { r.Stop(); continue; }
            // The 1e-7 slack absorbs rounding in the summed clock: with a deadline of 2.5, a time
            // of 2.49999995 already counts as reached.
            bool ready = r.Current.Kind switch
            {
                Wait.WaitKind.Frame => true,
                Wait.WaitKind.Seconds => _world.Clock.TimeAsDouble >= r.ResumeAt - 1e-7,
                Wait.WaitKind.RealSeconds => _world.Clock.RealTimeAsDouble >= r.ResumeAt - 1e-7,
                Wait.WaitKind.Until => SafeCondition(r),
                _ => true,
            };
            if (ready) Advance(r);
        }
        // Compacts in place and keeps the order: A, stopped B, C becomes A, C with w = 2, and the
        // one leftover slot is cut. Pooled routines are recycled only here, so none is reused
        // while still listed.
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[w++] = r;
            else if (r.Pooled) { r.Recycle(); _spare.Push(r); }
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    bool SafeCondition(Routine r)
    {
        // A condition that throws is reported and ends its routine; returning false keeps Step
        // from advancing it.
        try { return r.Current.Condition!(); }
        catch (Exception e) { _world.ReportException(e); r.Stop(); return false; }
    }

    /// <summary>Stops every routine owned by a component (its object was deactivated or destroyed).</summary>
    internal static void StopOwnedBy(Component c)
    {
        var list = c.OwnedRoutines;
        if (list == null) return;
        // The last stop hands the list back; it is not read after that.
        for (int i = list.Count - 1; i >= 0 && i < list.Count; i--) list[i].Stop();
    }
}

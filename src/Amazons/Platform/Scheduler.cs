namespace Amazons.Platform;

/// <summary>
/// Delayed calls and waiting routines against the host's clock. Calls fall due in order of their due
/// time, then of scheduling; a call scheduled while due calls run waits for the next frame.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public double Due;
        public long Seq;
        public Component Owner = null!;
        public Action? Call;
        public IEnumerator<float>? Routine;
    }

    private readonly List<Entry> _entries = new();
    private readonly GameTime _time;
    private long _seq;

    public Scheduler(GameTime time)
    {
        _time = time;
    }

    public int Pending => _entries.Count;

    public void Schedule(Component owner, Action call, float delay) =>
        _entries.Add(new Entry { Due = _time.Now + Math.Max(0f, delay), Seq = _seq++, Owner = owner, Call = call });

    public void StartRoutine(Component owner, IEnumerable<float> routine)
    {
        var e = new Entry { Owner = owner, Routine = routine.GetEnumerator(), Seq = _seq++ };
        Advance(e);
    }

    /// <summary>Runs the calls and routine steps due now, in the order they fall due.</summary>
    public void RunDue()
    {
        double now = _time.Now;
        var due = _entries.Where(e => e.Due <= now + 1e-9).OrderBy(e => e.Due).ThenBy(e => e.Seq).ToList();
        foreach (var e in due)
        {
            if (!_entries.Remove(e))
                continue;
            if (!e.Owner.HasGameObject || e.Owner.gameObject.IsDestroyed)
                continue;
            if (e.Call != null)
                e.Call();
            else
                Advance(e);
        }
    }

    private void Advance(Entry e)
    {
        if (!e.Routine!.MoveNext())
            return;
        e.Due = _time.Now + Math.Max(0f, e.Routine.Current);
        e.Seq = _seq++;
        // A routine that waits no time resumes next frame, not in the same pass.
        if (e.Routine.Current <= 0)
            e.Due = _time.Now + 1e-7;
        _entries.Add(e);
    }

    /// <summary>Drops everything, as when the scene that owned the calls goes.</summary>
    public void Clear() => _entries.Clear();
}

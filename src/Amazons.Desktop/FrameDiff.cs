namespace Amazons.Desktop;

/// <summary>
/// Where two frames' calls differ: the boxes of the calls only one of them makes, and of the calls
/// both make in another order. A pixel outside every box is drawn by the same calls in the same
/// order in both frames, so it keeps its colour.
/// </summary>
internal sealed class FrameDiff
{
    // Kept from frame to frame, so comparing two frames allocates nothing once they have grown.
    private readonly Dictionary<DrawOp, int> _total = new(), _unmatched = new(), _seen = new();
    private readonly List<DrawOp> _keptAfter = new(), _keptBefore = new();
    private readonly List<Clip> _boxes = new(), _regions = new();

    /// <summary>More boxes than this are drawn as their one enclosing box.</summary>
    public const int MostRegions = 12;

    /// <summary>The boxes that changed; the list is reused by the next call.</summary>
    public List<Clip> Changed(List<DrawOp> before, List<DrawOp> after, Func<DrawOp, Clip> bounds)
    {
        var boxes = _boxes;
        var total = _total;
        var unmatched = _unmatched;
        var keptAfter = _keptAfter;
        var keptBefore = _keptBefore;
        var seen = _seen;
        boxes.Clear();
        total.Clear();
        unmatched.Clear();
        keptAfter.Clear();
        keptBefore.Clear();
        seen.Clear();
        foreach (var op in before)
            total[op] = total.GetValueOrDefault(op) + 1;
        foreach (var (op, n) in total)
            unmatched[op] = n;
        foreach (var op in after)
        {
            if (unmatched.TryGetValue(op, out int n) && n > 0)
            {
                unmatched[op] = n - 1;
                keptAfter.Add(op);
            }
            else
            {
                boxes.Add(bounds(op));
            }
        }
        // Of equal calls in the old frame, the first ones stand for those the new frame kept; the
        // rest were dropped, and their pixels change too.
        foreach (var op in before)
        {
            int k = seen.GetValueOrDefault(op);
            seen[op] = k + 1;
            if (k < total[op] - unmatched[op])
                keptBefore.Add(op);
            else
                boxes.Add(bounds(op));
        }
        for (int i = 0; i < keptAfter.Count; i++)
        {
            if (!keptAfter[i].Equals(keptBefore[i]))
            {
                boxes.Add(bounds(keptAfter[i]));
                boxes.Add(bounds(keptBefore[i]));
            }
        }
        return boxes;
    }

    /// <summary>
    /// The boxes joined where they overlap or lie close, inside the window; one box when they are many.
    /// </summary>
    public List<Clip> Regions(List<Clip> boxes, Clip window)
    {
        var regions = _regions;
        regions.Clear();
        foreach (var b in boxes)
        {
            var c = b.Intersect(window);
            if (!c.IsEmpty)
                regions.Add(c);
        }
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < regions.Count && !joined; i++)
            {
                for (int j = i + 1; j < regions.Count; j++)
                {
                    var u = regions[i].Union(regions[j]);
                    // Joined when one box costs little more than the two apart.
                    if (regions[i].Overlaps(regions[j]) || u.Area <= (regions[i].Area + regions[j].Area) * 5 / 4 + 4096)
                    {
                        regions[i] = u;
                        regions.RemoveAt(j);
                        joined = true;
                        break;
                    }
                }
            }
        }
        if (regions.Count > MostRegions)
        {
            var all = regions[0];
            foreach (var r in regions)
                all = all.Union(r);
            regions.Clear();
            regions.Add(all);
        }
        return regions;
    }
}

using Amazons.Engine;
using Amazons.Rules;

namespace Amazons.Tests.Engine;

/// <summary>Engine boards drawn as text: the top row first, 'W' and 'B' queens, '#' arrows, '.' empty.</summary>
internal static class Boards
{
    public static EngineBoard Parse(bool whiteToMove, params string[] rows)
    {
        int w = rows.Length;
        var white = new List<GridPos>();
        var black = new List<GridPos>();
        var arrows = new List<GridPos>();
        for (int r = 0; r < w; r++)
        {
            Assert.Equal(w, rows[r].Length);
            for (int x = 0; x < w; x++)
            {
                var p = new GridPos(x + 1, w - r);
                switch (rows[r][x])
                {
                    case 'W': white.Add(p); break;
                    case 'B': black.Add(p); break;
                    case '#': arrows.Add(p); break;
                }
            }
        }
        return new EngineBoard(w, white, black, arrows, whiteToMove);
    }

    /// <summary>The starting layout of a width, then the given number of random turns (fewer if a side runs out).</summary>
    public static EngineBoard Random(int width, int turns, ulong seed)
    {
        var b = EngineBoard.Starting(width);
        var random = new Amazons.Platform.Pcg32(seed);
        for (int i = 0; i < turns; i++)
        {
            var all = b.AllTurns();
            if (all.Count == 0)
                break;
            b.Make(all[random.Range(0, all.Count)]);
        }
        return b;
    }

    public static SearchLimits Nodes(long nodes, ulong seed = 1) => new() { Nodes = nodes, Threads = 1, Seed = seed };

    /// <summary>True when the turn leaves the other side without a move.</summary>
    public static bool Wins(EngineBoard b, EngineTurn t)
    {
        b.Make(t);
        bool won = b.AllTurns().Count == 0;
        b.Unmake(t);
        return won;
    }
}

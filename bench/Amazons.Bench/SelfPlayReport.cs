using Amazons.Cli;

namespace Amazons.Bench;

/// <summary>Seeded computer-against-computer games per level: the slowest and the median turn.</summary>
public static class SelfPlayReport
{
    public static int Run(string[] args)
    {
        int width = args.Length > 0 ? int.Parse(args[0]) : 10;
        int games = args.Length > 1 ? int.Parse(args[1]) : 3;
        var levels = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : new[] { 0, 1, 2, 3 };
        foreach (int level in levels)
        {
            string summary = SelfPlay.Run(width, level, level, 1, games, TextWriter.Null);
            Console.WriteLine($"level {level}: {summary}");
        }
        return 0;
    }
}

namespace Amazons.Cli;

/// <summary>
/// The top-level help, written at once: building the command tree and the option library's help
/// writer cost more than the runtime's own start. A test holds it to the tree's commands.
/// </summary>
internal static class TopHelp
{
    public const string Text =
        "amazons-cli: engine commands for the game of the Amazons\n" +
        "\n" +
        "Usage:\n" +
        "  amazons-cli [command] [options]\n" +
        "\n" +
        "Options:\n" +
        "  -?, -h, --help  Show help and usage information\n" +
        "  --version       Show version information\n" +
        "\n" +
        "Commands:\n" +
        "  perft           count the distinct (queen move, arrow) sequences of a number of turns\n" +
        "  space           print the space each side holds alone\n" +
        "  moves           list the queen moves of the side to move, in listing order\n" +
        "  bestmove        print the computer's turn for the side to move\n" +
        "  selfplay        play whole games computer against computer\n" +
        "  sgf             print the record as SGF, with the setup written out\n" +
        "  analyse         the expert's estimate from white's side and its expected line\n" +
        "  match           play games between two players, colours alternating\n" +
        "  engine          speak the engine protocol (after GTP version 2) on standard input and output\n" +
        "  solve           prove who wins the position: white wins, black wins, or unknown within T ms\n" +
        "  puzzles         generate endgame puzzles from real play, proved by the solver, graded, as SGF\n" +
        "  host            host one online match and play it with a computer player\n" +
        "  join <address>  join an online match by address and play it with a computer player\n" +
        "  server-host     open a private challenge on a match server, print its code and play the match\n" +
        "  server-join     accept a challenge on a match server by its code and play the match\n" +
        "\n";

    /// <summary>The arguments ask only for the top-level help.</summary>
    public static bool Asked(string[] args) => args is ["--help" or "-h" or "-?"];
}

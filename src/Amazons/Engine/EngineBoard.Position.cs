using Amazons.Rules;

namespace Amazons.Engine;

public sealed partial class EngineBoard
{
    /// <summary>The engine's board of a plain position (the turn must be whole); callers check <see cref="CannotHold"/> first.</summary>
    public static EngineBoard FromPosition(Position p) =>
        new(p.Width, p.Squares(true).ToList(), p.Squares(false).ToList(), p.Arrows, p.WhiteToMove);

    /// <summary>Why the engine's board cannot hold the position, or none when it can.</summary>
    public static string? CannotHold(Position p) => CannotHold(p.Width, p.QueenCount);
}

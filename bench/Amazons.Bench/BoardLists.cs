using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Bench;

/// <summary>A position as the lists the classic opponent and the list rules read, made once before timing.</summary>
public sealed record BoardLists(bool WhiteToMove, List<Piece> Pieces, List<Fire> Fires, GridPos Dimensions)
{
    public static BoardLists Of(Position p) => new(p.WhiteToMove, p.Pieces(), p.Fires(), p.Dimensions);

    public static BoardLists Play(int width, string record) => Of(HistoryPlayer.Play(width, record).Position);
}

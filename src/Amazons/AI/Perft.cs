using Amazons.Rules;

namespace Amazons.AI;

/// <summary>Counts the distinct (queen move, arrow) sequences of a number of whole turns.</summary>
public static class Perft
{
    public static long Count(List<Piece> pieces, List<Fire> fires, int width, bool whiteToMove, int depth)
    {
        // Every turn fills one empty square, so no line is longer than the empty squares: a deeper
        // request has no sequence at all, and the work never grows with the number asked for.
        if (depth > width * width - pieces.Count - fires.Count)
            return 0;
        var board = new SearchBoard();
        board.Load(pieces, fires, width);
        var buffers = new int[Math.Max(depth, 1) * 2][];
        for (int i = 0; i < buffers.Length; i++)
            buffers[i] = new int[SearchBoard.MovesBufferSize(width)];
        return Count(board, whiteToMove, depth, buffers);
    }

    private static long Count(SearchBoard board, bool white, int depth, int[][] buffers)
    {
        if (depth <= 0)
            return 1;
        long total = 0;
        var moves = buffers[(depth - 1) * 2];
        var arrows = buffers[(depth - 1) * 2 + 1];
        for (int q = 0; q < board.QueenCount; q++)
        {
            if (board.IsWhite[q] != white)
                continue;
            int from = board.Queens[q];
            int n = board.ListMoves(from, moves);
            for (int i = 0; i < n; i++)
            {
                board.MoveQueen(q, moves[i]);
                if (depth == 1)
                {
                    total += board.CountMoves(moves[i]);
                }
                else
                {
                    int a = board.ListMoves(moves[i], arrows);
                    for (int j = 0; j < a; j++)
                    {
                        board.Set(arrows[j]);
                        total += Count(board, !white, depth - 1, buffers);
                        board.Clear(arrows[j]);
                    }
                }
                board.MoveQueen(q, from);
            }
        }
        return total;
    }
}

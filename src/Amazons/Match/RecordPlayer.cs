using Amazons.Rules;

namespace Amazons.Match;

/// <summary>Plays a game record on a controller with no scene, by the rules alone.</summary>
public static class RecordPlayer
{
    /// <summary>A controller holding the starting layout of the given width, white to move.</summary>
    public static GameManager StartingPosition(int width)
    {
        if (!StartingLayout.IsPlayableWidth(width))
            throw new RecordException(0, $"width {width} is not playable (use 4 or 6 to 16)");
        var gm = new GameManager { width = width, dimensions = new GridPos(width, width) };
        foreach (var (white, square) in StartingLayout.For(width))
        {
            var q = new Piece
            {
                is_white = white,
                position = square,
                cur_position = square,
                last_position = square,
                id = ++gm.pieces_spawned,
                width = width,
                dimensions = gm.dimensions,
            };
            q.past_moves.Add(new PastMove(0, square, square));
            gm.pieces.Add(q);
            (white ? gm.white_pieces : gm.black_pieces).Add(q);
        }
        return gm;
    }

    /// <summary>Plays every turn of the record; throws <see cref="RecordException"/> naming the bad turn.</summary>
    public static GameManager Play(int width, string? record)
    {
        var gm = StartingPosition(width);
        var turns = (record ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < turns.Length; i++)
            PlayTurn(gm, turns[i], i + 1);
        return gm;
    }

    private static void PlayTurn(GameManager gm, string text, int number)
    {
        if (!Notation.TryParseTurn(text, out var from, out var to, out var arrow, out var error))
            throw new RecordException(number, error);
        foreach (var s in new[] { from, to, arrow })
            if (!s.OnBoard(gm.dimensions))
                throw new RecordException(number, $"{Notation.Square(s)} is off the {gm.width} by {gm.width} board");
        if (gm.game_ended)
            throw new RecordException(number, $"{text}: the match is already over");
        string side = gm.whites_turn ? "white" : "black";
        var queen = gm.pieces.Find(p => p.position == from && p.is_white == gm.whites_turn)
            ?? throw new RecordException(number, $"{text}: no {side} queen on {Notation.Square(from)}");
        if (to == from || queen.Move(to, gm.pieces, gm.fires, gm.dimensions, false) != to)
            throw new RecordException(number, $"{text}: the queen cannot move from {Notation.Square(from)} to {Notation.Square(to)}");
        queen.last_position = queen.position;
        queen.position = queen.cur_position = to;
        if (!queen.AbleToMove(arrow, gm.pieces, gm.fires))
        {
            queen.position = queen.cur_position = queen.last_position;
            throw new RecordException(number, $"{text}: the arrow cannot fly from {Notation.Square(to)} to {Notation.Square(arrow)}");
        }
        gm.fires.Add(new Fire(arrow));
        gm.whites_turn = !gm.whites_turn;
        gm.turns++;
        gm.FindDeadPieces();
        gm.CheckIfGameEnded();
    }
}

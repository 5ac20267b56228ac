using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Persistence;

/// <summary>The saved match: the one record in data.json.</summary>
public class GameDataHolder
{
    // Fields marked "file format only" are written with their defaults and never read back; they stay
    // so that the file keeps every key it has always had.
    public PieceDataHolder[] pieces_data = Array.Empty<PieceDataHolder>();
    public List<GridPos> fires_pos = new();
    public List<GridPos> past_fires_pos = new();
    public int turns = -10;
    public float time_after_turn_to_flip = 0.08f; // file format only
    public bool whites_turn;
    public PieceDataHolder[] dead_pieces_data = Array.Empty<PieceDataHolder>();
    public int width;
    public bool white_king_checked; // file format only
    public bool black_king_checked; // file format only
    public bool board_flipped; // written, not read: the resume derives the orientation from the turns
    public bool pieces_rotated; // written, not read: as board_flipped
    public List<PieceMoveData> past_moves_data = new();
    public bool game_ended;
    public EndResult end_result = EndResult.NoEnd;
    public string string_end_result = "No end yet";
    /// <summary>How the match ended, saved beside its text; absent in files from earlier builds, whose reason the text gives.</summary>
    public EndReason? end_reason;
    public float time_before_showing_endscreen = 0.5f;
    public bool ai_on = true; // file format only; computer_player says who the computer plays
    public bool ai_white; // file format only
    public int ai_depth = 4; // file format only
    public List<int> white_checked_rounds = new(); // file format only
    public List<int> black_checked_rounds = new(); // file format only
    public bool clocks_descending = true;
    public float starting_time = 600;
    public float whites_time;
    public float blacks_time;
    public bool clock_pause;
    public bool clocks_on = true;
    public float time_spent_on_this_move; // file format only (always 0)
    public int piece_selected_id = -10;
    public bool moved_an_amazon;
    /// <summary>Who the computer plays in this match; absent in files from earlier builds, whose resume takes it from the preferences.</summary>
    public ComputerPlayerData? computer_player;
    /// <summary>Set for a match played online: who the opponent was and how to reach them again.</summary>
    public OnlineMatchData? online;
    /// <summary>Which match this is, so the statistics count it once however often it is resumed; absent in files from earlier builds.</summary>
    public string? match_id;
    /// <summary>Variations beside the main line, which the fields above hold alone; none in older files.</summary>
    public List<VariationData>? variations;

    /// <summary>
    /// A new record of a two-player match whose whole turns were played from a record's start, as the
    /// controller saves it after the same turns: each queen with its own history (a played turn counts
    /// twice in its moves made, at the move and at the arrow), the match's history and its result.
    /// No controller is built.
    /// </summary>
    public static GameDataHolder FromHistory(GameRecord start, MatchHistory played)
    {
        if (played.QueenMoved)
            throw new ArgumentException("a record is saved between turns", nameof(played));
        int width = start.Width;
        var dims = new GridPos(width, width);
        var queens = start.WhiteQueens.Select(s => (s, white: true)).Concat(start.BlackQueens.Select(s => (s, white: false)))
            .Select((q, i) => new PieceDataHolder
            {
                position = q.s,
                cur_position = q.s,
                last_position = q.s,
                is_white = q.white,
                id = i + 1,
                dimensions = dims,
                width = width,
                past_moves = new List<PastMove> { new(0, q.s, q.s) },
            }).ToList();
        var record = new GameDataHolder { width = width, computer_player = new ComputerPlayerData() };
        int t = 0;
        foreach (var turn in played.Played)
        {
            var q = queens.First(p => p.position == turn.From);
            q.last_position = turn.From;
            q.position = q.cur_position = turn.To;
            q.last_round_piece_moved = t;
            q.past_moves.Add(new PastMove(t, turn.To, turn.From));
            q.num_of_moves_made += 2;
            record.past_moves_data.Add(new PieceMoveData(q.id, turn.To, turn.From));
            record.past_fires_pos.Add(turn.Arrow);
            t++;
        }
        var position = played.Position;
        for (int i = 0; i < queens.Count; i++)
            queens[i].alive = position.IsAlive(position.QueenAt(queens[i].position));
        record.pieces_data = queens.ToArray();
        record.fires_pos = position.Arrows.ToList();
        record.turns = t;
        record.whites_turn = position.WhiteToMove;
        record.game_ended = position.IsOver;
        record.end_result = position.Result;
        if (record.game_ended)
            record.string_end_result = GameManager.BoardResultText(position.Result);
        record.end_reason = EndReason.Board;
        record.match_id = GameManager.NewMatchId();
        return record;
    }

    /// <summary>The saved reason when it is one the game knows, else the one its result text names.</summary>
    public static EndReason ReasonOf(GameDataHolder r) => r.end_reason is { } v && Enum.IsDefined(v) ? v : r.string_end_result switch
    {
        GameManager.WhiteResignedText or GameManager.BlackResignedText => EndReason.Resignation,
        GameManager.WhiteOutOfTimeText or GameManager.BlackOutOfTimeText => EndReason.Time,
        _ => EndReason.Board,
    };

    /// <summary>An identity the statistics may keep: short, letters, digits and dashes.</summary>
    public static bool IsMatchId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>A new record filled from the controller: the one way from a match to a record.</summary>
    public static GameDataHolder FromController(GameManager manager)
    {
        var record = new GameDataHolder();
        record.CopyData(manager);
        return record;
    }

    /// <summary>Record from controller. Used on a newly made record only, since the lists are appended to.</summary>
    public void CopyData(GameManager manager)
    {
        pieces_data = manager.pieces.Select(PieceDataHolder.FromQueen).ToArray();
        turns = manager.turns;
        whites_turn = manager.whites_turn;
        board_flipped = manager.board_flipped;
        pieces_rotated = manager.pieces_rotated;
        foreach (var m in manager.past_moves)
            past_moves_data.Add(new PieceMoveData(m.piece.id, m.to_pos, m.from_pos));
        width = manager.width;
        game_ended = manager.game_ended;
        end_result = manager.end_result;
        string_end_result = manager.string_end_result;
        end_reason = manager.end_reason;
        time_before_showing_endscreen = manager.time_before_showing_endscreen;
        clocks_descending = manager.clocks_descending;
        starting_time = manager.starting_time;
        whites_time = manager.whites_time;
        blacks_time = manager.blacks_time;
        clock_pause = false;
        time_spent_on_this_move = 0;
        clocks_on = manager.clocks_on;
        if (manager.piece_selected != null)
            piece_selected_id = manager.piece_selected.id;
        moved_an_amazon = manager.moved_an_amazon;
        foreach (var f in manager.past_fires_positions)
            past_fires_pos.Add(f.pos);
        foreach (var f in manager.fires)
            fires_pos.Add(f.position);
        computer_player = new ComputerPlayerData
        {
            on = manager.ai_white || manager.ai_black,
            plays_white = manager.ai_white,
            level = manager.ai_difficulty,
        };
        online = manager.online_data?.Copy();
        match_id = manager.match_id;
        variations = manager.variations.Count == 0 ? null : manager.variations.Select(VariationData.From).ToList();
    }
}

/// <summary>
/// An online match in the saved record: this end's role, the address to reconnect to (the host's
/// port, or what the joiner typed), the peer's address when last seen, the join code, the settings,
/// the match number, how it ended beyond the board, the milliseconds charged to each turn and those owed after a takeback,
/// and this end's unanswered question to take back.
/// </summary>
public sealed class OnlineMatchData
{
    public bool hosting;
    public string address = "";
    public string peer = "";
    public string code = "";
    public int game;
    public int end;
    public int width = 10;
    public int start_ms = -1;
    public int increment_ms;
    public bool host_white = true;
    public bool zero_loses;
    public int forfeit_ms = Online.OnlineSettings.DefaultForfeitMs;
    /// <summary>The rejoin secret of the match (32 hex digits), empty before the first greeting.</summary>
    public string secret = "";
    public List<int> turn_ms = new();
    /// <summary>Time a takeback left owed by white and by black, in milliseconds, that no turn holds yet.</summary>
    public int owed_white_ms;
    public int owed_black_ms;
    /// <summary>The record's length when this end asked to take back and heard no answer; -1 for none (and in matches saved before).</summary>
    public int takeback_at = -1;

    public OnlineMatchData Copy()
    {
        var c = (OnlineMatchData)MemberwiseClone();
        c.turn_ms = turn_ms.ToList();
        return c;
    }
}

/// <summary>The computer's side and strength in a saved match; <see cref="on"/> false for two players.</summary>
public sealed class ComputerPlayerData
{
    public bool on;
    public bool plays_white;
    public int level;
}

/// <summary>A variation as saved: where it leaves its line, its turns in notation, and those leaving it.</summary>
public sealed class VariationData
{
    public int at;
    public List<string> turns = new();
    public List<VariationData>? variations;

    public static VariationData From(Records.RecordVariation v) => new()
    {
        at = v.At,
        turns = v.Turns.Select(t => t.ToString()).ToList(),
        variations = v.Variations.Count == 0 ? null : v.Variations.Select(From).ToList(),
    };

    /// <summary>The variation, or none when a turn is not notation; nesting is bounded by the turns a line holds.</summary>
    public Records.RecordVariation? ToVariation(int depth = 0)
    {
        if (depth > 300 || turns == null)
            return null;
        var v = new Records.RecordVariation { At = at };
        foreach (var t in turns)
        {
            if (t == null || !Rules.Notation.TryParseTurn(t, out var from, out var to, out var arrow, out _))
                return null;
            v.Turns.Add(new Records.RecordedTurn(from, to, arrow));
        }
        foreach (var sub in variations ?? new())
            if (sub?.ToVariation(depth + 1) is { } s)
                v.Variations.Add(s);
        return v;
    }
}

using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Persistence;

/// <summary>The saved match: the one record in data.json.</summary>
public class GameDataHolder
{
    public PieceDataHolder[] pieces_data = Array.Empty<PieceDataHolder>();
    public List<GridPos> fires_pos = new();
    public List<GridPos> past_fires_pos = new();
    public int turns = -10;
    public float time_after_turn_to_flip = 0.08f;
    public bool whites_turn;
    public PieceDataHolder[] dead_pieces_data = Array.Empty<PieceDataHolder>();
    public int width;
    public bool white_king_checked;
    public bool black_king_checked;
    public bool board_flipped;
    public bool pieces_rotated;
    public List<PieceMoveData> past_moves_data = new();
    public bool game_ended;
    public EndResult end_result = EndResult.NoEnd;
    public string string_end_result = "No end yet";
    public float time_before_showing_endscreen = 0.5f;
    public bool ai_on = true;
    public bool ai_white;
    public int ai_depth = 4;
    public List<int> white_checked_rounds = new();
    public List<int> black_checked_rounds = new();
    public bool clocks_descending = true;
    public float starting_time = 600;
    public float whites_time;
    public float blacks_time;
    public bool clock_pause;
    public bool clocks_on = true;
    public float time_spent_on_this_move;
    public int piece_selected_id = -10;
    public bool moved_an_amazon;

    /// <summary>Fills a newly made record from a controller.</summary>
    public void CopyData(GameManager manager)
    {
        pieces_data = manager.pieces.Select(q =>
        {
            var d = new PieceDataHolder();
            d.CopyData(q);
            return d;
        }).ToArray();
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
    }
}

using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Match;

// The frame step: the pointer becomes a cell, markers and queens follow, the clock runs, presses play.
public partial class GameManager
{
    /// <summary>Seconds of holding after which a press counts as a drag.</summary>
    public const float DragThreshold = 0.1f;

    private bool _releaseEndsReview;

    protected internal override void Tick()
    {
        mouse_pos_world = MousePositionInWorld();
        KeepReviewInRange();
        EnsureComputerTurn();
        bool keyPress = ReadKeyboard();
        var cell = keyboard_active ? keyboard_cursor : CellPressed(mouse_pos_world);
        var dims = new Vec2(dimensions.x, dimensions.y);
        tileHighlighter?.UpdateHighligther(game_ended || Reviewing ? GridPos.HiddenCursor : cell, dims);
        if (board_flipped)
            cell = Coordinate.Flip(cell, width, width);
        foreach (var q in pieces)
            q.UpdatePos(q.position);

        if (!game_ended)
            PlayFromPointer(cell, keyPress);
        else
            tileHighlighter?.StopFireHighlighter(); // a final arrow dragged into place leaves no aim square over the end
        ShowMarks();

        // The play-time counter grows at the end of every step by the time since the application
        // started, not by the frame's duration; it only decides when a video advert may be offered.
        var prefs = Host.Preferences;
        Persistence.Prefs.TimeSpent.Set(prefs, Persistence.Prefs.TimeSpent.Get(prefs) + (float)Host.Time.Now);
        Pressing();
    }

    private void PlayFromPointer(GridPos cell, bool keyPress = false)
    {
        if (turns >= 1 && !clock_pause)
        {
            UpdateClocks();
            CheckTimeLoss();
            if (game_ended)
                return;
        }

        if (Reviewing)
        {
            // The review is read-only: a press on the board returns to the live position and does no more.
            bool pressed = JustPressed();
            StoppedPressing();
            if (pressed && cell.OnBoard(dimensions))
            {
                StopReview();
                _releaseEndsReview = true;
            }
            return;
        }

        tileHighlighter?.StopFireHighlighter();
        if (piece_selected != null)
        {
            if (pressing > DragThreshold)
            {
                if (moved_an_amazon)
                    tileHighlighter?.UpdateFireHighlighter(mouse_pos_world);
                else
                    piece_selected.GlueToTheCursor(mouse_pos_world);
            }
            else
            {
                piece_selected.UpdateWorldPos();
            }
        }

        bool jp = JustPressed();
        bool sp = StoppedPressing();
        if (sp && _releaseEndsReview)
        {
            // The release of the press that ended a review is part of that press.
            _releaseEndsReview = false;
            sp = false;
        }
        if ((jp || keyPress || (sp && pressing > DragThreshold)) && !BoardLocked)
        {
            // A press that changes nothing says why (a release after a drag is no new press).
            bool shooting = moved_an_amazon;
            var before = (piece_selected, moved_an_amazon, turns);
            if (shooting)
                SelectingSquareToShoot(cell);
            else
                SelectingPiecesOnBoard(cell);
            if ((jp || keyPress) && before == (piece_selected, moved_an_amazon, turns) && WhyRefused(cell, shooting) is { } why)
                Refuse(why);
        }
    }

    public Vec2 MousePositionInWorld()
    {
        var input = Host.Input;
        Vec2 s;
        if (input.MousePresent && input.TouchCount == 0)
            s = input.MousePosition;
        else if (input.TouchCount > 0)
            s = input.NewestTouchPosition;
        else
            return new Vec2(0, 0);
        var camera = mainCamera ?? Host.MainCamera;
        if (camera == null)
            return new Vec2(0, 0);
        var w = camera.ScreenToWorldPoint(new Vec3(s.x, s.y, 10));
        return new Vec2(w.x, w.y);
    }

    public static GridPos CellPressed(Vec2 mouse_position) =>
        new((int)(mouse_position.x + 0.5f), (int)(mouse_position.y + 0.5f));

    public bool JustPressed()
    {
        var input = Host.Input;
        if (input.MouseWentDown)
            return true;
        if (input.TouchSupported && input.TouchCount > 0)
            return input.NewestTouchBegan;
        return false;
    }

    public bool StoppedPressing()
    {
        var input = Host.Input;
        bool stopped = input.MouseWentUp || (input.TouchSupported && input.TouchCount < touch_count_last_frame);
        touch_count_last_frame = input.TouchCount;
        if (stopped)
            Invoke(RestartPressingTime, 0);
        return stopped;
    }

    public bool Pressing()
    {
        var input = Host.Input;
        if (!input.MouseHeld && input.TouchCount == 0)
        {
            pressing = 0;
            return false;
        }
        pressing += Host.Time.DeltaTime;
        return true;
    }

    public void RestartPressingTime() => pressing = 0;

    public void SelectingPiecesOnBoard(GridPos cord)
    {
        if (cord.OnBoard(dimensions))
        {
            bool found = false;
            foreach (var q in pieces.ToArray())
            {
                if (q.position == cord && q.is_white == whites_turn)
                {
                    SelectAPiece(q);
                    found = true;
                }
            }
            if (!found && piece_selected != null)
                MoveAPiece(piece_selected, cord);
        }
        else if (piece_selected != null)
        {
            piece_selected.Deselect();
            piece_selected = null;
        }
    }

    public void SelectingSquareToShoot(GridPos cord)
    {
        if (!cord.OnBoard(dimensions) || piece_selected == null)
            return;
        foreach (var q in pieces)
            if (q.position == cord)
                return;
        ShootAFire(piece_selected, cord);
    }

    /// <summary>Deselects a queen that has not moved yet (Escape on the desktop).</summary>
    public void DeselectUnmovedQueen()
    {
        if (piece_selected == null || moved_an_amazon || game_ended)
            return;
        piece_selected.Deselect();
        piece_selected = null;
    }
}

using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Match;

// Playing from the keyboard: the arrow keys move a cursor square, Enter acts on it as a press would.
// Shift+Left and Shift+Right step through the earlier positions (Left and Right alone too while
// reviewing or after the end), Home shows the start, End the live game.
public partial class GameManager
{
    /// <summary>The keyboard's cursor, in squares as drawn (a turned board shows them turned).</summary>
    public GridPos keyboard_cursor = GridPos.HiddenCursor;
    /// <summary>True from an arrow key until the pointer moves again.</summary>
    public bool keyboard_active;
    private Vec2 _lastPointer;

    /// <summary>Reads the keys for this frame; true when Enter asks for a press at the cursor.</summary>
    private bool ReadKeyboard()
    {
        var input = Host.Input;
        var pointer = input.PointerPosition;
        if (input.PointerWentDown || pointer.x != _lastPointer.x || pointer.y != _lastPointer.y)
            keyboard_active = false;
        _lastPointer = pointer;
        if (input.Ctrl)
            return false;
        // Left and Right step through the turns with Shift, and alone where the cursor has nothing to
        // play: during a review and once the match is over.
        if (input.Shift || Reviewing || game_ended)
        {
            if (input.KeyPressed(Key.Left))
            {
                ReviewStep(-1);
                return false;
            }
            if (input.KeyPressed(Key.Right))
            {
                ReviewStep(1);
                return false;
            }
            if (input.Shift)
                return false;
        }
        if (input.KeyPressed(Key.Home))
            ReviewTurn(0);
        else if (input.KeyPressed(Key.End))
            StopReview();

        var step = input.KeyPressed(Key.Up) ? new GridPos(0, 1) : input.KeyPressed(Key.Down) ? new GridPos(0, -1)
            : input.KeyPressed(Key.Left) ? new GridPos(-1, 0) : input.KeyPressed(Key.Right) ? new GridPos(1, 0) : new GridPos(0, 0);
        bool enter = input.KeyPressed(Key.Enter);
        if ((step.x != 0 || step.y != 0 || enter) && Reviewing)
        {
            // Any input on the board while reviewing first returns to the live position.
            StopReview();
            return false;
        }
        if (step.x != 0 || step.y != 0)
        {
            if (!keyboard_active || !keyboard_cursor.OnBoard(dimensions))
                keyboard_cursor = StartingCursor();
            else
                keyboard_cursor = new GridPos(Math.Clamp(keyboard_cursor.x + step.x, 1, width), Math.Clamp(keyboard_cursor.y + step.y, 1, width));
            keyboard_active = true;
        }
        return enter && keyboard_active && keyboard_cursor.OnBoard(dimensions);
    }

    /// <summary>The cursor appears on the selected queen, else on the board's middle.</summary>
    private GridPos StartingCursor()
    {
        var logical = piece_selected?.position ?? new GridPos((width + 1) / 2, (width + 1) / 2);
        return board_flipped ? Coordinate.Flip(logical, width, width) : logical;
    }

    /// <summary>Escape: ends a review, takes back a queen move whose arrow is owed, or drops a selected queen.</summary>
    public void StepBack()
    {
        if (Reviewing)
            StopReview();
        else if (moved_an_amazon && !game_ended && !BoardLocked)
            RevertAMove();
        else
            DeselectUnmovedQueen();
    }
}

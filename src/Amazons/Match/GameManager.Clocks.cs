namespace Amazons.Match;

// The chess clocks: the side to move's clock advances once per frame; the HUD only draws them.
public partial class GameManager
{
    /// <summary>The most the end of a turn charges: a frame's worth, however long the window rested before it.</summary>
    public const float MaxEndOfTurnCharge = 0.05f;

    private long _clockChargedFrame = -1;

    /// <summary>
    /// Runs the clock of the side to move by the frame's duration. At the end of a turn it charges
    /// what the frame step has not: nothing more in a frame whose step ran the clock, and no more than
    /// a frame's worth in one that landed after the window rested (a computer turn woken from its
    /// search, with the clocks not yet running).
    /// </summary>
    private void UpdateClocks(bool endOfTurn = false)
    {
        float step = HasGameObject ? Host.Time.DeltaTime : 0;
        if (HasGameObject)
        {
            if (endOfTurn)
                step = _clockChargedFrame == Host.Time.Frame ? 0 : Math.Min(step, MaxEndOfTurnCharge);
            else
                _clockChargedFrame = Host.Time.Frame;
        }
        // While the screen asks a question (leave the match? resign?) or an advert covers it, nobody
        // can play: no clock runs.
        if (step > 0 && (Scenes.Confirmation.IsOpen(Scene) || Host.Adverts.Covering))
            step = 0;
        if (clocks_on)
        {
            // A zero step only redraws (and would answer 1): the clock keeps its time then.
            float t = ui_manager != null && step > 0
                ? ui_manager.ManageClocks(whites_turn, whites_time, blacks_time, 0, 0, clocks_descending, step)
                : Charged(whites_turn ? whites_time : blacks_time, step, clocks_descending);
            if (whites_turn)
                whites_time = t;
            else
                blacks_time = t;
            if (step == 0)
                ui_manager?.ManageClocks(false, whites_time, blacks_time, 0, 0, clocks_descending, 0);
        }
        time_spent_on_this_move += step;
    }

    /// <summary>A clock after a step of running: down for a countdown, up otherwise, never below zero.</summary>
    public static float Charged(float time, float step, bool clocks_descending) =>
        Math.Max(clocks_descending ? time - step : time + step, 0f);
}

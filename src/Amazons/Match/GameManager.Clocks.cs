namespace Amazons.Match;

// The chess clocks: the side to move's clock advances once per frame.
public partial class GameManager
{
    private void UpdateClocks()
    {
        float step = HasGameObject ? Host.Time.DeltaTime : 0;
        // While the screen asks a question (leave the match? resign?) nobody can play: no clock runs.
        if (step > 0 && Scenes.Confirmation.IsOpen(Scene))
            step = 0;
        if (clocks_on && ui_manager != null)
        {
            if (step > 0)
            {
                float t = ui_manager.ManageClocks(whites_turn, whites_time, blacks_time, 0, 0, clocks_descending);
                if (whites_turn)
                    whites_time = t;
                else
                    blacks_time = t;
            }
            else
            {
                // A zero step only redraws; its 1.0 is not a time.
                ui_manager.ManageClocks(whites_turn, whites_time, blacks_time, 0, 0, clocks_descending, 0);
            }
        }
        time_spent_on_this_move += step;
    }
}

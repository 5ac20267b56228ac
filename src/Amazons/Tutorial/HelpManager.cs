using Amazons.Match;
using Amazons.Platform;

namespace Amazons.Tutorial;

/// <summary>Shows the tutorial's help panels one at a time.</summary>
public sealed class HelpManager : Component
{
    public int phase;
    public List<GameObject> help_panels = new();
    /// <summary>The tutorial's match, set where the scene is built.</summary>
    public GameManager? game_manager;

    protected internal override void Start()
    {
        for (int i = 0; i < help_panels.Count; i++)
            help_panels[i].SetActive(i == phase);
        Began();
    }

    public void NewHelpPanel()
    {
        if (phase >= help_panels.Count)
            return;
        help_panels[phase].SetActive(false);
        phase++;
        if (phase < help_panels.Count)
            help_panels[phase].SetActive(true);
        Began();
    }

    /// <summary>How far the tutorial's match has gone, in half turns: a queen move and its arrow each count one.</summary>
    private static int Progress(GameManager game) => game.turns * 2 + (game.moved_an_amazon ? 1 : 0);

    // The step now shown keeps where the match stood when it began, for a return from the step after.
    private void Began()
    {
        if (phase < help_panels.Count && help_panels[phase].GetComponent<HelpScriptBase>() is { } step && game_manager is { } game)
            step.began_at = Progress(game);
    }

    /// <summary>Going back works from every panel but the first, up to the last.</summary>
    public bool CanGoBack => phase >= 1 && phase < help_panels.Count;

    /// <summary>Does nothing: the tutorial moves on when a step's goal is met, not on a press.</summary>
#pragma warning disable CA1822 // bound to a forward button like its neighbours, so an instance operation
    public void GoForward()
    {
    }
#pragma warning restore CA1822

    /// <summary>
    /// Returns to the step before. A step that waits for something done on the board takes the match
    /// back to where it stood when that step began, so its goal is not met at once and it waits again.
    /// </summary>
    public void GoBack()
    {
        if (!CanGoBack)
            return;
        help_panels[phase].SetActive(false);
        phase--;
        help_panels[phase].SetActive(true);
        if (help_panels[phase].GetComponent<HelpScriptBase>() is { WaitsOnTheBoard: true } step && game_manager is { } game)
        {
            // Half a turn at a time; a step that takes nothing back ends it.
            for (int was = Progress(game); was > step.began_at; was = Progress(game))
            {
                game.RevertAMove();
                if (Progress(game) >= was)
                    break;
            }
            // The steps taken back belong to the later panels: Redo must not replay them under this one.
            game.History.DropReplay();
            game.UpdateUI();
        }
    }
}

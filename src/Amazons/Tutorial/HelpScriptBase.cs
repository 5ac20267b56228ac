using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Tutorial;

/// <summary>
/// The step of one help panel. A step with a goal watches the match each frame while its panel is
/// shown and acts once the player has done what the panel asks; a plain panel waits for a button.
/// </summary>
public class HelpScriptBase : Component
{
    public HelpManager? help_manager;
    /// <summary>The panel's back button, usable only while going back does something.</summary>
    public Button? back_button;
    /// <summary>How far the match had gone, in half turns, when this step began.</summary>
    public int began_at;

    /// <summary>The tutorial scene's own match, set by the scene builder.</summary>
    public GameManager? game_manager;

    protected GameManager? Game => game_manager;

    protected internal override void Start() => help_manager = FindObjectOfType<HelpManager>();

    public virtual bool Evaluate() => false;

    /// <summary>What the step does once its goal is met; plain panels have no check.</summary>
    protected virtual void Act() { }

    protected virtual bool HasCheck => false;

    /// <summary>Whether the step waits for something done on the board.</summary>
    public bool WaitsOnTheBoard => HasCheck;

    protected internal override void Tick()
    {
        if (back_button != null)
            back_button.Interactable = help_manager?.CanGoBack ?? false;
        if (HasCheck && Evaluate())
            Act();
    }
}

public sealed class Introduction : HelpScriptBase
{
    public override bool Evaluate() => Game?.moved_an_amazon ?? false;
    protected override bool HasCheck => true;
    protected override void Act() => help_manager?.NewHelpPanel();
}

public sealed class Shooting : HelpScriptBase
{
    public override bool Evaluate() => (Game?.turns ?? 0) > 0;
    protected override bool HasCheck => true;
    protected override void Act() => help_manager?.NewHelpPanel();
}

public sealed class PlayingAgainstAI : HelpScriptBase
{
    public override bool Evaluate() => (Game?.turns ?? 0) > 1;
    protected override bool HasCheck => true;
    protected override void Act() => ClickedReady();

    /// <summary>Hands black to the computer, which moves at once, then goes on.</summary>
    public void ClickedReady()
    {
        var game = Game;
        if (game != null && game.turns <= 1)
        {
            game.ai_black = true;
            game.MakeAIsMove();
        }
        help_manager?.NewHelpPanel();
    }
}

public sealed class DuringGame : HelpScriptBase
{
    public override bool Evaluate() => Game?.game_ended ?? false;
    protected override bool HasCheck => true;
    protected override void Act() => help_manager?.NewHelpPanel();
}

public sealed class AfterGame : HelpScriptBase
{
    public GameObject? victory_game_obj;
    public GameObject? losing_game_obj;

    protected internal override void Start()
    {
        bool won = Game?.end_result == EndResult.WhiteWon;
        victory_game_obj?.SetActive(won);
        losing_game_obj?.SetActive(!won);
    }

    public void ClickedRestart() => Host.ReloadScene();

    public void ClickedHome() => Host.LoadScene("Home");
}

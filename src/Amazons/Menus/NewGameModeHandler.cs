using Amazons.Persistence;
using Amazons.Platform;

namespace Amazons.Menus;

/// <summary>The mode choice: whichever mode, it forgets the saved match and goes to the two-player set-up.</summary>
public sealed class NewGameModeHandler : Component, IOptionScreen
{
    public GameObject? game_mode_holder;
    public List<NewGameOption> game_modes = new();
    public bool just_changed_rule = true;

    public bool ChangeGuard { get => just_changed_rule; set => just_changed_rule = value; }

    protected internal override void Awake() => game_modes = OptionToggles.Fill<NewGameOption, NewGameModeHandler>(game_mode_holder, this);

    protected internal override void Tick() => just_changed_rule = false;

    public void GoBack() => Host.LoadScene("Home");

    public void NextStage()
    {
        void StartOver()
        {
            SavedMatchKeeper.Of(Host).GiveUp();
            Host.LoadScene("NewGameSettings");
        }
        NewMatch.AskBeforeLosing(this, "Forget the unfinished saved match and set up a new one?", "Forget it", StartOver);
    }
}

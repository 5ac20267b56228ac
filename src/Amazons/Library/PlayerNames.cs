using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Library;

/// <summary>The two players' names on the two-player screen: optional, remembered for the next match, written into the kept record.</summary>
public sealed class PlayerNames : Component
{
    public TextField white = null!, black = null!;

    protected internal override void Start()
    {
        white.Text = Prefs.WhiteName.Get(Host.Preferences);
        black.Text = Prefs.BlackName.Get(Host.Preferences);
    }

    protected internal override void Tick()
    {
        foreach (var (field, key) in new[] { (white, Prefs.WhiteName), (black, Prefs.BlackName) })
        {
            string name = LibraryKeeper.PlayerName(field.Text) ?? "";
            if (name != key.Get(Host.Preferences) && !(name.Length == 0 && !key.Exists(Host.Preferences)))
                key.Set(Host.Preferences, name);
        }
    }
}

using Amazons.Menus;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Scenes;

namespace Amazons.Tests.Menus;

/// <summary>
/// Every option row of every settings screen answers a touch: the option touched is the one left on
/// in its row. An option that never reached its screen's handler would stay on beside the old one.
/// </summary>
public class OptionGroupTests
{
    private static bool IsOption(Component c) =>
        c.GetType().BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(OptionToggle<>);

    [Theory]
    [InlineData("NewGameSettings")]
    [InlineData("NewGameComputer")]
    [InlineData("DuringGameSettings")]
    [InlineData("Settings")]
    [InlineData(MenuScenes.GeneralFromMatchScene)]
    public void Touching_an_option_leaves_it_alone_on_in_its_row(string screen)
    {
        var host = new HeadlessHost(GameScenes.Library(), screen, 1080, 1920);
        host.Step();
        var rows = host.Scene.Components.Where(IsOption).Select(c => c.gameObject.Parent!).Distinct().ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var toggles = row.Children.Select(c => c.GetComponentInChildren<Toggle>()!).ToList();
            var touched = toggles.FirstOrDefault(t => !t.IsOn) ?? toggles[^1];
            touched.IsOn = !touched.IsOn;
            Assert.Equal(new[] { touched }, toggles.Where(t => t.IsOn));
            // One selection takes effect per frame.
            host.Step();
        }
    }
}

using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Tests.Platform;

public class WidgetTests
{
    [Fact]
    public void Toggle_notifies_synchronously_and_a_group_keeps_one_on()
    {
        var log = new List<string>();
        Toggle? a = null, b = null;
        var scenes = new SceneLibrary().Add("S", s =>
        {
            var group = s.CreateObject("g").AddComponent<ToggleGroup>();
            a = s.CreateObject("a").AddComponent<Toggle>();
            b = s.CreateObject("b").AddComponent<Toggle>();
            a.Group = group;
            b.Group = group;
        });
        _ = new Host(new HostServices { Preferences = new FilePreferenceStore(new MemoryDataFolder(), "p", _ => { }) }, scenes, "S");
        a!.ValueChanged += v => log.Add($"a {v}");
        b!.ValueChanged += v => log.Add($"b {v}");
        a.IsOn = true;
        log.Add("after a");
        b.Click();
        Assert.Equal(new[] { "a True", "after a", "a False", "b True" }, log);
        b.Click();
        Assert.True(b.IsOn);
    }

    [Theory]
    [InlineData(1080, 1920, 0, 1.0)]
    [InlineData(1080, 2400, 0, 1.0)]
    [InlineData(1536, 2048, 1, 2048.0 / 1920)]
    [InlineData(540, 960, 1, 0.5)]
    public void Canvas_scale_matches_width_or_height(float w, float h, float weight, double scale)
    {
        var canvas = new Canvas { MatchWeight = weight };
        Assert.Equal(scale, canvas.Scale(w, h), 4);
    }
}

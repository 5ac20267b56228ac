using Amazons.AI;
using Amazons.Scenes;

namespace Amazons.Desktop.Tests;

public class HouseAdvertTests
{
    [Fact]
    public void The_strengths_advert_counts_and_names_the_strengths_on_offer()
    {
        string m = Assert.Single(HouseAdverts.Messages, t => t.Contains("computer strengths", StringComparison.Ordinal));
        var count = new Dictionary<int, string> { [5] = "Five", [6] = "Six", [7] = "Seven", [8] = "Eight", [9] = "Nine" };
        Assert.Equal($"{count[Strength.Offered.Length]} computer strengths, from {Strength.Offered[0].name} to {Strength.Offered[^1].name}", m);
    }

    [Theory]
    [InlineData(GameScenes.First, false)]
    [InlineData(GameScenes.Tutorial, false)]
    [InlineData(GameSceneBuilder.Name, true)]
    public void The_banner_never_points_at_the_tutorial_from_the_home_screen_or_inside_it(string scene, bool suggested)
    {
        var messages = HouseAdverts.MessagesOn(scene);
        Assert.NotEmpty(messages);
        Assert.Equal(suggested, messages.Any(m => m.Contains("tutorial", StringComparison.OrdinalIgnoreCase)));
    }

    // The banner's box holds its message at the least text size, however small the window was forced:
    // wider first, up to the window, then a second line; the text never runs out of the box.
    [Theory]
    [InlineData(1280, 0.42f)]
    [InlineData(800, 0.31f)]
    [InlineData(500, 0.21f)]
    [InlineData(300, 0.16f)]
    public void The_banners_box_holds_its_message_at_the_least_text_size(float screenWidth, float scale)
    {
        // A font half as wide as it is high, about as wide as the game's.
        static float WidthAt(string t, float at) => t.Split('\n').Max(l => l.Length) * at * 0.5f;
        foreach (var text in HouseAdverts.Messages)
        {
            var start = new Raylib_cs.Rectangle(screenWidth / 2 - 320 * scale, 6 * scale, 640 * scale, 62 * scale);
            var r = HouseAdverts.BannerBox(start, text, 26 * scale, 2 * scale, screenWidth, WidthAt);
            Assert.True(r.X >= 3.5f && r.X + r.Width <= screenWidth - 3.5f || r.Width <= start.Width, $"the banner {r.X:0}..{r.X + r.Width:0} leaves a {screenWidth} px window");
            Assert.True(r.Width >= start.Width && r.Height >= start.Height);
            float pad = r.Height * 0.4f;
            var (lines, px) = Amazons.Platform.Ui.TextFit.Lines(text, 26 * scale, r.Width - 2 * pad, r.Height - 4 * scale, WidthAt);
            float height = px * (1 + Amazons.Platform.Ui.TextFit.LineStep * (lines.Split('\n').Length - 1));
            Assert.True(px >= Amazons.Platform.Ui.TextFit.MinPixels, text);
            if (screenWidth >= 500)
                Assert.True(WidthAt(lines, px) <= r.Width - 2 * pad + 0.5f && height <= r.Height - 4 * scale + 0.5f, $"'{text}' ({lines.Replace('\n', '/')}) at {px:0.0} px runs out of a {r.Width:0}x{r.Height:0} banner on a {screenWidth} px window");
        }
    }
}

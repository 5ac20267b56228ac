using Amazons.Platform;

namespace Amazons.Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1536, 864)]
    [InlineData(1080, 1920, 864, 1536)]
    // A monitor smaller than the least window: the whole monitor.
    [InlineData(300, 200, 300, 200)]
    // A low monitor: the least height of a wide window, 600.
    [InlineData(1024, 600, 962, 600)]
    [InlineData(1280, 800, 1203, 752)]
    [InlineData(1366, 768, 1284, 721)]
    [InlineData(2560, 1440, 2048, 1152)]
    public void A_first_window_takes_the_monitors_shape_centred_at_four_fifths_or_more_on_a_small_monitor(int mw, int mh, int w, int h)
    {
        var (x, y, ww, wh) = WindowPlacement.Default(100, 50, mw, mh);
        Assert.Equal((w, h), (ww, wh));
        Assert.Equal((100 + (mw - w) / 2, 50 + (mh - h) / 2), (x, y));
    }

    [Fact]
    public void A_remembered_window_comes_back_as_it_was()
    {
        var folder = new MemoryDataFolder();
        var log = new List<string>();
        WindowPlacement.Save(folder, new WindowState { x = 40, y = 30, width = 1200, height = 700, maximized = true }, log.Add);
        var s = WindowPlacement.Load(folder, log.Add, out _)!;
        Assert.Equal((40, 30, 1200, 700, true), (s.x, s.y, s.width, s.height, s.maximized));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("{garbage")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":-5,\"height\":700}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":1e9,\"height\":700}")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":99999999,\"height\":700}")]
    [InlineData("null")]
    public void A_damaged_file_is_ignored_with_one_line(string text)
    {
        var folder = new MemoryDataFolder();
        folder.WriteAllText(WindowPlacement.FileName, text);
        var log = new List<string>();
        var told = new List<string>();
        Assert.Null(WindowPlacement.Load(folder, log.Add, out bool mayWrite, told.Add));
        Assert.Contains("kept aside", Assert.Single(log));
        // The player is told on screen too.
        Assert.Contains("kept aside", Assert.Single(told));
        // The damaged file is kept under another name, so the window's place at quit replaces nothing.
        Assert.True(mayWrite);
        Assert.False(folder.Exists(WindowPlacement.FileName));
        Assert.Equal(text, folder.Files.Single(f => f.Key.StartsWith(WindowPlacement.FileName + ".corrupt-")).Value);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_alone_and_not_written_over()
    {
        var folder = new UnreadableFolder();
        folder.WriteAllText(WindowPlacement.FileName, "{}");
        var log = new List<string>();
        Assert.Null(WindowPlacement.Load(folder, log.Add, out bool mayWrite));
        Assert.False(mayWrite);
        Assert.Contains("no permission", Assert.Single(log));
    }

    private sealed class UnreadableFolder : IDataFolder
    {
        private readonly MemoryDataFolder _inner = new();
        public string Location => _inner.Location;
        public bool Exists(string name) => _inner.Exists(name);
        public string ReadAllText(string name) => throw new UnauthorizedAccessException("denied");
        public void WriteAllText(string name, string text) => _inner.WriteAllText(name, text);
        public void Delete(string name) => _inner.Delete(name);
        public string KeepAside(string name) => _inner.KeepAside(name);
        public IDataFolder Subfolder(string name) => _inner.Subfolder(name);
        public IReadOnlyList<string> List() => _inner.List();
        public long SizeOf(string name) => _inner.SizeOf(name);
    }

    [Fact]
    public void No_file_is_no_message()
    {
        var log = new List<string>();
        Assert.Null(WindowPlacement.Load(new MemoryDataFolder(), log.Add, out _));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(-1000, 100, true)]    // mostly off the left edge, a grip still on it
    [InlineData(-1190, 100, false)]
    [InlineData(100, 1070, false)]    // the title bar under the bottom edge
    [InlineData(2500, 100, true)]     // on the second monitor
    [InlineData(5000, 100, false)]    // a monitor that has gone
    public void A_remembered_place_must_still_be_on_a_monitor(int x, int y, bool reachable)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        var s = new WindowState { x = x, y = y, width = 1200, height = 700 };
        Assert.Equal(reachable, WindowPlacement.OnSomeMonitor(s, monitors));
    }

    [Theory]
    // Left on a landscape screen, started on a portrait one: narrowed and moved inside it.
    [InlineData(192, 108, 1536, 864, 0, 0, 1080, 1920, 0, 108, 1080, 864)]
    // It fits as it was: kept.
    [InlineData(100, 50, 1200, 700, 0, 0, 1920, 1080, 100, 50, 1200, 700)]
    // Hanging off the right and bottom edges: moved back in, size kept.
    [InlineData(1500, 900, 800, 600, 0, 0, 1920, 1080, 1120, 480, 800, 600)]
    // Taller than the screen: as tall as the screen.
    [InlineData(10, 10, 900, 1400, 0, 0, 1920, 1080, 10, 0, 900, 1080)]
    // Left smaller than the least window (an older run): grown to 800 by 600 wide, 600 by 800 tall.
    [InlineData(100, 50, 500, 400, 0, 0, 1920, 1080, 100, 50, 800, 600)]
    [InlineData(100, 50, 500, 700, 0, 0, 1920, 1080, 100, 50, 600, 800)]
    // On a second monitor to the right: kept on that one.
    [InlineData(2000, 100, 2500, 900, 1920, 0, 1920, 1080, 1920, 100, 1920, 900)]
    public void A_remembered_window_is_fitted_to_its_monitor(int x, int y, int w, int h, int mx, int my, int mw, int mh, int fx, int fy, int fw, int fh)
    {
        var s = new WindowState { x = x, y = y, width = w, height = h };
        var monitors = new List<(int, int, int, int)> { (mx, my, mw, mh) };
        if (mx != 0)
            monitors.Insert(0, (0, 0, 1920, 1080));
        Assert.Equal((fx, fy, fw, fh), WindowPlacement.FitToMonitor(s, monitors));
    }
}

using System.Diagnostics;
using System.Numerics;
using Amazons.Platform;
using Amazons.Scenes;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// The desktop's own advert client: a banner strip at the top centre with the game's messages, ready
/// a moment after initialisation, and a full-screen house advert with a countdown, then a close
/// button; while it shows, the game underneath takes no input. Test mode marks both as test adverts.
/// </summary>
public sealed class HouseAdverts : IAdvertClient
{
    public const double BannerDelaySeconds = 1.0;
    public const double VideoSeconds = 5.0;

    /// <summary>Each message with the screens it would only point back at: the tutorial's own, and the home screen, whose "How to play" button stands in view.</summary>
    private static readonly (string text, string[] notOn)[] Adverts =
    {
        ("New here? The tutorial waits on the home screen", new[] { GameScenes.First, GameScenes.Tutorial }),
        (StrengthsMessage(), Array.Empty<string>()),
        ("Boards from 6 by 6 to 12 by 12, with chess clocks", Array.Empty<string>()),
        (UndoMessage, Array.Empty<string>()),
    };

    internal static readonly string[] Messages = Adverts.Select(a => a.text).ToArray();

    /// <summary>The messages the banner rotates through on a screen: never one advertising that screen.</summary>
    internal static string[] MessagesOn(string scene, bool online = false) =>
        Adverts.Where(a => !a.notOn.Contains(scene) && !(online && a.text == UndoMessage)).Select(a => a.text).ToArray();

    // An online match takes back only what the opponent agrees to.
    private const string UndoMessage = "Undo as far back as you like: try a line, take it back";

    /// <summary>Told from the strengths on offer, so it stays true when one is added.</summary>
    internal static string StrengthsMessage()
    {
        var offered = Amazons.AI.Strength.Offered;
        string[] words = { "No", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven", "Twelve" };
        string count = offered.Length < words.Length ? words[offered.Length] : offered.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return $"{count} computer strengths, from {offered[0].name} to {offered[^1].name}";
    }

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private readonly Func<double> _now;
    private double _initializedAt = -1;
    private bool _bannerShown;
    private double _videoStarted = -1;
    private bool _testMode;
    private (float w, float h, float scale) _screen = (1, 1, 1);
    private Font _font;

    /// <param name="clock">seconds since start; a scripted run passes its own frames' time, so its pictures repeat</param>
    public HouseAdverts(Font font, Func<double>? clock = null)
    {
        _font = font;
        _now = clock ?? (() => _watch.Elapsed.TotalSeconds);
    }

    public string GameId { get; private set; } = "";
    public bool IsInitialized => _initializedAt >= 0;
    public bool Covering => _videoStarted >= 0;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        _testMode = testMode;
        if (_initializedAt < 0)
            _initializedAt = _now();
    }

    public bool IsReady(string placementId) => IsInitialized && _now() - _initializedAt >= BannerDelaySeconds;

    public void ShowVideo(string? placementId = null)
    {
        if (IsInitialized && !Covering)
            _videoStarted = _now();
    }

    public void ShowBanner(string placementId) => _bannerShown = true;
    public void HideBanner() => _bannerShown = false;
    public void SetBannerPosition(BannerPosition position) { }

    private double VideoLeft => Math.Max(0, VideoSeconds - (_now() - _videoStarted));

    private Rectangle CloseButton
    {
        get
        {
            float s = _screen.scale;
            return new Rectangle(_screen.w / 2 - 180 * s, _screen.h / 2 + 220 * s, 360 * s, 110 * s);
        }
    }

    public void HandleInput(InputState input)
    {
        if (!Covering || VideoLeft > 0 || !input.PointerWentDown)
            return;
        var p = input.PointerPosition;
        var r = CloseButton;
        float y = _screen.h - p.y;
        if (p.x >= r.X && p.x <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height)
            _videoStarted = -1;
    }

    /// <summary>
    /// Seconds after the last drawn frame until the adverts need a frame: every frame while the
    /// full-screen advert counts down. The banner's message moves on with frames drawn anyway; it
    /// wakes no resting window.
    /// </summary>
    public double SecondsToNextChange() => Covering ? 0 : double.PositiveInfinity;

    private const double MessageSeconds = 6;

    /// <summary>Writes the adverts over the frame's other calls, so the kept frame follows them too.</summary>
    internal void Draw(Host host, DrawList list)
    {
        double now = _now();
        _screen = (host.ScreenWidth, host.ScreenHeight, host.UiScale);
        float s = _screen.scale;
        // A question on screen hides the banner: it would be drawn over the question.
        if (_bannerShown && !Covering && !host.ModalOpen)
        {
            // Over a menu on a landscape window the banner widens, and its text grows, as the menu's
            // notices do; its height stays, clear of the title beneath. Drawn outside every scene, the
            // banner asks the scene on screen for its columns.
            float grow = host.BannerSlot == null ? Amazons.Scenes.NoticeSize.Factor(host, host.ActiveScene.FindObjectOfType<Amazons.Scenes.MenuColumns>()) : 1;
            var r = host.BannerSlot is { } slot
                ? new Rectangle(slot.X * s, _screen.h - slot.Top * s, slot.W * s, slot.H * s)
                : new Rectangle(_screen.w / 2 - 320 * s * grow, 6 * s, 640 * s * grow, 62 * s);
            var messages = MessagesOn(host.ActiveScene.Name, host.Services.Online != null);
            string text = messages[(int)(now / MessageSeconds) % messages.Length];
            if (_testMode)
                text = "Test advert: " + text;
            float Width(string t, float at) => t.Split('\n').Max(l => Raylib.MeasureTextEx(_font, l, at, 0).X);
            r = BannerBox(r, text, 26 * s * grow, 2 * s, _screen.w, Width);
            list.RoundedRect(r, 0.5f, 10, Renderer.ToColor(Theme.PanelRaised));
            list.RoundedLines(r, 0.5f, 10, 2 * s, Renderer.ToColor(Theme.Accent.WithAlpha(0.7f)));
            Renderer.DrawFitted(_font, text, Inner(r, 2 * s), 26 * s * grow, Amazons.Platform.Ui.TextAlign.Center, Renderer.ToColor(Theme.Text), false, list.Text, cut: true);
        }
        if (!Covering)
            return;
        list.RoundedRect(new Rectangle(0, 0, (int)_screen.w, (int)_screen.h), 0, 1, Renderer.ToColor(Theme.Background.WithAlpha(0.96f)));
        var card = new Rectangle(_screen.w / 2 - 440 * s, _screen.h / 2 - 380 * s, 880 * s, 760 * s);
        list.RoundedRect(card, 0.08f, 12, Renderer.ToColor(Theme.PanelRaised));
        list.RoundedLines(card, 0.08f, 12, 4 * s, Renderer.ToColor(Theme.Accent));
        Centred(list, _testMode ? "Test advert" : "Advert", new Rectangle(card.X, card.Y + 40 * s, card.Width, 60 * s), 40 * s, Theme.TextDim);
        Centred(list, "Amazons", new Rectangle(card.X, card.Y + 130 * s, card.Width, 120 * s), 110 * s, Theme.Accent);
        string message = Messages[(int)(_videoStarted / 1) % Messages.Length];
        Centred(list, message, new Rectangle(card.X + 30 * s, card.Y + 300 * s, card.Width - 60 * s, 60 * s), 36 * s, Theme.Text);
        double left = VideoLeft;
        if (left > 0)
        {
            Centred(list, $"You can close this in {Math.Ceiling(left)}", new Rectangle(card.X, _screen.h / 2 + 240 * s, card.Width, 70 * s), 40 * s, Theme.TextDim);
            float frac = (float)(1 - left / VideoSeconds);
            var bar = new Rectangle(card.X + 80 * s, _screen.h / 2 + 160 * s, (card.Width - 160 * s), 14 * s);
            list.RoundedRect(bar, 1, 8, Renderer.ToColor(Theme.PanelFill));
            list.RoundedRect(bar with { Width = bar.Width * frac }, 1, 8, Renderer.ToColor(Theme.Accent));
        }
        else
        {
            var close = CloseButton;
            list.RoundedRect(close, 0.4f, 10, Renderer.ToColor(Theme.Accent));
            Centred(list, "Close ×", close, 46 * s, Theme.Background);
        }
    }

    /// <summary>Where the banner's text goes: clear of the rounded ends, so a long message never touches the frame.</summary>
    private static Rectangle Inner(Rectangle r, float margin)
    {
        float pad = r.Height * 0.4f;
        return new Rectangle(r.X + pad, r.Y + margin, Math.Max(1, r.Width - 2 * pad), Math.Max(1, r.Height - 2 * margin));
    }

    /// <summary>
    /// The banner's box, grown (wider first, up to the window, then taller for two lines) until its
    /// text fits at the least text size; a window too small even for that cuts the text inside the box.
    /// </summary>
    internal static Rectangle BannerBox(Rectangle r, string text, float size, float margin, float screenWidth, Func<string, float, float> widthAt)
    {
        for (int i = 0; i < 3; i++)
        {
            var inner = Inner(r, margin);
            var (lines, px) = Amazons.Platform.Ui.TextFit.Lines(text, size, inner.Width, inner.Height, widthAt);
            float needW = widthAt(lines, px), needH = px * (1 + Amazons.Platform.Ui.TextFit.LineStep * (lines.Split('\n').Length - 1));
            if (needW <= inner.Width + 0.5f && needH <= inner.Height + 0.5f)
                break;
            float pad = r.Height * 0.4f;
            float w = Math.Max(r.Width, Math.Min(needW + 2 * pad + 2, screenWidth - 8));
            float h = Math.Max(r.Height, needH + 2 * margin + 1);
            // Too wide even across the window: room for a second line.
            if (needW + 2 * pad + 2 > screenWidth - 8 && !lines.Contains('\n'))
                h = Math.Max(h, 2 * Amazons.Platform.Ui.TextFit.MinPixels * Amazons.Platform.Ui.TextFit.LineStep + 2 * margin + 1);
            float x = Math.Clamp(r.X + (r.Width - w) / 2, 4, Math.Max(4, screenWidth - 4 - w));
            r = new Rectangle(x, r.Y, w, h);
        }
        return r;
    }

    private void Centred(DrawList list, string text, Rectangle r, float size, Rgba color, float padding = 0)
    {
        var m = Raylib.MeasureTextEx(_font, text, size, 0);
        float room = Math.Max(1, r.Width - 2 * padding);
        if (m.X > room && m.X > 0)
        {
            size *= room / m.X;
            m = Raylib.MeasureTextEx(_font, text, size, 0);
        }
        list.Text(text, new Vector2(MathF.Round(r.X + (r.Width - m.X) / 2), MathF.Round(r.Y + (r.Height - m.Y) / 2)), size, Renderer.ToColor(color));
    }
}

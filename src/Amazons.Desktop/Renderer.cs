using System.Numerics;
using System.Runtime.InteropServices;
using Amazons.Desktop.Art;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>Draws a frame: world sprites through the camera (nearer z last), then the interface canvas.</summary>
public sealed class Renderer : IDisposable
{
    private readonly Dictionary<Picture, Texture2D> _textures = new();
    private Font _font;
    private bool _ownFont;

    public Font Font => _font;

    /// <param name="pictures">every picture, painted (<see cref="PictureArt.PaintAll"/>)</param>
    public Renderer(IReadOnlyDictionary<Picture, byte[]> pictures, string fontPath, Action<string> log)
    {
        foreach (var (picture, rgba) in pictures)
            _textures[picture] = MakeTexture(rgba, PictureArt.SizeOf(picture));
        LoadFont(fontPath, log);
    }

    // ×, é, en and em dashes, the right quote, the ellipsis and the bullet the screens write.
    private static readonly int[] ExtraCharacters = { 0xB7, 0xD7, 0xE9, 0x2013, 0x2014, 0x2019, 0x2026, 0x2022 };

    private void LoadFont(string path, Action<string> log)
    {
        if (File.Exists(path))
        {
            var codepoints = Enumerable.Range(32, 95).Concat(ExtraCharacters).ToArray();
            _font = Raylib.LoadFontEx(path, 96, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(_font) && _font.Texture.Id != 0)
            {
                _ownFont = true;
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                return;
            }
        }
        log($"font {path} could not be loaded; using the built-in font");
        _font = Raylib.GetFontDefault();
    }

    private static unsafe Texture2D MakeTexture(byte[] rgba, int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        Marshal.Copy(rgba, 0, (IntPtr)image.Data, Math.Min(rgba.Length, size * size * 4));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255),
        (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    public void Draw(Host host)
    {
        Raylib.ClearBackground(ToColor(Theme.Background));
        DrawWorld(host);
        DrawInterface(host);
    }

    private void DrawWorld(Host host)
    {
        var camera = host.MainCamera;
        if (camera == null)
            return;
        float screenH = host.ScreenHeight;
        var (vx, vy, vw, vh) = camera.PixelRect;
        float u = camera.UnitsPerPixel;
        if (u <= 0)
            return;
        // The viewport may reach past the window's edges; the scissor stays inside it.
        float left = Math.Max(0, vx), top = Math.Max(0, screenH - vy - vh);
        float right = Math.Min(host.ScreenWidth, vx + vw), bottom = Math.Min(screenH, screenH - vy);
        if (right <= left || bottom <= top)
            return;
        Raylib.BeginScissorMode((int)left, (int)top, (int)Math.Ceiling(right - left), (int)Math.Ceiling(bottom - top));
        foreach (var c in host.WorldDrawOrder())
        {
            var p = c.gameObject.Position;
            if (c is SpriteRenderer { DrawOffset: var o } && (o.x != 0 || o.y != 0))
                p = new Vec3(p.x + o.x, p.y + o.y, p.z);
            var screen = camera.WorldToScreenPoint(p);
            var centre = new Vector2(screen.x, screenH - screen.y);
            if (c is SpriteRenderer sprite)
            {
                float w = sprite.Size.x / u, h = sprite.Size.y / u;
                var texture = _textures[sprite.Picture];
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(centre.X, centre.Y, w, h),
                    new Vector2(w / 2, h / 2), -sprite.gameObject.Rotation.z, ToColor(sprite.Color));
            }
            else if (c is WorldText text)
            {
                float size = Math.Max(TextFit.MinPixels, text.Size / u);
                var m = Raylib.MeasureTextEx(_font, text.Text, size, 0);
                Raylib.DrawTextEx(_font, text.Text, new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2)), size, 0, ToColor(text.Color));
            }
        }
        Raylib.EndScissorMode();
    }

    private readonly Dictionary<string, float> _groupPixels = new();

    private void DrawInterface(Host host)
    {
        float s = host.UiScale;
        float screenH = host.ScreenHeight;
        var order = host.UiDrawOrder().ToList();
        LabelFit.GroupSizes(host, order, Width, _groupPixels);
        foreach (var go in order)
        {
            var rect = go.GetComponent<UiRect>()!;
            var (x, y, w, h) = rect.ScreenRect(host);
            var r = new Rectangle(x, screenH - y - h, w, h);
            var button = go.GetComponent<Button>();
            if (go.GetComponent<Panel>() is { } panel)
                DrawPanel(r, panel, button, go.GetComponent<Toggle>(), s);
            if (go.GetComponent<UiImage>() is { } image && image.Picture != Picture.None)
                DrawImage(r, image, InteractableOf(go.Parent));
            if (go.GetComponent<Label>() is { } label && label.Text.Length > 0)
                DrawLabel(host, r, label, InteractableOf(go.Parent));
            if (go.GetComponent<Slider>() is { } slider)
                DrawSlider(r, slider, s);
            if (go.GetComponent<Toggle>() is { } toggle)
                DrawToggle(r, toggle, s);
        }
        if (host.UiFocus is { Visible: true, Focused: { } focused })
            DrawFocus(ScreenRectangle(host, focused.gameObject), focused.gameObject.GetComponent<Panel>(), s);
        if (!host.Adverts.Covering && host.UiEvents.Tooltip(host) is { } tip)
            DrawTooltip(host, tip.text, ScreenRectangle(host, tip.control.gameObject), s);
    }

    private static Rectangle ScreenRectangle(Host host, GameObject go)
    {
        var (x, y, w, h) = go.GetComponent<UiRect>()!.ScreenRect(host);
        return new Rectangle(x, host.ScreenHeight - y - h, w, h);
    }

    /// <summary>The keyboard focus: a bright ring just outside the control.</summary>
    private static void DrawFocus(Rectangle r, Panel? panel, float s)
    {
        float pad = Math.Max(3, 7 * s);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = ((panel?.CornerRadius ?? 12) + 7) * s;
        Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, radius), 12, Math.Max(2, 5 * s), ToColor(Theme.Focus));
    }

    /// <summary>A one-line box under the control (above it near the window's foot), kept inside the window.</summary>
    private void DrawTooltip(Host host, string text, Rectangle control, float s)
    {
        float size = Math.Max(TextFit.MinPixels, 30 * s);
        var m = Raylib.MeasureTextEx(_font, text, size, 0);
        float padX = size * 0.5f, padY = size * 0.3f;
        float w = m.X + 2 * padX, h = m.Y + 2 * padY;
        float x = Math.Clamp(control.X + control.Width / 2 - w / 2, 4, Math.Max(4, host.ScreenWidth - w - 4));
        float y = control.Y + control.Height + 8 * s;
        if (y + h > host.ScreenHeight - 4)
            y = control.Y - h - 8 * s;
        var box = new Rectangle(x, Math.Max(4, y), w, h);
        Raylib.DrawRectangleRounded(box, Roundness(box, 10 * s), 8, ToColor(Theme.TooltipFill));
        Raylib.DrawRectangleRoundedLinesEx(box, Roundness(box, 10 * s), 8, Math.Max(1, 2 * s), ToColor(Theme.TextDim));
        Raylib.DrawTextEx(_font, text, new Vector2(MathF.Round(box.X + padX), MathF.Round(box.Y + padY)), size, 0, ToColor(Theme.Text));
    }

    private static bool InteractableOf(GameObject? go) => go?.GetComponent<Button>() is not { Interactable: false };

    private static void DrawPanel(Rectangle r, Panel panel, Button? button, Toggle? toggle, float s)
    {
        var fill = panel.Color;
        if (toggle is { IsOn: true })
            fill = Theme.Accent.WithAlpha(0.3f);
        if (button != null)
        {
            // A button that cannot act loses its colour too: a disabled main action must not read as one.
            if (!button.Interactable)
                fill = Theme.PanelFill.WithAlpha(fill.A * 0.8f);
            else if (button.IsPressed)
                fill = Theme.ButtonPressed;
            else if (button.IsHovered)
                fill = Lighten(fill, 0.12f);
        }
        float roundness = Roundness(r, panel.CornerRadius * s);
        Raylib.DrawRectangleRounded(r, roundness, 12, ToColor(fill));
        if (panel.BorderWidth > 0 && panel.BorderColor.A > 0)
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, panel.BorderWidth * s, ToColor(panel.BorderColor));
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    private static Rgba Lighten(Rgba c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    private void DrawImage(Rectangle r, UiImage image, bool enabled)
    {
        var texture = _textures[image.Picture];
        float side = Math.Min(r.Width, r.Height);
        var dest = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
        var color = enabled ? image.Color : image.Color.WithAlpha(image.Color.A * 0.4f);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0, ToColor(color));
    }

    private void DrawLabel(Host host, Rectangle r, Label label, bool enabled)
    {
        var color = enabled ? label.Color : label.Color.WithAlpha(label.Color.A * 0.4f);
        float size = LabelFit.Size(host, label, r.Height, _groupPixels);
        var (x, y, w, h) = LabelFit.TextBox((r.X, r.Y, r.Width, r.Height), label, host.TextSize, Width);
        DrawFitted(_font, label.Text, new Rectangle(x, y, w, h), size, label.Align, ToColor(color), label.Wrap);
    }

    /// <summary>The width of a text at a size in the game's font, its widest line for one of several.</summary>
    private float Width(string text, float at) => text.Split('\n').Max(l => Raylib.MeasureTextEx(_font, l, at, 0).X);

    /// <summary>
    /// Draws a text in its box, shrunk to fit rather than spilling over its neighbours, never below a
    /// size that can be read; at that size a text still too wide takes two lines where the box allows.
    /// </summary>
    internal static void DrawFitted(Font font, string text, Rectangle r, float size, TextAlign align, Color color, bool wrap = false)
    {
        float Width(string t, float at) => t.Split('\n').Max(l => Raylib.MeasureTextEx(font, l, at, 0).X);
        var (fitted, pixels) = TextFit.Lines(text, size, r.Width, r.Height, Width, wrap);
        var lines = fitted.Split('\n');
        float step = pixels * TextFit.LineStep;
        float y = r.Y + (r.Height - (pixels + step * (lines.Length - 1))) / 2;
        foreach (var line in lines)
        {
            var measure = Raylib.MeasureTextEx(font, line, pixels, 0);
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - measure.X,
                _ => r.X + (r.Width - measure.X) / 2,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + (pixels - measure.Y) / 2)), pixels, 0, color);
            y += step;
        }
    }

    private static void DrawSlider(Rectangle r, Slider slider, float s)
    {
        float trackH = 14 * s;
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1, 8, ToColor(Theme.PanelFill));
        var filled = new Rectangle(track.X, track.Y, track.Width * slider.Fraction, trackH);
        Raylib.DrawRectangleRounded(filled, 1, 8, ToColor(Theme.Accent));
        var knob = new Vector2(track.X + track.Width * slider.Fraction, r.Y + r.Height / 2);
        Raylib.DrawCircleV(knob, 26 * s, ToColor(Theme.Text));
        Raylib.DrawCircleV(knob, 16 * s, ToColor(Theme.Accent));
    }

    private static void DrawToggle(Rectangle r, Toggle toggle, float s)
    {
        if (!toggle.IsOn)
            return;
        float radius = (toggle.gameObject.GetComponent<Panel>()?.CornerRadius ?? 24) * s;
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, radius), 12, 5 * s, ToColor(Theme.Accent));
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t);
        if (_ownFont)
            Raylib.UnloadFont(_font);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Amazons.Desktop.Art;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>How frames are put together.</summary>
public enum FrameMode
{
    /// <summary>The frame is kept between frames; only what changed is drawn again, pictures painted at their drawn size.</summary>
    Kept,
    /// <summary>As <see cref="Kept"/>, but the whole kept frame is drawn every frame (to compare with).</summary>
    Whole,
    /// <summary>Every frame drawn whole on the window from the full-size pictures (a multisampled window, or to compare with).</summary>
    Direct,
    /// <summary>As <see cref="Kept"/>, and every frame also drawn whole both ways and compared with the kept one, differences printed (for tests).</summary>
    Check,
}

/// <summary>
/// Draws a frame: world sprites through the camera (nearer z last), then the interface canvas. The
/// frame is first written down as a list of calls; unless drawing directly, it is kept in a texture
/// between frames, and only the boxes of the calls that differ from the last frame's are drawn again,
/// each under a scissor, before the texture is copied to the window.
/// </summary>
public sealed class Renderer : IDisposable
{
    private readonly Dictionary<Picture, Texture2D> _textures = new();
    private readonly Dictionary<(Picture picture, int size), (Texture2D texture, long used)> _atSize = new();
    private readonly HashSet<Picture> _opaque = new();
    private Font _font;
    private bool _ownFont;
    private readonly FrameMode _mode;
    private DrawList _frame = new(), _last = new();
    private bool _lastValid;
    private RenderTexture2D _kept;
    private long _frameNumber;

    public Font Font => _font;

    /// <summary>The window's pixels drawn again in the last frame (all of them on a whole frame).</summary>
    public long LastDrawnPixels { get; private set; }

    /// <param name="pictures">every picture, painted (<see cref="PictureArt.PaintAll"/>)</param>
    public Renderer(IReadOnlyDictionary<Picture, byte[]> pictures, string fontPath, Action<string> log, FrameMode mode = FrameMode.Kept)
    {
        _mode = mode;
        _bounds = Bounds;
        foreach (var (picture, rgba) in pictures)
        {
            // A kept frame draws most pictures painted at their drawn size: the full-size ones are
            // made when first drawn (many never are: other colour sets, other screens).
            if (mode == FrameMode.Direct)
                _textures[picture] = MakeTexture(rgba, PictureArt.SizeOf(picture), mipmaps: true);
            if (Opaque(rgba))
                _opaque.Add(picture);
        }
        LoadFont(fontPath, log);
    }

    /// <summary>The picture at its full size, painted and made on first use.</summary>
    private Texture2D FullSize(Picture picture)
    {
        if (!_textures.TryGetValue(picture, out var texture))
            _textures[picture] = texture = MakeTexture(PictureArt.Paint(picture), PictureArt.SizeOf(picture), mipmaps: true);
        return texture;
    }

    /// <summary>The frame mode an environment's AMAZONS_FRAMES names ("whole", "direct"); kept otherwise, direct when multisampled.</summary>
    public static FrameMode ModeFor(string? setting, bool multisampled) => setting?.Trim().ToLowerInvariant() switch
    {
        "direct" => FrameMode.Direct,
        "check" => multisampled ? FrameMode.Direct : FrameMode.Check,
        "whole" => multisampled ? FrameMode.Direct : FrameMode.Whole,
        _ => multisampled ? FrameMode.Direct : FrameMode.Kept,
    };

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

    private static bool Opaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255)
                return false;
        return true;
    }

    /// <summary>A call whose every pixel is opaque draws the same without blending, which the CPU renderer does far faster.</summary>
    private bool Covers(in DrawOp op) => (op.Rgba & 0xFF) == 0xFF && op.Kind switch
    {
        DrawKind.RoundedRect => true,
        DrawKind.Picture => _opaque.Contains(op.Picture),
        _ => false,
    };

    private static unsafe Texture2D MakeTexture(byte[] rgba, int size, bool mipmaps)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        Marshal.Copy(rgba, 0, (IntPtr)image.Data, Math.Min(rgba.Length, size * size * 4));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        return texture;
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255),
        (byte)Math.Clamp(c.B * 255, 0, 255), (byte)Math.Clamp(c.A * 255, 0, 255));

    private bool _presentNext = true;

    /// <summary>The next frame is shown even if nothing in it changed (the window was uncovered, raised or resized).</summary>
    public void PresentNext() => _presentNext = true;

    /// <summary>
    /// Writes the frame down and, when it is kept, draws again what changed into the kept frame.
    /// Returns whether the window must be shown this frame: something changed, or every frame is drawn.
    /// </summary>
    /// <param name="overlay">writes what is drawn over the scene (the adverts)</param>
    internal bool Compose(Host host, Action<DrawList>? overlay = null)
    {
        _frameNumber++;
        _frame.Clear();
        RecordWorld(host);
        RecordInterface(host);
        overlay?.Invoke(_frame);
        int w = Math.Max(1, (int)host.ScreenWidth), h = Math.Max(1, (int)host.ScreenHeight);
        var window = new Clip(0, 0, w, h);
        // A high-density window draws at another size than it lays out: drawn whole, as before.
        _direct = _mode == FrameMode.Direct || Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h;
        _window = window;
        if (_direct)
        {
            LastDrawnPixels = window.Area;
            _lastValid = false;
            return true;
        }
        bool whole = KeepTarget(w, h) || !_lastValid || _mode == FrameMode.Whole;
        var regions = whole ? null : _diff.Regions(_diff.Changed(_last.Ops, _frame.Ops, _bounds), window);
        long area = 0;
        foreach (var r in regions ?? _whole)
            area += r.Area;
        // Past most of the window, one whole redraw costs less than many pieces.
        if (regions == null || area > window.Area * 3 / 5)
        {
            _whole.Clear();
            _whole.Add(window);
            regions = _whole;
            area = window.Area;
        }
        LastDrawnPixels = area;
        if (regions.Count > 0)
        {
            KeepBoard(_frame.Ops);
            Raylib.BeginTextureMode(_kept);
            foreach (var region in regions)
            {
                // The CPU renderer clears a whole frame at once, but a part of it only by drawing.
                if (region == window)
                    Rlgl.DisableScissorTest();
                else
                    SetScissor(region, h);
                Raylib.ClearBackground(ToColor(Theme.Background));
                SetScissor(region, h);
                Replay(_frame.Ops, region, h, atSize: true, splitFrames: true, board: true);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
        }
        if (_mode == FrameMode.Check)
            CheckAgainstWholeFrames(window);
        (_last, _frame) = (_frame, _last);
        _lastValid = true;
        DropUnusedPictures();
        bool present = regions.Count > 0 || _presentNext;
        _shown.Clear();
        if (_presentNext)
            _shown.Add(window);
        else
            _shown.AddRange(regions);
        _presentNext = false;
        return present;
    }

    private bool _direct;
    private RenderTexture2D _checkWhole, _checkPlain;

    /// <summary>
    /// Draws the frame whole from the same pictures and from the full-size ones, and prints where the
    /// kept frame differs: from the first in any pixel, from the second by more than 24 levels in more
    /// than one pixel in a hundred (pictures painted at their size differ from minified ones at their edges).
    /// </summary>
    private unsafe void CheckAgainstWholeFrames(Clip window)
    {
        int w = window.W, h = window.H;
        foreach (var plain in new[] { false, true })
        {
            ref var target = ref plain ? ref _checkPlain : ref _checkWhole;
            if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
            {
                if (target.Id != 0)
                    Raylib.UnloadRenderTexture(target);
                target = ColorTarget(w, h);
            }
            Raylib.BeginTextureMode(target);
            Rlgl.DisableScissorTest();
            Raylib.ClearBackground(ToColor(Theme.Background));
            SetScissor(window, h);
            Replay(_frame.Ops, window, h, atSize: !plain, splitFrames: !plain);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
        }
        var kept = Raylib.LoadImageFromTexture(_kept.Texture);
        var whole = Raylib.LoadImageFromTexture(_checkWhole.Texture);
        var full = Raylib.LoadImageFromTexture(_checkPlain.Texture);
        try
        {
            byte* a = (byte*)kept.Data, b = (byte*)whole.Data, c = (byte*)full.Data;
            int exact = 0, near = 0;
            string first = "", firstNear = "";
            for (int i = 0; i < w * h; i++)
            {
                int o = i * 4;
                bool same = a[o] == b[o] && a[o + 1] == b[o + 1] && a[o + 2] == b[o + 2];
                if (!same && exact++ == 0)
                    first = $"({i % w}, {h - 1 - i / w})";
                bool close = Math.Abs(a[o] - c[o]) <= 24 && Math.Abs(a[o + 1] - c[o + 1]) <= 24 && Math.Abs(a[o + 2] - c[o + 2]) <= 24;
                if (!close && near++ == 0)
                    firstNear = $"({i % w}, {h - 1 - i / w})";
            }
            if (exact > 0)
                Say($"frame {_frameNumber}: the kept frame differs from the whole frame in {exact} pixels, first at {first}");
            if (near > w * h / 100)
                Say($"frame {_frameNumber}: the kept frame differs from the full-size pictures' frame in {near} pixels, first at {firstNear}");
        }
        finally
        {
            Raylib.UnloadImage(kept);
            Raylib.UnloadImage(whole);
            Raylib.UnloadImage(full);
        }
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
    private Clip _window;

    /// <summary>Shows the frame on the window, between the window's begin and end of drawing.</summary>
    public void Present()
    {
        if (_direct)
        {
            Raylib.ClearBackground(ToColor(Theme.Background));
            _onWindow = true;
            Replay(_frame.Ops, _window, _window.H, atSize: false, splitFrames: false);
            _onWindow = false;
            Raylib.EndScissorMode();
            return;
        }
        CopyKeptToWindow(_kept.Texture.Width, _kept.Texture.Height);
    }

    // The boxes of the kept frame the window lacks after this frame's drawing.
    private readonly List<Clip> _shown = new();
    // The size boxes are copied at, and whether the window's buffer was seen at it.
    private (int w, int h) _boxSize;
    private bool _boxSizeSeen;

    /// <summary>
    /// Shows only what changed: the boxes drawn again this frame (all of it when the window asked)
    /// copied to the back buffer and from there to the window, without a swap. False when this frame
    /// was drawn directly, to be shown by a swap.
    /// </summary>
    internal bool ShowChanged(WindowCopy copy)
    {
        if (_direct)
            return false;
        int w = _kept.Texture.Width, h = _kept.Texture.Height;
        // The window's buffer takes a new size only at a swap: the first frame at a size is swapped,
        // and the next shown whole once the buffer is found at the window's size.
        if ((w, h) != _boxSize)
        {
            _boxSize = (w, h);
            _boxSizeSeen = false;
            _presentNext = true;
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _kept.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        foreach (var b in _shown)
            rlBlitFramebuffer(b.X, h - b.Bottom, b.Right, h - b.Y, b.X, h - b.Bottom, b.Right, h - b.Y, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        if (!_boxSizeSeen)
        {
            // The buffer took the display's size at the blit; a box past it would be refused.
            if (copy.WindowSize() != (w, h))
            {
                _boxSize = default;
                _presentNext = true;
                return false;
            }
            _boxSizeSeen = true;
        }
        foreach (var b in _shown)
            copy.Show(b, h);
        if (_mode == FrameMode.Check)
            CheckWindow(copy);
        return true;
    }

    /// <summary>Prints where the window as the display shows it differs from the kept frame.</summary>
    private unsafe void CheckWindow(WindowCopy copy)
    {
        int w = _kept.Texture.Width, h = _kept.Texture.Height;
        var shown = copy.ReadWindow(w, h);
        if (shown == null)
        {
            Say($"frame {_frameNumber}: the window's pixels cannot be read to compare");
            return;
        }
        var kept = Raylib.LoadImageFromTexture(_kept.Texture);
        try
        {
            byte* a = (byte*)kept.Data;
            int differ = 0;
            string first = "";
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int k = ((h - 1 - y) * w + x) * 4, s = (y * w + x) * 4;
                    if ((a[k] != shown[s + 2] || a[k + 1] != shown[s + 1] || a[k + 2] != shown[s]) && differ++ == 0)
                        first = $"({x}, {y})";
                }
            }
            if (differ > 0)
                Say($"frame {_frameNumber}: the window differs from the kept frame in {differ} pixels, first at {first}");
        }
        finally
        {
            Raylib.UnloadImage(kept);
        }
    }

    /// <summary>Makes the kept frame the window's size; true when it was made anew (and holds nothing yet).</summary>
    private bool KeepTarget(int w, int h)
    {
        if (_kept.Id != 0 && _kept.Texture.Width == w && _kept.Texture.Height == h)
            return false;
        if (_kept.Id != 0)
            Raylib.UnloadRenderTexture(_kept);
        _kept = ColorTarget(w, h);
        Raylib.SetTextureFilter(_kept.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>
    /// A texture to draw into with no depth buffer: nothing here is drawn by depth, and the CPU
    /// renderer would clear and keep one as large as the colours (8 MB at 1920 by 1080).
    /// </summary>
    private static unsafe RenderTexture2D ColorTarget(int w, int h)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
            return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = w,
            Height = h,
            Format = PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete)
            return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    /// <summary>The kept frame copied 1:1 onto the window, without blending.</summary>
    private void CopyKeptToWindow(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _kept.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    // The binding's own declaration of it takes no arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private bool _onWindow;

    // The board (its frame and squares) composed at its screen size, and the calls it was made from.
    private RenderTexture2D _board;
    private DrawOp[] _boardKey = Array.Empty<DrawOp>();
    private Clip _boardBox;
    private int _boardAt = -1;
    private bool _boardValid;

    /// <summary>
    /// Finds the board in the frame: a frame picture followed at once by the opaque squares that
    /// tile its inside, with nothing drawn beneath it; composes it again when its calls changed.
    /// </summary>
    private void KeepBoard(List<DrawOp> ops)
    {
        _boardAt = -1;
        int at = ops.FindIndex(o => o.Kind == DrawKind.Picture && IsFrame(o.Picture) && o.Rotation == 0);
        if (at < 0)
            return;
        var frame = ops[at];
        int end = at + 1;
        while (end < ops.Count && ops[end].Kind == DrawKind.Picture && IsSquare(ops[end].Picture) && ops[end].Rotation == 0
            && (ops[end].Rgba & 0xFF) == 0xFF && ops[end].Clip == frame.Clip)
            end++;
        var box = Clip.Around(frame.X - frame.OX, frame.Y - frame.OY, frame.X - frame.OX + frame.W, frame.Y - frame.OY + frame.H);
        if (end == at + 1 || box.IsEmpty || box.Area > 16L << 20 || Inside(ops.GetRange(at, end - at), 0) == null)
            return;
        var frameBounds = frame.Bounds(_font);
        for (int i = 0; i < at; i++)
            if (ops[i].Bounds(_font).Overlaps(frameBounds))
                return;
        _boardAt = at;
        if (_boardValid && box == _boardBox && _boardKey.Length == end - at && ops.GetRange(at, end - at).SequenceEqual(_boardKey))
            return;
        _boardKey = ops.GetRange(at, end - at).ToArray();
        _boardBox = box;
        if (_board.Id == 0 || _board.Texture.Width != box.W || _board.Texture.Height != box.H)
        {
            if (_board.Id != 0)
                Raylib.UnloadRenderTexture(_board);
            _board = ColorTarget(box.W, box.H);
            Raylib.SetTextureFilter(_board.Texture, TextureFilter.Point);
        }
        // Shifted by whole pixels, the calls draw the same pixels as on the window.
        var shifted = _boardKey.Select(o => o with { X = o.X - box.X, Y = o.Y - box.Y, Clip = Clip.All }).ToList();
        Raylib.BeginTextureMode(_board);
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(ToColor(Theme.Background));
        var all = new Clip(0, 0, box.W, box.H);
        SetScissor(all, box.H);
        Replay(shifted, all, box.H, atSize: true, splitFrames: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _boardValid = true;
    }

    private void SetScissor(Clip c, int targetHeight)
    {
        // On the window, the library scales the scissor for a high-density screen.
        if (_onWindow)
        {
            Raylib.BeginScissorMode(c.X, c.Y, Math.Max(0, c.W), Math.Max(0, c.H));
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.X, targetHeight - c.Bottom, Math.Max(0, c.W), Math.Max(0, c.H));
    }

    private Clip Bounds(DrawOp op) => op.Bounds(_font);

    private readonly FrameDiff _diff = new();
    private readonly List<Clip> _whole = new();
    private readonly Func<DrawOp, Clip> _bounds;

    private static bool IsFrame(Picture p) => p is Picture.BoardFrame or Picture.ReviewFrame or Picture.ContrastFrame;

    private static bool IsSquare(Picture p) => p is Picture.DarkSquare or Picture.LightSquare or Picture.BlueSquare or Picture.SandSquare
        or Picture.ContrastDarkSquare or Picture.ContrastLightSquare;

    /// <summary>Draws the calls that reach into the region, under the region's scissor.</summary>
    private void Replay(List<DrawOp> ops, Clip region, int targetHeight, bool atSize, bool splitFrames, bool board = false)
    {
        var scissor = region;
        bool blending = true;
        if (atSize)
            PaintMissing(ops, region);
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            var bounds = op.Bounds(_font);
            if (!bounds.Overlaps(region))
                continue;
            var clip = op.Clip.Intersect(region);
            if (clip != scissor)
            {
                scissor = clip;
                SetScissor(clip, targetHeight);
            }
            if (atSize && Covers(op) == blending)
            {
                Rlgl.DrawRenderBatchActive();
                blending = !blending;
                if (blending)
                    Rlgl.EnableColorBlend();
                else
                    Rlgl.DisableColorBlend();
            }
            if (board && i == _boardAt && _boardValid)
            {
                // The board composed once: copied 1:1 and opaque, its squares skipped.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                Raylib.DrawTextureRec(_board.Texture, new Rectangle(0, 0, _boardBox.W, -_boardBox.H), new Vector2(_boardBox.X, _boardBox.Y), Color.White);
                Rlgl.DrawRenderBatchActive();
                if (blending)
                    Rlgl.EnableColorBlend();
                i += _boardKey.Length - 1;
                continue;
            }
            if (op.Kind == DrawKind.Picture && splitFrames && IsFrame(op.Picture) && op.Rotation == 0 && Inside(ops, i) is { } inner)
                DrawFrameBand(op, inner);
            else
                Play(op, atSize);
        }
        Rlgl.DrawRenderBatchActive();
        if (!blending)
            Rlgl.EnableColorBlend();
        if (scissor != region)
            SetScissor(region, targetHeight);
    }

    private void Play(in DrawOp op, bool atSize)
    {
        var color = op.Color;
        switch (op.Kind)
        {
            case DrawKind.Picture:
                {
                    var texture = TextureFor(op, atSize);
                    var source = new Rectangle(op.SX * texture.Width, op.SY * texture.Height, op.SW * texture.Width, op.SH * texture.Height);
                    Raylib.DrawTexturePro(texture, source, new Rectangle(op.X, op.Y, op.W, op.H), new Vector2(op.OX, op.OY), op.Rotation, color);
                    break;
                }
            case DrawKind.Text:
                Raylib.DrawTextEx(_font, op.Text ?? "", new Vector2(op.X, op.Y), op.P1, 0, color);
                break;
            case DrawKind.RoundedRect:
                Raylib.DrawRectangleRounded(new Rectangle(op.X, op.Y, op.W, op.H), op.P1, op.Segments, color);
                break;
            case DrawKind.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(op.X, op.Y, op.W, op.H), op.P1, op.Segments, op.P2, color);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleV(new Vector2(op.X, op.Y), op.P1, color);
                break;
        }
    }

    /// <summary>
    /// The box the opaque squares drawn after a board's frame cover inside it, when they tile it
    /// without a gap; the frame beneath them is never seen.
    /// </summary>
    private static (float x0, float y0, float x1, float y1)? Inside(List<DrawOp> ops, int frameIndex)
    {
        var frame = ops[frameIndex];
        float fx0 = frame.X - frame.OX, fy0 = frame.Y - frame.OY, fx1 = fx0 + frame.W, fy1 = fy0 + frame.H;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        double covered = 0;
        for (int i = frameIndex + 1; i < ops.Count; i++)
        {
            var op = ops[i];
            if (op.Kind != DrawKind.Picture || !IsSquare(op.Picture) || op.Rotation != 0 || (op.Rgba & 0xFF) != 0xFF || op.Clip != frame.Clip)
                continue;
            float sx0 = op.X - op.OX, sy0 = op.Y - op.OY, sx1 = sx0 + op.W, sy1 = sy0 + op.H;
            if (sx0 < fx0 || sy0 < fy0 || sx1 > fx1 || sy1 > fy1)
                continue;
            x0 = Math.Min(x0, sx0);
            y0 = Math.Min(y0, sy0);
            x1 = Math.Max(x1, sx1);
            y1 = Math.Max(y1, sy1);
            covered += (double)op.W * op.H;
        }
        if (covered <= 0)
            return null;
        double box = (double)(x1 - x0) * (y1 - y0);
        return Math.Abs(covered - box) <= box * 1e-4 ? (x0, y0, x1, y1) : null;
    }

    /// <summary>The frame's band round its squares, each strip sampled where the whole frame would be.</summary>
    private void DrawFrameBand(DrawOp frame, (float x0, float y0, float x1, float y1) inner)
    {
        var texture = FullSize(frame.Picture);
        float fx0 = frame.X - frame.OX, fy0 = frame.Y - frame.OY, fx1 = fx0 + frame.W, fy1 = fy0 + frame.H;
        void Strip(float x0, float y0, float x1, float y1)
        {
            if (x1 <= x0 || y1 <= y0)
                return;
            float u0 = frame.SX + (x0 - fx0) / frame.W * frame.SW, v0 = frame.SY + (y0 - fy0) / frame.H * frame.SH;
            float u1 = frame.SX + (x1 - fx0) / frame.W * frame.SW, v1 = frame.SY + (y1 - fy0) / frame.H * frame.SH;
            var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(x0, y0, x1 - x0, y1 - y0), Vector2.Zero, 0, frame.Color);
        }
        Strip(fx0, fy0, fx1, inner.y0);
        Strip(fx0, inner.y1, fx1, fy1);
        Strip(fx0, inner.y0, inner.x0, inner.y1);
        Strip(inner.x1, inner.y0, fx1, inner.y1);
    }

    /// <summary>
    /// A square picture drawn smaller than it was painted is painted again at its drawn size, rather
    /// than minified through its mipmaps; larger or stretched ones keep the full-size picture.
    /// </summary>
    private static int AtSize(in DrawOp op)
    {
        if (op.SW != 1 || op.SH != 1 || Math.Abs(op.W - op.H) > 1 || IsFrame(op.Picture))
            return 0;
        int size = (int)MathF.Round(op.W);
        return size >= 4 && size < PictureArt.SizeOf(op.Picture) * 9 / 10 ? size : 0;
    }

    private Texture2D TextureFor(in DrawOp op, bool atSize)
    {
        int size = atSize ? AtSize(op) : 0;
        if (size > 0 && _atSize.TryGetValue((op.Picture, size), out var held))
        {
            _atSize[(op.Picture, size)] = (held.texture, _frameNumber);
            return held.texture;
        }
        return FullSize(op.Picture);
    }

    /// <summary>The pictures the region needs at their drawn size and not yet painted, painted together on other cores.</summary>
    private void PaintMissing(List<DrawOp> ops, Clip region)
    {
        HashSet<(Picture, int)>? missing = null;
        foreach (var op in ops)
        {
            if (op.Kind != DrawKind.Picture || AtSize(op) is not (> 0 and var size) || _atSize.ContainsKey((op.Picture, size)) || !op.Bounds(_font).Overlaps(region))
                continue;
            (missing ??= new()).Add((op.Picture, size));
        }
        if (missing == null)
            return;
        var wanted = missing.ToArray();
        var painted = new byte[wanted.Length][];
        Parallel.For(0, wanted.Length, i => painted[i] = PictureArt.Paint(wanted[i].Item1, wanted[i].Item2));
        for (int i = 0; i < wanted.Length; i++)
            _atSize[wanted[i]] = (MakeTexture(painted[i], wanted[i].Item2, mipmaps: false), _frameNumber);
    }

    /// <summary>Pictures painted for sizes no longer drawn go once there are many (a window resized again and again).</summary>
    private void DropUnusedPictures()
    {
        const int Most = 96;
        if (_atSize.Count <= Most)
            return;
        foreach (var (key, (texture, used)) in _atSize.ToArray())
        {
            if (used < _frameNumber - 1)
            {
                Raylib.UnloadTexture(texture);
                _atSize.Remove(key);
            }
        }
    }

    private void RecordWorld(Host host)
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
        _frame.CurrentClip = new Clip((int)left, (int)top, (int)Math.Ceiling(right - left), (int)Math.Ceiling(bottom - top));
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
                _frame.Picture(sprite.Picture, new Rectangle(centre.X, centre.Y, w, h), new Vector2(w / 2, h / 2), -sprite.gameObject.Rotation.z, ToColor(sprite.Color));
            }
            else if (c is WorldText text)
            {
                float size = Math.Max(TextFit.MinPixels, text.Size / u);
                var m = Raylib.MeasureTextEx(_font, text.Text, size, 0);
                _frame.Text(text.Text, new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2)), size, ToColor(text.Color));
            }
        }
        _frame.CurrentClip = Clip.All;
    }

    private readonly Dictionary<string, float> _groupPixels = new();

    private void RecordInterface(Host host)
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
            DrawTooltip(host, tip.text, tip.control, s);
    }

    private static Rectangle ScreenRectangle(Host host, GameObject go)
    {
        var (x, y, w, h) = go.GetComponent<UiRect>()!.ScreenRect(host);
        return new Rectangle(x, host.ScreenHeight - y - h, w, h);
    }

    /// <summary>The keyboard focus: a bright ring just outside the control.</summary>
    private void DrawFocus(Rectangle r, Panel? panel, float s)
    {
        float pad = Math.Max(3, 7 * s);
        var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float radius = ((panel?.CornerRadius ?? 12) + 7) * s;
        _frame.RoundedLines(ring, Roundness(ring, radius), 12, Math.Max(2, 5 * s), ToColor(Theme.Focus));
    }

    /// <summary>A one-line box beside the control, kept inside the window and off the board and other captions (<see cref="TooltipPlace"/>).</summary>
    private void DrawTooltip(Host host, string text, Component tip, float s)
    {
        float size = Math.Max(TextFit.MinPixels, 30 * s);
        text = TooltipPlace.Lines(host, text, size, Width);
        var m = Raylib.MeasureTextEx(_font, text, size, 0);
        float padX = size * 0.5f, padY = size * 0.3f;
        float w = m.X + 2 * padX, h = m.Y + 2 * padY;
        var (x, y) = TooltipPlace.For(host, tip, (0, 0, w, h), 8 * s);
        var box = new Rectangle(x, y, w, h);
        _frame.RoundedRect(box, Roundness(box, 10 * s), 8, ToColor(Theme.TooltipFill));
        _frame.RoundedLines(box, Roundness(box, 10 * s), 8, Math.Max(1, 2 * s), ToColor(Theme.TextDim));
        _frame.Text(text, new Vector2(MathF.Round(box.X + padX), MathF.Round(box.Y + padY)), size, ToColor(Theme.Text));
    }

    private static bool InteractableOf(GameObject? go) => go?.GetComponent<Button>() is not { Interactable: false };

    private void DrawPanel(Rectangle r, Panel panel, Button? button, Toggle? toggle, float s)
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
        _frame.RoundedRect(r, roundness, 12, ToColor(fill));
        if (panel.BorderWidth > 0 && panel.BorderColor.A > 0)
            _frame.RoundedLines(r, roundness, 12, panel.BorderWidth * s, ToColor(panel.BorderColor));
    }

    private static float Roundness(Rectangle r, float radius)
    {
        float m = Math.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0, 1);
    }

    private static Rgba Lighten(Rgba c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);

    private void DrawImage(Rectangle r, UiImage image, bool enabled)
    {
        float side = Math.Min(r.Width, r.Height);
        var dest = new Rectangle(r.X + (r.Width - side) / 2, r.Y + (r.Height - side) / 2, side, side);
        var color = enabled ? image.Color : image.Color.WithAlpha(image.Color.A * 0.4f);
        _frame.Picture(image.Picture, dest, Vector2.Zero, 0, ToColor(color));
    }

    private void DrawLabel(Host host, Rectangle r, Label label, bool enabled)
    {
        var color = enabled ? label.Color : label.Color.WithAlpha(label.Color.A * 0.4f);
        float size = LabelFit.Size(host, label, r.Height, _groupPixels);
        var (x, y, w, h) = LabelFit.TextBox((r.X, r.Y, r.Width, r.Height), label, host.TextSize, Width);
        DrawFitted(_font, label.Text, new Rectangle(x, y, w, h), size, label.Align, ToColor(color), label.Wrap, _frame.Text, label.Cut);
    }

    /// <summary>The width of a text at a size in the game's font, its widest line for one of several.</summary>
    private float Width(string text, float at) => text.Split('\n').Max(l => Raylib.MeasureTextEx(_font, l, at, 0).X);

    /// <summary>
    /// Draws a text in its box, shrunk to fit rather than spilling over its neighbours, never below a
    /// size that can be read; at that size a text still too wide takes two lines where the box allows.
    /// </summary>
    internal static void DrawFitted(Font font, string text, Rectangle r, float size, TextAlign align, Color color, bool wrap, Action<string, Vector2, float, Color> draw, bool cut = false)
    {
        float Width(string t, float at) => t.Split('\n').Max(l => Raylib.MeasureTextEx(font, l, at, 0).X);
        var (fitted, pixels) = TextFit.Lines(text, size, r.Width, r.Height, Width, wrap, cut);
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
            draw(line, new Vector2(MathF.Round(x), MathF.Round(y + (pixels - measure.Y) / 2)), pixels, color);
            y += step;
        }
    }

    private void DrawSlider(Rectangle r, Slider slider, float s)
    {
        float trackH = 14 * s;
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        _frame.RoundedRect(track, 1, 8, ToColor(Theme.PanelFill));
        var filled = new Rectangle(track.X, track.Y, track.Width * slider.Fraction, trackH);
        _frame.RoundedRect(filled, 1, 8, ToColor(Theme.Accent));
        var knob = new Vector2(track.X + track.Width * slider.Fraction, r.Y + r.Height / 2);
        _frame.Circle(knob, 26 * s, ToColor(Theme.Text));
        _frame.Circle(knob, 16 * s, ToColor(Theme.Accent));
    }

    private void DrawToggle(Rectangle r, Toggle toggle, float s)
    {
        if (!toggle.IsOn)
            return;
        float radius = (toggle.gameObject.GetComponent<Panel>()?.CornerRadius ?? 24) * s;
        _frame.RoundedLines(r, Roundness(r, radius), 12, 5 * s, ToColor(Theme.Accent));
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            Raylib.UnloadTexture(t);
        foreach (var (t, _) in _atSize.Values)
            Raylib.UnloadTexture(t);
        _atSize.Clear();
        foreach (var t in new[] { _kept, _checkWhole, _checkPlain, _board })
            if (t.Id != 0)
                Raylib.UnloadRenderTexture(t);
        if (_ownFont)
            Raylib.UnloadFont(_font);
    }
}

using Amazons.Platform;
using Amazons.Scenes;
using static Amazons.Desktop.Art.Sdf;

namespace Amazons.Desktop.Art;

/// <summary>Paints every picture of the game. The pictures are square; picture space runs from -1 to 1.</summary>
public static class PictureArt
{
    public static readonly Rgba DarkWood = Theme.Board(0).Dark;
    public static readonly Rgba LightWood = Theme.Board(0).Light;
    private static readonly Rgba Ink = Rgba.Hex(0x1C1E24);
    private static readonly Rgba Ivory = Rgba.Hex(0xFBF7EE);
    private static readonly Rgba IvoryShade = Rgba.Hex(0xDCD2C0);
    private static readonly Rgba Ebony = Rgba.Hex(0x4A4F5C);
    private static readonly Rgba EbonyShade = Rgba.Hex(0x1D1F25);
    private static readonly Rgba Cream = Rgba.Hex(0xF3ECDC);

    public static int SizeOf(Picture picture) => picture switch
    {
        Picture.DarkSquare or Picture.LightSquare or Picture.BlueSquare or Picture.SandSquare
            or Picture.ContrastDarkSquare or Picture.ContrastLightSquare => 128,
        Picture.BoardFrame or Picture.ReviewFrame or Picture.ContrastFrame or Picture.RoundedPanel => 512,
        _ => 256,
    };

    /// <summary>Every picture, painted in parallel.</summary>
    public static IReadOnlyDictionary<Picture, byte[]> PaintAll()
    {
        var all = Enum.GetValues<Picture>().Where(p => p != Picture.None).ToArray();
        var painted = new byte[all.Length][];
        Parallel.For(0, all.Length, i => painted[i] = Paint(all[i]));
        return all.Select((p, i) => (p, painted[i])).ToDictionary(t => t.p, t => t.Item2);
    }

    /// <summary>RGBA bytes, rows from the top, of a picture SizeOf(picture) pixels square.</summary>
    public static byte[] Paint(Picture picture) => Paint(picture, SizeOf(picture));

    /// <summary>RGBA bytes, rows from the top, of a picture painted <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(Picture picture, int size)
    {
        var c = new PictureCanvas(size);
        switch (picture)
        {
            case Picture.DarkSquare: Wood(c, DarkWood, 0.06f); break;
            case Picture.LightSquare: Wood(c, LightWood, 0.035f); break;
            // Blue against sand parts by lightness and by the blue-yellow axis that every common
            // colour blindness keeps; the markers' yellow and orange stand out on both.
            case Picture.BlueSquare: Wood(c, Theme.Board(1).Dark, 0.03f); break;
            case Picture.SandSquare: Wood(c, Theme.Board(1).Light, 0.02f); break;
            case Picture.ContrastDarkSquare: Wood(c, Theme.Board(2).Dark, 0); break;
            case Picture.ContrastLightSquare: Wood(c, Theme.Board(2).Light, 0); break;
            case Picture.ContrastArrow:
                // A black block in a white rim: the rim shows on the dark squares, the block on the light ones.
                c.Fill((x, y) => Box(x, y, 0, 0, 0.97f, 0.97f, 0.1f), Theme.Board(2).ArrowRim);
                c.Fill((x, y) => Box(x, y, 0, 0, 0.8f, 0.8f, 0.08f), Theme.Board(2).ArrowBody);
                c.Fill((x, y) => MathF.Max(MathF.Abs(((x + y) * 0.7071f + 2f) % 0.42f - 0.21f) - 0.05f, Box(x, y, 0, 0, 0.66f, 0.66f, 0.06f)), Theme.Board(2).ArrowRim);
                break;
            case Picture.ContrastFrame: c.Fill((x, y) => Box(x, y, 0, 0, 1, 1, 0.06f), Theme.Board(2).FrameTop); break;
            case Picture.WhiteQueen: Queen(c, Ivory, IvoryShade, Ink, Rgba.Clear); break;
            case Picture.BlackQueen: Queen(c, Ebony, EbonyShade, Cream, Ink); break;
            case Picture.Arrow: BlockedSquare(c); break;
            case Picture.MoveDot:
                // A pale rim keeps the dot in sight on the darkest squares of every colour set.
                c.Fill((x, y) => MathF.Max(Circle(x, y, 0, 0, 0.35f), -Circle(x, y, 0, 0, 0.3f)), Rgba.Hex(0xF4F1EA, 0.45f));
                c.Fill((x, y) => Circle(x, y, 0, 0, 0.3f), Rgba.Hex(0x1B2130, 0.42f));
                break;
            case Picture.CursorSmall:
                // A dark edge round the light ring keeps it in sight on the lightest squares too.
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.9f, 0.9f, 0.12f)) - 0.065f, Theme.CursorEdge);
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.9f, 0.9f, 0.12f)) - 0.03f, Theme.CursorLight);
                break;
            case Picture.CursorBig:
                c.Fill((x, y) => Box(x, y, 0, 0, 0.96f, 0.96f, 0.14f), Rgba.White.WithAlpha(0.16f));
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.92f, 0.92f, 0.14f)) - 0.09f, Theme.CursorEdge);
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.92f, 0.92f, 0.14f)) - 0.05f, Theme.CursorLight);
                break;
            case Picture.AimSquare:
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.86f, 0.86f, 0.16f)) - 0.07f, Rgba.Hex(0xF08A24));
                c.Fill((x, y) => Union(Segment(x, y, -0.35f, 0, 0.35f, 0, 0.06f), Segment(x, y, 0, -0.35f, 0, 0.35f, 0.06f)), Rgba.Hex(0xF08A24));
                break;
            case Picture.LastArrow:
                // A diamond over the newest arrow: shape and colour both say "this one".
                c.Fill((x, y) => MathF.Abs((MathF.Abs(x) + MathF.Abs(y)) * 0.7071f - 0.3f) - 0.07f, Rgba.Hex(0x1B1208, 0.6f), softness: 3f);
                c.Fill((x, y) => MathF.Abs((MathF.Abs(x) + MathF.Abs(y)) * 0.7071f - 0.3f) - 0.045f, Rgba.Hex(0xFF9A3C));
                break;
            case Picture.ShotDot:
                c.Fill((x, y) => MathF.Max(MathF.Abs(Box(x, y, 0, 0, 0.24f, 0.24f, 0.05f)) - 0.11f, 0.075f - MathF.Abs(Box(x, y, 0, 0, 0.24f, 0.24f, 0.05f))), Rgba.Hex(0xF4F1EA, 0.45f));
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.24f, 0.24f, 0.05f)) - 0.055f, Rgba.Hex(0x1B2130, 0.6f));
                break;
            case Picture.DeadMark: DeadMark(c); break;
            case Picture.FromMarker:
                // The square a queen left: a tint and an empty ring where it stood.
                c.Fill((x, y) => Box(x, y, 0, 0, 1, 1), Rgba.Hex(0xF7D154, 0.32f));
                c.Fill((x, y) => MathF.Abs(Circle(x, y, 0, 0, 0.3f)) - 0.05f, Rgba.Hex(0xC89410, 0.9f));
                break;
            case Picture.ToMarker:
                // The square it went to: a stronger tint and corner brackets round the queen.
                c.Fill((x, y) => Box(x, y, 0, 0, 1, 1), Rgba.Hex(0xF7D154, 0.5f));
                c.Fill(CornerBrackets, Rgba.Hex(0xC89410));
                break;
            case Picture.BoardFrame: c.Fill((x, y) => Box(x, y, 0, 0, 1, 1, 0.06f), (x, y) => Mix(Theme.Board(0).FrameTop, Theme.Board(0).FrameBottom, (1 - y) / 2)); break;
            case Picture.ReviewFrame: c.Fill((x, y) => Box(x, y, 0, 0, 1, 1, 0.06f), (x, y) => Mix(Rgba.Hex(0x4A6485), Rgba.Hex(0x2F415C), (1 - y) / 2)); break;
            case Picture.RoundedPanel: c.Fill((x, y) => Box(x, y, 0, 0, 1, 1, 0.2f), Rgba.White); break;
            case Picture.IconUndo: CurvedArrow(c, mirrored: false); break;
            case Picture.IconRedo: CurvedArrow(c, mirrored: true); break;
            case Picture.IconPause: c.Fill((x, y) => Union(Box(x, y, -0.3f, 0, 0.13f, 0.6f, 0.06f), Box(x, y, 0.3f, 0, 0.13f, 0.6f, 0.06f)), Rgba.White); break;
            case Picture.IconPlay: c.Fill((x, y) => Polygon(x, y, new[] { -0.4f, -0.62f, -0.4f, 0.62f, 0.62f, 0 }) - 0.04f, Rgba.White); break;
            case Picture.IconHome: Home(c); break;
            case Picture.IconSettings: Gear(c); break;
            case Picture.IconRematch: Rematch(c); break;
            case Picture.IconHint:
                c.Fill((x, y) => Union(Circle(x, y, 0, 0.18f, 0.42f), Box(x, y, 0, -0.3f, 0.2f, 0.16f, 0.04f)), Rgba.White);
                c.Fill((x, y) => Box(x, y, 0, -0.58f, 0.14f, 0.07f, 0.03f), Rgba.White);
                break;
            case Picture.HintSquare: c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.84f, 0.84f, 0.2f)) - 0.08f, Rgba.Hex(0x2EC4B6, 0.95f)); break;
            case Picture.HintTarget:
                c.Fill((x, y) => Box(x, y, 0, 0, 0.84f, 0.84f, 0.2f), Rgba.Hex(0x2EC4B6, 0.35f));
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.84f, 0.84f, 0.2f)) - 0.08f, Rgba.Hex(0x2EC4B6, 0.95f));
                break;
            case Picture.HintArrow:
                // Where the arrow goes: the arrow's own look (a grooved inset square) in the hint's teal.
                c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.7f, 0.7f, 0.1f)) - 0.07f, Rgba.Hex(0x2EC4B6, 0.95f));
                c.Fill((x, y) => MathF.Max(MathF.Abs(((x + y) * 0.7071f + 2f) % 0.42f - 0.21f) - 0.06f, Box(x, y, 0, 0, 0.56f, 0.56f, 0.05f)), Rgba.Hex(0x2EC4B6, 0.8f));
                break;
            case Picture.IconTurnBoard: TurnBoard(c); break;
            case Picture.HintLine: c.Fill((x, y) => Box(x, y, 0, 0, 1, 0.7f), Rgba.Hex(0x2EC4B6, 0.85f)); break;
            case Picture.HintHead: c.Fill((x, y) => Polygon(x, y, new[] { -0.7f, -0.7f, 0.8f, 0, -0.7f, 0.7f }), Rgba.Hex(0x2EC4B6, 0.95f)); break;
            case Picture.PlayedLine: c.Fill((x, y) => Box(x, y, 0, 0, 1, 0.7f), Rgba.Hex(0xF2994A, 0.9f)); break;
            case Picture.PlayedHead: c.Fill((x, y) => Polygon(x, y, new[] { -0.7f, -0.7f, 0.8f, 0, -0.7f, 0.7f }), Rgba.Hex(0xF2994A, 0.95f)); break;
            case Picture.Solid: c.Fill((x, y) => Box(x, y, 0, 0, 1, 1), Rgba.White); break;
            case Picture.IconTerritory:
                c.Fill((x, y) => Union(Box(x, y, -0.3f, 0.3f, 0.26f, 0.26f, 0.06f), Box(x, y, 0.3f, -0.3f, 0.26f, 0.26f, 0.06f)), Rgba.White);
                c.Fill((x, y) => MathF.Abs(Union(Box(x, y, 0.3f, 0.3f, 0.23f, 0.23f, 0.06f), Box(x, y, -0.3f, -0.3f, 0.23f, 0.23f, 0.06f))) - 0.04f, Rgba.White);
                break;
            case Picture.IconChat:
                // A speech bubble with its tail at the lower left, and three dots in it.
                c.Fill((x, y) => MathF.Abs(Union(Box(x, y, 0, 0.14f, 0.66f, 0.44f, 0.22f), Polygon(x, y, new[] { -0.42f, -0.22f, -0.08f, -0.22f, -0.5f, -0.66f }))) - 0.06f, Rgba.White);
                c.Fill((x, y) => Union(Circle(x, y, -0.3f, 0.14f, 0.09f), Circle(x, y, 0, 0.14f, 0.09f), Circle(x, y, 0.3f, 0.14f, 0.09f)), Rgba.White);
                break;
            case Picture.IconNewGame: c.Fill((x, y) => Union(Segment(x, y, -0.6f, 0, 0.6f, 0, 0.12f), Segment(x, y, 0, -0.6f, 0, 0.6f, 0.12f)), Rgba.White); break;
        }
        return c.ToRgba();
    }

    private static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>A flat square with a faint grain, so the board reads as wood without noise.</summary>
    private static void Wood(PictureCanvas c, Rgba baseColor, float grain)
    {
        c.Fill((x, y) => -10, (x, y) =>
        {
            float g = MathF.Sin(y * 9.0f + MathF.Sin(x * 2.3f) * 1.6f) * 0.5f + MathF.Sin(y * 23f + x * 1.7f) * 0.25f;
            float k = 1 + g * grain;
            return new Rgba(baseColor.R * k, baseColor.G * k, baseColor.B * k);
        });
    }

    private static readonly float[] CrownPoints =
    {
        -0.36f, 0.10f, -0.60f, 0.50f, -0.36f, 0.33f, -0.30f, 0.62f, -0.14f, 0.36f,
        0f, 0.70f, 0.14f, 0.36f, 0.30f, 0.62f, 0.36f, 0.33f, 0.60f, 0.50f, 0.36f, 0.10f,
    };

    private static readonly float[] BodyPoints = { -0.42f, -0.42f, 0.42f, -0.42f, 0.27f, 0.14f, -0.27f, 0.14f };

    private static float QueenShape(float x, float y) => Union(
        Box(x, y, 0, -0.66f, 0.62f, 0.12f, 0.08f),
        Box(x, y, 0, -0.46f, 0.5f, 0.07f, 0.04f),
        Polygon(x, y, BodyPoints),
        Polygon(x, y, CrownPoints),
        Box(x, y, 0, 0.12f, 0.38f, 0.06f, 0.03f),
        Circle(x, y, -0.60f, 0.55f, 0.085f),
        Circle(x, y, -0.30f, 0.67f, 0.085f),
        Circle(x, y, 0f, 0.76f, 0.095f),
        Circle(x, y, 0.30f, 0.67f, 0.085f),
        Circle(x, y, 0.60f, 0.55f, 0.085f));

    /// <summary>A crowned queen with a soft shadow, a shaded body, a contrasting outline and inner lines.</summary>
    private static void Queen(PictureCanvas c, Rgba top, Rgba bottom, Rgba outline, Rgba outerStroke, float scale = 1)
    {
        const float line = 0.06f;
        float k = scale;
        float Shape(float x, float y) => QueenShape(x / k, y / k) * k;
        c.Fill((x, y) => Shape(x + 0.03f * k, y + 0.07f * k) - 0.02f * k, Rgba.Black.WithAlpha(0.32f), softness: 9f);
        if (outerStroke.A > 0)
            c.Fill((x, y) => Shape(x, y) - (line + 0.03f) * k, outerStroke);
        c.Fill((x, y) => Shape(x, y) - line * k, outline);
        c.Fill(Shape, (x, y) => Mix(top, bottom, (0.8f * k - y) / (1.6f * k)));
        // Inner lines: the crown's band and the collar, in the outline colour.
        c.Fill((x, y) => MathF.Max(MathF.Abs(y - (0.12f - 0.085f) * k) - 0.022f * k, MathF.Abs(x) - 0.3f * k), outline);
        c.Fill((x, y) => MathF.Max(MathF.Abs(y + 0.54f * k) - 0.022f * k, MathF.Abs(x) - 0.4f * k), outline);
    }

    /// <summary>
    /// The game's icon, for the window and the desktop entry: a white queen on a corner of the
    /// wooden board, on the game's dark tile.
    /// </summary>
    public static byte[] PaintIcon(int size)
    {
        var c = new PictureCanvas(size);
        c.Fill((x, y) => Box(x, y, 0, 0, 0.96f, 0.96f, 0.26f), Rgba.Hex(0x1B2130));
        c.Fill((x, y) => Box(x, y, 0, 0, 0.8f, 0.8f, 0.12f), Rgba.Hex(0x6B4226));
        c.Fill((x, y) => Box(x, y, 0, 0, 0.7f, 0.7f, 0.04f), (x, y) => (x < 0) == (y < 0) ? DarkWood : LightWood);
        Queen(c, Ivory, IvoryShade, Ink, Rgba.Clear, 0.78f);
        return c.ToRgba();
    }

    /// <summary>
    /// An arrow: the square is burnt out of the board, a dark inset tile in the board's own wood with
    /// charred grooves, so it reads as "no entry" and not as a control.
    /// </summary>
    private static void BlockedSquare(PictureCanvas c)
    {
        var deep = Rgba.Hex(0x3A2416);
        var rim = Theme.Board(0).ArrowRim;
        c.Fill((x, y) => Box(x, y, 0, 0, 0.97f, 0.97f, 0.1f), rim);
        c.Fill((x, y) => Box(x, y, 0, 0, 0.86f, 0.86f, 0.08f), (x, y) => Mix(Theme.Board(0).ArrowBody, deep, (0.9f - y) / 1.8f));
        // Diagonal grooves, kept inside the inset.
        c.Fill((x, y) => MathF.Max(MathF.Abs(((x + y) * 0.7071f + 2f) % 0.42f - 0.21f) - 0.045f, Box(x, y, 0, 0, 0.78f, 0.78f, 0.06f)), rim.WithAlpha(0.75f));
        c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.86f, 0.86f, 0.08f)) - 0.03f, Rgba.Hex(0x8A6242, 0.7f));
    }

    /// <summary>The square's outline, kept only near its four corners.</summary>
    private static float CornerBrackets(float x, float y)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        float ring = MathF.Abs(Box(ax, ay, 0, 0, 0.84f, 0.84f, 0.08f)) - 0.065f;
        return MathF.Max(ring, 0.42f - MathF.Min(ax, ay));
    }

    /// <summary>
    /// A queen with no move left: a padlock (shut in) on a slate disc. Neither red nor a cross, so it
    /// reads as a state of the queen and not as a close or error control.
    /// </summary>
    private static void DeadMark(PictureCanvas c)
    {
        var slate = Rgba.Hex(0x5B6478);
        c.Fill((x, y) => Circle(x, y, 0, 0, 0.95f), Rgba.Hex(0x1B2130));
        c.Fill((x, y) => Circle(x, y, 0, 0, 0.8f), slate);
        c.Fill((x, y) => Union(
            Arc(x, y, 0, 0.1f, 0.24f, 0.07f, 0, MathF.PI),
            Segment(x, y, -0.24f, 0.1f, -0.24f, -0.05f, 0.07f),
            Segment(x, y, 0.24f, 0.1f, 0.24f, -0.05f, 0.07f),
            Box(x, y, 0, -0.22f, 0.4f, 0.27f, 0.07f)), Rgba.White);
        c.Fill((x, y) => Union(Circle(x, y, 0, -0.17f, 0.075f), Segment(x, y, 0, -0.17f, 0, -0.33f, 0.035f)), slate);
    }

    private static void CurvedArrow(PictureCanvas c, bool mirrored)
    {
        float s = mirrored ? -1 : 1;
        c.Fill((x, y) =>
        {
            float mx = x * s;
            float arc = Arc(mx, y, 0.05f, -0.05f, 0.5f, 0.11f, -1.2f, MathF.PI * 0.95f);
            float head = Polygon(mx, y, new[] { -0.72f, 0.05f, -0.18f, 0.05f, -0.45f, -0.42f });
            return Union(arc, head);
        }, Rgba.White);
    }

    private static void Home(PictureCanvas c) => c.Fill((x, y) => Union(
        Polygon(x, y, new[] { -0.75f, 0.05f, 0f, 0.72f, 0.75f, 0.05f }) - 0.04f,
        MathF.Max(Box(x, y, 0, -0.3f, 0.5f, 0.38f, 0.04f), -Box(x, y, 0, -0.42f, 0.14f, 0.27f))), Rgba.White);

    private static void Gear(PictureCanvas c) => c.Fill((x, y) =>
    {
        float a = MathF.Atan2(y, x);
        float r = MathF.Sqrt(x * x + y * y);
        float teeth = 0.56f + 0.13f * Math.Clamp(MathF.Cos(a * 8) * 2.2f, -1, 1);
        return MathF.Max(r - teeth, 0.24f - r);
    }, Rgba.White);

    private static readonly float[] RematchHeadRight = { 0.22f, 0.22f, 0.72f, 0.04f, 0.62f, 0.5f };
    private static readonly float[] RematchHeadLeft = { -0.22f, -0.22f, -0.72f, -0.04f, -0.62f, -0.5f };
    private static readonly float[] TurnBoardHead = { 0.38f, 0.56f, 0.86f, 0.6f, 0.62f, 0.16f };

    private static void Rematch(PictureCanvas c) => c.Fill((x, y) => Union(
        Arc(x, y, 0, 0, 0.52f, 0.1f, 0.35f, 2.75f),
        Arc(x, y, 0, 0, 0.52f, 0.1f, 3.5f, 5.9f),
        Polygon(x, y, RematchHeadRight),
        Polygon(x, y, RematchHeadLeft)), Rgba.White);

    // A small board inside a half-turn arrow.
    private static void TurnBoard(PictureCanvas c)
    {
        c.Fill((x, y) => Union(
            Arc(x, y, 0, 0, 0.62f, 0.09f, 0.5f, 5.2f),
            Polygon(x, y, TurnBoardHead)), Rgba.White);
        c.Fill((x, y) => MathF.Abs(Box(x, y, 0, 0, 0.3f, 0.3f, 0.03f)) - 0.04f, Rgba.White);
        c.Fill((x, y) => Union(Box(x, y, -0.15f, 0.15f, 0.15f, 0.15f), Box(x, y, 0.15f, -0.15f, 0.15f, 0.15f)), Rgba.White);
    }
}

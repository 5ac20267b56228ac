using Amazons.Platform.Ui;

namespace Amazons.Scenes;

/// <summary>
/// Where the match screen puts things, from the window's shape alone. Portrait (as tall as wide or
/// taller): the 9:16 arrangement, board in the middle with a margin, panels above and below.
/// Landscape (wider than tall): the board on the left at full height, and on the right a column with
/// the opponent's panel at the top, the move list in the middle, the near side's panel and the match
/// buttons at the bottom. Canvas units: 1080 by 1920 for portrait, 1920 by 1080 for landscape,
/// scaled to the screen by the usual rule.
/// </summary>
public sealed class MatchLayout
{
    /// <summary>The frame around the squares, in squares: the coordinates stand on it.</summary>
    public const float FrameBand = 0.5f;
    public const float Margin = 36;
    public const float ColumnMin = 560, ColumnMax = 860;
    public const float PanelHeightLandscape = 140, TopRowHeight = 150, ButtonRowHeight = 150, Gap = 16;

    public bool Landscape { get; private init; }
    public float ReferenceWidth { get; private init; }
    public float ReferenceHeight { get; private init; }
    public float MatchWeight { get; private init; }
    public float CanvasWidth { get; private init; }
    public float CanvasHeight { get; private init; }

    /// <summary>The board with its frame.</summary>
    public CanvasBox Board { get; private init; }
    /// <summary>Landscape only: the column on the right.</summary>
    public CanvasBox Column { get; private init; }

    /// <summary>The portrait board's side, and what the rows above and below it take, at the normal size.</summary>
    public const float PortraitBoard = 1032, PortraitRows = 888;
    /// <summary>The widest question a screen opens (with its margins), which must fit a portrait canvas.</summary>
    public const float WidestQuestion = 940;
    /// <summary>The move list's least room in the landscape column: its heading and three rows.</summary>
    public const float ListLeast = 48 + 3 * 32 + 4;
    /// <summary>The fixed rows of the landscape column: top row, both panels, round row, button row and the gaps.</summary>
    public const float ColumnRows = TopRowHeight + 2 * PanelHeightLandscape + 70 + ButtonRowHeight + 5 * Gap;
    /// <summary>The match buttons in the row, and the least width on screen each needs for its longest word at the least text size (a caption of two words takes two lines).</summary>
    public const int RowButtons = 8;
    public const float SlotLeastPixels = 48;
    /// <summary>The match buttons' captions: their size, and the width the longest one-word one takes ("Territory"), in text sizes.</summary>
    public const float CaptionSize = 24, CaptionEms = 3.3f;
    /// <summary>One row of match buttons keeps its captions at least this share of their size; a narrower slot takes two rows.</summary>
    public const float CaptionShareLeast = 0.8f;
    /// <summary>The height two rows of match buttons take in a landscape column too narrow for one.</summary>
    public const float TwoButtonRowsHeight = 252;

    /// <summary>How many rows the landscape column's match buttons take: two where one would squeeze the captions.</summary>
    public int ButtonRows { get; private init; } = 1;

    /// <summary>The height the landscape column's match buttons take.</summary>
    public float ButtonRowsHeight => ButtonRows == 2 ? TwoButtonRowsHeight : ButtonRowHeight;
    /// <summary>A larger interface never takes the board below this share of its normal size on screen.</summary>
    public const float BoardLeast = 0.75f;
    /// <summary>Nor below this share of a landscape window's width.</summary>
    public const float BoardShareLeast = 0.45f;

    /// <summary>The interface size this layout was made for: the player's, or the largest the window has room for.</summary>
    public float Size { get; private init; } = 1;

    /// <summary>
    /// The layout for a window. <paramref name="interfaceSize"/> is the player's interface size: the
    /// canvas then holds that many times fewer units, so every panel, button and text is that many
    /// times larger. It is taken as far as the window has room for: the board keeps three quarters
    /// of its normal size on screen (and 45 % of a landscape window's width), the landscape move
    /// list three rows, and a question fits a portrait window's width.
    /// </summary>
    public static MatchLayout For(float screenWidth, float screenHeight, bool allowLandscape = true, float interfaceSize = 1)
    {
        screenWidth = Math.Max(1, screenWidth);
        screenHeight = Math.Max(1, screenHeight);
        bool landscape = allowLandscape && screenWidth > screenHeight;
        float size = Math.Clamp(float.IsFinite(interfaceSize) ? interfaceSize : 1, 0.5f, 2);
        float text = size;
        var normal = Make(screenWidth, screenHeight, landscape, 1, null, text);
        if (size == 1)
            return normal;
        // A smaller interface keeps the column's width on screen: its rows get more room, the board keeps its size.
        if (size < 1)
            return Make(screenWidth, screenHeight, landscape, size, normal.Column.W / size, text);
        // Steps down from the player's size to the first that leaves the room.
        float least = BoardLeast * normal.Board.W;
        float share = Math.Min(BoardShareLeast, normal.Board.W / normal.CanvasWidth);
        for (; size > 1; size = Math.Max(1, size - 0.01f))
        {
            var l = Make(screenWidth, screenHeight, landscape, size, normal.Column.W, text);
            bool Room(MatchLayout l) => l.Board.W * size >= least
                && (landscape
                    ? l.CanvasHeight - 2 * Margin - ColumnRows - (l.ButtonRowsHeight - ButtonRowHeight) >= ListLeast && l.Board.W >= share * l.CanvasWidth
                    : l.CanvasWidth >= WidestQuestion);
            if (Room(l))
                return l;
            // Where a second row of buttons would leave the move list no room, one row of wrapped captions lets the panels grow.
            if (l.ButtonRows == 2 && Make(screenWidth, screenHeight, landscape, size, normal.Column.W, text, oneRow: true) is { ButtonRows: 1 } one && Room(one))
                return one;
        }
        return normal;
    }

    /// <summary>
    /// Whether the landscape column's match buttons fit one row: each slot at least <see cref="SlotLeastPixels"/>
    /// wide, with room for the longest one-word caption at most of its size as the text size grows it
    /// (up to its box's height; a caption of two words takes two lines). A text size of 0 asks only for the slot's width.
    /// </summary>
    private static bool OneButtonRow(float columnW, float pixelsPerUnit, float textSize)
    {
        float slot = columnW / RowButtons * pixelsPerUnit;
        float caption = Math.Min(CaptionSize * Math.Max(1, textSize), 2 * CaptionSize) * pixelsPerUnit;
        return slot >= SlotLeastPixels && (textSize <= 0 || slot - 6 * pixelsPerUnit >= CaptionEms * CaptionShareLeast * caption);
    }

    /// <param name="column">the landscape column's width in units, kept from the normal size so a larger interface widens it on screen; none fits it to the room</param>
    /// <param name="text">the player's interface size: what the canvas does not take of it grows the text</param>
    /// <param name="oneRow">one row of buttons wherever its slots are wide enough, however small their captions</param>
    private static MatchLayout Make(float screenWidth, float screenHeight, bool landscape, float size, float? column, float text, bool oneRow = false)
    {
        if (landscape)
        {
            float canvasH = 1080 / size;
            float canvasW = canvasH * screenWidth / screenHeight;
            float tall = canvasH - 2 * Margin;
            float side = Math.Max(1, Math.Min(tall, canvasW - 3 * Margin - (column ?? ColumnMin)));
            float columnW = column ?? Math.Clamp(canvasW - 3 * Margin - side, ColumnMin, ColumnMax);
            float left = Math.Max(Margin, (canvasW - side - columnW - Margin) / 2);
            float columnX = left + side + Margin;
            return new MatchLayout
            {
                Landscape = true,
                ReferenceWidth = 1920,
                ReferenceHeight = 1080,
                MatchWeight = 1,
                Size = size,
                CanvasWidth = canvasW,
                CanvasHeight = canvasH,
                Board = new CanvasBox(left, Margin + (tall - side) / 2, side, side),
                Column = new CanvasBox(columnX, Margin, columnW, canvasH - 2 * Margin),
                ButtonRows = OneButtonRow(columnW, screenHeight / canvasH, oneRow ? 0 : text / size) ? 1 : 2,
            };
        }
        // The portrait scale rule: narrower than 9:16 matches the width, else the height.
        bool narrow = screenWidth / screenHeight < 0.5625f;
        float cw = (narrow ? 1080 : 1920f * screenWidth / screenHeight) / size;
        float ch = (narrow ? 1080f * screenHeight / screenWidth : 1920) / size;
        // The board takes what the rows above and below it leave, never wider than the canvas.
        float boardSide = Math.Max(1, Math.Min(cw - 48, ch - PortraitRows));
        return new MatchLayout
        {
            Landscape = false,
            ReferenceWidth = 1080,
            ReferenceHeight = 1920,
            MatchWeight = narrow ? 0 : 1,
            Size = size,
            CanvasWidth = cw,
            CanvasHeight = ch,
            Board = new CanvasBox((cw - boardSide) / 2, (ch - boardSide) / 2, boardSide, boardSide),
        };
    }

    /// <summary>
    /// A portrait height from the normal arrangement (canvas units above the centre, the board
    /// 1032 high in the middle) in this layout: rows above the board keep their distance from its
    /// top, rows below from its bottom, and what lies on the board scales with it. Absolute canvas units.
    /// </summary>
    public float PortraitY(float y)
    {
        const float half = PortraitBoard / 2;
        if (y >= half)
            return Board.Top + (y - half);
        if (y <= -half)
            return Board.Y + (y + half);
        return Board.CentreY + y * Board.H / PortraitBoard;
    }

    /// <summary>How far a portrait corner button (Home, Settings) stands from the centre.</summary>
    public float PortraitCornerX => Math.Min(440, CanvasWidth / 2 - 100);

    /// <summary>A portrait width from the normal arrangement, kept inside the canvas with a margin.</summary>
    public float PortraitWidth(float w) => Math.Min(w, CanvasWidth - 40);

    /// <summary>The squares' side in canvas units for a board of n squares.</summary>
    public float SquaresSide(int n) => Board.W * n / (n + 2 * FrameBand);

    /// <summary>Offset of a canvas point from the canvas centre, as centre-anchored objects take it.</summary>
    public (float x, float y) FromCentre(float x, float y) => (x - CanvasWidth / 2, y - CanvasHeight / 2);
}

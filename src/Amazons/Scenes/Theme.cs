using Amazons.Platform;

namespace Amazons.Scenes;

/// <summary>The one visual design every screen shares.</summary>
public static class Theme
{
    /// <summary>The dark and light squares of a board colour set ("board_colours"): 0 wood, 1 blue and sand, 2 high contrast.</summary>
    public static (Picture dark, Picture light) Squares(int set) => (Board(set).DarkSquare, Board(set).LightSquare);

    /// <summary>
    /// A board colour set: the squares' colours and pictures, the arrow's body and rim, the frame and
    /// its coordinates. Every mark on the board has a light part and a dark part, so one of them
    /// stands out on either square; the contrast tests check each pair by computation.
    /// </summary>
    public sealed record BoardSet(Rgba Dark, Rgba Light, Picture DarkSquare, Picture LightSquare, Picture Arrow, Rgba ArrowBody, Rgba ArrowRim,
        Picture Frame, Rgba FrameTop, Rgba FrameBottom, Rgba Coordinates);

    private static readonly BoardSet Wood = new(Rgba.Hex(0xB07A4F), Rgba.Hex(0xEED6AE), Picture.DarkSquare, Picture.LightSquare,
        Picture.Arrow, Rgba.Hex(0x5A3A24), Rgba.Hex(0x23150C), Picture.BoardFrame, Rgba.Hex(0x6B4226), Rgba.Hex(0x4A2C18), Rgba.Hex(0xF3E3C8));

    /// <summary>The sets by "board_colours": 0 wood, 1 blue and sand, 2 high contrast.</summary>
    public static BoardSet Board(int set) => set switch
    {
        1 => Wood with { Dark = Rgba.Hex(0x4A6F9C), Light = Rgba.Hex(0xE9DEC4), DarkSquare = Picture.BlueSquare, LightSquare = Picture.SandSquare },
        2 => new BoardSet(Rgba.Hex(0x262626), Rgba.Hex(0xFAFAFA), Picture.ContrastDarkSquare, Picture.ContrastLightSquare,
            Picture.ContrastArrow, Rgba.Hex(0x000000), Rgba.Hex(0xFFFFFF), Picture.ContrastFrame, Rgba.Hex(0x000000), Rgba.Hex(0x000000), Rgba.Hex(0xFFFFFF)),
        _ => Wood,
    };

    /// <summary>The square under the pointer: a light ring edged in dark on both sides.</summary>
    public static readonly Rgba CursorLight = Rgba.White.WithAlpha(0.9f), CursorEdge = Rgba.Hex(0x10131A, 0.9f);

    public static readonly Rgba Background = Rgba.Hex(0x1B2130);
    public static readonly Rgba PanelFill = Rgba.Hex(0x283044);
    public static readonly Rgba PanelRaised = Rgba.Hex(0x34405A);
    public static readonly Rgba Accent = Rgba.Hex(0xE8B44C);
    public static readonly Rgba Text = Rgba.Hex(0xF2EEE6);
    public static readonly Rgba TextDim = Rgba.Hex(0xA9B1C3);
    public static readonly Rgba Warning = Rgba.Hex(0xE5534B);
    public static readonly Rgba ButtonFill = Rgba.Hex(0x3A4763);
    public static readonly Rgba ButtonPressed = Rgba.Hex(0x56668A);
    /// <summary>The keyboard focus ring: unlike the accent that marks a chosen option.</summary>
    public static readonly Rgba Focus = Rgba.Hex(0x7FD4FF);
    public static readonly Rgba TooltipFill = Rgba.Hex(0x11161F, 0.96f);

    /// <summary>Drawing layers among sprites at equal depth.</summary>
    public const int LayerSquares = 0, LayerMarkers = 1, LayerArrows = 2, LayerQueens = 3, LayerDots = 4, LayerCursor = 5;
}

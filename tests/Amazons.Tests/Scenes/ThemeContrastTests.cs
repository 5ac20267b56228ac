/*
 * Measures how well the colours of three board sets stand out from each other, as contrast ratios
 * that must reach the floors set below. Sets feeds the set number to both theories. Translucent
 * colours are laid over a square with Over first, since Luminance reads only red, green and blue,
 * and the results then go to Ratio.
 */
using Amazons.Platform;
using Amazons.Scenes;
using Amazons.View;
using SquareOwner = Amazons.Analysis.SquareOwner;

namespace Amazons.Tests.Scenes;

/// <summary>Every board colour set's pairs, by the contrast ratio of their relative luminances.</summary>
public class ThemeContrastTests
{
    private static double Luminance(Rgba c)
    {
        // Undoes the gamma curve of sRGB so the channels can be added as light: 0.5 becomes about
        // 0.214, and values near black take the straight part of the curve.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    internal static double Ratio(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Taking the larger first makes the order of the arguments irrelevant. Equal colours give
        // 1, and white on black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour laid over another at its own opacity.</summary>
    private static Rgba Over(Rgba top, Rgba under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1);

    /// <summary>
    /// A set not listed here is not checked by either theory.
    /// </summary>
    public static TheoryData<int> Sets() => new() { 0, 1, 2 };

    private static Rgba[] Squares(int set) => new[] { Theme.Board(set).Dark, Theme.Board(set).Light };

    // A mark reads on a square when its light part or its dark part stands out from it as non-text contrast must (3:1).
    private const double MarkFloor = 3, TextFloor = 4.5, SquaresFloor = 2, TerritoryFloor = 2.2;

    [Theory]
    [MemberData(nameof(Sets))]
    public void The_pointers_marker_and_the_arrows_stand_out_on_both_squares(int set)
    {
        var board = Theme.Board(set);
        foreach (var square in Squares(set))
        {
            double cursor = Math.Max(Ratio(Over(Theme.CursorLight, square), square), Ratio(Over(Theme.CursorEdge, square), square));
            Assert.True(cursor >= MarkFloor, $"set {set}: the pointer's marker on {square} reaches {cursor:0.00}");
            double arrow = Math.Max(Ratio(board.ArrowBody, square), Ratio(board.ArrowRim, square));
            Assert.True(arrow >= MarkFloor, $"set {set}: an arrow on {square} reaches {arrow:0.00}");
        }
        Assert.True(Ratio(board.Dark, board.Light) >= SquaresFloor, $"set {set}: the squares are too alike");
        foreach (var frame in new[] { board.FrameTop, board.FrameBottom })
            Assert.True(Ratio(board.Coordinates, frame) >= TextFloor, $"set {set}: the coordinates on the frame reach {Ratio(board.Coordinates, frame):0.00}");
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void The_territory_maps_white_black_and_shared_squares_are_told_apart_on_both_squares_at_every_distance(int set)
    {
        foreach (var square in Squares(set))
        {
            // Two layers lie on the square: the ground goes over it first, and the owner's tint
            // over that result.
            var ground = Over(TerritoryView.Ground, square);
            Rgba Tint(SquareOwner owner, int distance) => Over(TerritoryView.ColourOf(owner, distance)!.Value, ground);
            // One shared square, at distance 1, is the reference for all the owned tints below.
            var shared = Tint(SquareOwner.Neutral, 1);
            for (int d = 1; d <= TerritoryView.Depth.Length; d++)
                foreach (var owner in new[] { SquareOwner.White, SquareOwner.Black })
                {
                    double r = Ratio(Tint(owner, d), shared);
                    Assert.True(r >= TerritoryFloor, $"set {set}: {owner} at {d} against a shared square on {square} reaches {r:0.00}");
                }
        }
    }
}

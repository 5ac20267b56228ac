using Amazons.Platform;
using Amazons.Rules;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>What the board shows while an earlier position is reviewed, as the window would draw it.</summary>
public class ReviewViewTests
{
    private static bool IsSquare(Picture p) => p is Picture.DarkSquare or Picture.LightSquare;

    /// <summary>Per drawn cell, the pictures drawn over its topmost square, in drawing order.</summary>
    private static Dictionary<GridPos, List<Picture>> Visible(MatchDriver d)
    {
        var cells = new Dictionary<GridPos, List<Picture>>();
        foreach (var c in d.Game.Host.WorldDrawOrder())
        {
            if (c is not SpriteRenderer sprite)
                continue;
            var p = sprite.gameObject.Position;
            var cell = new GridPos((int)MathF.Round(p.x), (int)MathF.Round(p.y));
            if (MathF.Abs(p.x - cell.x) > 0.01f || MathF.Abs(p.y - cell.y) > 0.01f || !cell.OnBoard(d.Gm.dimensions))
                continue;
            if (!cells.TryGetValue(cell, out var list))
                cells[cell] = list = new List<Picture>();
            if (IsSquare(sprite.Picture))
                list.Clear();
            else
                list.Add(sprite.Picture);
        }
        return cells;
    }

    private sealed record Snapshot(List<GridPos> White, List<GridPos> Black, List<GridPos> Arrows, (GridPos from, GridPos to)? Last);

    private static Snapshot Take(MatchDriver d, (GridPos, GridPos)? last) => new(
        d.Gm.pieces.Where(p => p.is_white).Select(p => p.position).ToList(),
        d.Gm.pieces.Where(p => !p.is_white).Select(p => p.position).ToList(),
        d.Gm.fires.Select(f => f.position).ToList(), last);

    [Theory]
    [InlineData(ChangeBoardAfterMove.None, false)]
    [InlineData(ChangeBoardAfterMove.None, true)]
    [InlineData(ChangeBoardAfterMove.FlipBoard, false)]
    [InlineData(ChangeBoardAfterMove.FlipPiecesRotation, false)]
    public void A_reviewed_position_shows_only_what_stood_then_with_its_own_last_move(ChangeBoardAfterMove after, bool turned)
    {
        var d = new MatchDriver(width: 8, after: after);
        var rng = new Random(4);
        var shots = new List<Snapshot> { Take(d, null) };
        for (int i = 0; i < 7; i++)
        {
            var (from, to, arrow) = d.RandomTurn(rng);
            d.TapTurn(from, to, arrow);
            shots.Add(Take(d, (from, to)));
        }
        // The last arrow is shot now, so the live one still stands nearest the viewer, as just after a shot.
        var (f2, t2, a2) = d.RandomTurn(rng);
        d.Tap(f2);
        d.Tap(t2);
        if (turned)
            d.Gm.FlipBoard(!d.Gm.board_flipped);
        d.Tap(a2);
        var w = d.Gm.width;
        for (int n = 0; n < shots.Count; n++)
        {
            d.Gm.ReviewTurn(n);
            d.Game.Step();
            var shot = shots[n];
            var seen = Visible(d);
            GridPos Drawn(GridPos p) => d.Gm.board_flipped ? Coordinate.Flip(p, w, w) : p;
            for (int x = 1; x <= w; x++)
            {
                for (int y = 1; y <= w; y++)
                {
                    var logical = new GridPos(x, y);
                    var expected = new List<Picture>();
                    if (shot.Last is { } last && last.from == logical)
                        expected.Add(Picture.FromMarker);
                    if (shot.Last is { } l2 && l2.to == logical)
                        expected.Add(Picture.ToMarker);
                    if (shot.Arrows.Contains(logical))
                        expected.Add(Picture.Arrow);
                    if (shot.Arrows.Count > 0 && shot.Arrows[^1] == logical)
                        expected.Add(Picture.LastArrow);
                    if (shot.White.Contains(logical))
                        expected.Add(d.Gm.white_sprite);
                    if (shot.Black.Contains(logical))
                        expected.Add(d.Gm.black_sprite);
                    Assert.True(expected.SequenceEqual(seen.GetValueOrDefault(Drawn(logical)) ?? new List<Picture>()),
                        $"turn {n}, square {Notation.Square(logical)}: expected [{string.Join(", ", expected)}], drawn [{string.Join(", ", seen.GetValueOrDefault(Drawn(logical)) ?? new())}]");
                }
            }
        }
    }

    [Theory]
    [InlineData(0, "Reviewing the start")]
    [InlineData(1, "Reviewing 1. white")]
    [InlineData(2, "Reviewing 1. black")]
    [InlineData(5, "Reviewing 3. white")]
    public void The_review_caption_numbers_the_turn_as_the_move_list_does(int wholeTurns, string caption)
    {
        var d = new MatchDriver(width: 8);
        var rng = new Random(2);
        for (int i = 0; i < 6; i++)
        {
            var (from, to, arrow) = d.RandomTurn(rng);
            d.TapTurn(from, to, arrow);
        }
        d.Gm.ReviewTurn(wholeTurns);
        d.Game.Step();
        Assert.Equal(caption, d.Game.LabelText("Review caption"));
    }
}

/// <summary>Reviewing on a portrait window: the list steps aside and the banner covers nothing of use.</summary>
public class PortraitReviewTests
{
    [Theory]
    [InlineData(1080, 1920, 1)]
    [InlineData(1080, 2400, 1)]
    [InlineData(900, 1400, 1)]
    [InlineData(1080, 1920, 1.4f)]
    [InlineData(900, 1400, 0.85f)]
    public void A_turn_picked_from_the_list_shows_the_board_and_the_banner_leaves_the_buttons_free(float w, float h, float interfaceSize)
    {
        var d = new MatchDriver(width: 8);
        d.Game.Host.InterfaceSize = interfaceSize;
        d.Game.Host.ScreenWidth = w;
        d.Game.Host.ScreenHeight = h;
        d.Game.Step();
        var rng = new Random(3);
        for (int i = 0; i < 4; i++)
        {
            var (from, to, arrow) = d.RandomTurn(rng);
            d.TapTurn(from, to, arrow);
        }
        d.Game.PressButton("Moves button");
        Assert.True(d.Game.Shown("Move list"));
        d.Game.Step();
        d.Game.PressButton("Move row 1 black");
        Assert.Equal(2, d.Gm.review_turn);
        Assert.False(d.Game.Shown("Move list"));
        Assert.True(d.Game.Shown("Review banner"));
        var banner = LayoutTests.Rect(d.Game, "Review banner");
        int n = d.Gm.width;
        var low = d.Game.ScreenOfWorld(0.5f - Amazons.Scenes.MatchLayout.FrameBand, 0.5f - Amazons.Scenes.MatchLayout.FrameBand);
        var high = d.Game.ScreenOfWorld(n + 0.5f + Amazons.Scenes.MatchLayout.FrameBand, n + 0.5f + Amazons.Scenes.MatchLayout.FrameBand);
        Assert.False(LayoutTests.Overlap(banner, (low.x, low.y, high.x - low.x, high.y - low.y)), "the banner covers the board");
        Assert.True(banner.x >= 0 && banner.x + banner.w <= w + 0.5f, $"the banner {banner} leaves the window on {w}x{h}");
        foreach (var name in new[] { "Undo button", "Redo button", "Pause button", "Rematch button", "New match button", "Hint button", "Moves button", "Round panel", "Home button", "Settings button" })
        {
            Assert.False(LayoutTests.Overlap(banner, LayoutTests.Rect(d.Game, name)), $"the banner covers {name} on {w}x{h}");
            if (d.Game.Shown(name + " caption"))
                Assert.False(LayoutTests.Overlap(banner, LayoutTests.Rect(d.Game, name + " caption")), $"the banner covers {name}'s caption");
        }
        d.Game.PressButton("Back to the game button");
        Assert.False(d.Gm.Reviewing);
    }
}

namespace Amazons.Platform;

/// <summary>Every picture the game shows; the backend draws each once at start-up.</summary>
public enum Picture
{
    None,
    DarkSquare,
    LightSquare,
    WhiteQueen,
    BlackQueen,
    Arrow,
    MoveDot,
    CursorSmall,
    CursorBig,
    AimSquare,
    LastArrow,
    FromMarker,
    ToMarker,
    IconUndo,
    IconRedo,
    IconPause,
    IconPlay,
    IconHome,
    IconSettings,
    IconRematch,
    IconNewGame,
    RoundedPanel,
    BoardFrame,
    IconHint,
    HintSquare,
    HintTarget,
    HintArrow,
    /// <summary>A square the arrow may be shot to (a move's square is a <see cref="MoveDot"/>).</summary>
    ShotDot,
    /// <summary>The small mark on a queen that cannot move.</summary>
    DeadMark,
    /// <summary>The match button that turns the board round.</summary>
    IconTurnBoard,
    /// <summary>The hint's path, a bar stretched between two squares, and its head.</summary>
    HintLine,
    HintHead,
    /// <summary>The squares of the other board colour sets: blue and sand, and high contrast.</summary>
    BlueSquare,
    SandSquare,
    ContrastDarkSquare,
    ContrastLightSquare,
    /// <summary>A plain white square, tinted and stretched where a flat colour is wanted.</summary>
    Solid,
    IconTerritory,
    /// <summary>The board's frame while an earlier position is reviewed.</summary>
    ReviewFrame,
    IconChat,
    /// <summary>The high-contrast set's arrow (a black block with a white rim) and frame (black).</summary>
    ContrastArrow,
    ContrastFrame,
    /// <summary>In review, the turn played from the position shown: its path and head, in orange beside the preferred turn's teal.</summary>
    PlayedLine,
    PlayedHead,
}

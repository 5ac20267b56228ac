using Amazons.Rules;

namespace Amazons.Engine;

/// <summary>One whole turn on the engine's board: the queen's square, its target and the arrow.</summary>
public readonly record struct EngineTurn(byte From, byte To, byte Arrow)
{
    public static GridPos Cell(int sq) => new(sq % EngineBoard.Stride + 1, sq / EngineBoard.Stride + 1);

    public static byte Square(GridPos p) => (byte)((p.y - 1) * EngineBoard.Stride + p.x - 1);

    public GridPos FromCell => Cell(From);
    public GridPos ToCell => Cell(To);
    public GridPos ArrowCell => Cell(Arrow);

    /// <summary>Packed into three bytes, for the shared table; zero is no turn (a queen never stays put).</summary>
    public int Packed => From | To << 8 | Arrow << 16;

    public static EngineTurn Unpack(int packed) => new((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16));

    public override string ToString() => Notation.Turn(FromCell, ToCell, ArrowCell);
}

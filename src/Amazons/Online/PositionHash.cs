using System.Security.Cryptography;
using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Online;

/// <summary>
/// A hash of the position from a fixed byte encoding, the same on every machine and every run:
/// the width, the side to move, each queen's square in listing order, then the blocked squares
/// as a bit set by rows.
/// </summary>
public static class PositionHash
{
    public const int HexLength = 16;

    public static byte[] Encode(GameManager gm)
    {
        int w = gm.width;
        var bytes = new byte[2 + 2 * gm.pieces.Count + (w * w + 7) / 8];
        bytes[0] = (byte)w;
        bytes[1] = gm.whites_turn ? (byte)1 : (byte)0;
        int i = 2;
        foreach (var q in gm.pieces)
        {
            bytes[i++] = (byte)q.position.x;
            bytes[i++] = (byte)q.position.y;
        }
        foreach (var f in gm.fires)
        {
            int bit = (f.position.y - 1) * w + f.position.x - 1;
            bytes[i + bit / 8] |= (byte)(1 << (bit % 8));
        }
        return bytes;
    }

    /// <summary>The same bytes for the plain position.</summary>
    public static byte[] Encode(Position p)
    {
        int w = p.Width;
        var bytes = new byte[2 + 2 * p.QueenCount + (w * w + 7) / 8];
        bytes[0] = (byte)w;
        bytes[1] = p.WhiteToMove ? (byte)1 : (byte)0;
        int i = 2;
        for (int q = 0; q < p.QueenCount; q++)
        {
            bytes[i++] = (byte)p.QueenSquare(q).x;
            bytes[i++] = (byte)p.QueenSquare(q).y;
        }
        foreach (var a in p.Arrows)
        {
            int bit = (a.y - 1) * w + a.x - 1;
            bytes[i + bit / 8] |= (byte)(1 << (bit % 8));
        }
        return bytes;
    }

    public static string Of(GameManager gm) => Hex(Encode(gm));

    public static string Of(Position p) => Hex(Encode(p));

    private static string Hex(byte[] encoded) => Convert.ToHexStringLower(SHA256.HashData(encoded).AsSpan(0, HexLength / 2));
}

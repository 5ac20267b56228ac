namespace Amazons.Engine;

/// <summary>
/// The table every search thread shares. An entry is two words, the first the key mixed with the
/// second, so a torn read between threads only ever looks like a miss.
/// </summary>
internal sealed class TranspositionTable
{
    public const int Exact = 0, Lower = 1, Upper = 2;
    private readonly ulong[] _slots;
    private readonly int _mask;

    public TranspositionTable(int log2Entries)
    {
        _slots = new ulong[2 << log2Entries];
        _mask = (1 << log2Entries) - 1;
    }

    public bool Probe(ulong key, out int value, out int depth, out int bound, out int move)
    {
        int i = (int)(key & (ulong)_mask) * 2;
        ulong data = Volatile.Read(ref _slots[i + 1]);
        ulong check = Volatile.Read(ref _slots[i]);
        value = depth = bound = move = 0;
        if ((check ^ data) != key)
            return false;
        value = (int)(uint)data;
        move = (int)(data >> 32) & 0xFFFFFF;
        depth = (int)(data >> 56) & 0x3F;
        bound = (int)(data >> 62);
        return true;
    }

    public void Store(ulong key, int value, int depth, int bound, int move)
    {
        int i = (int)(key & (ulong)_mask) * 2;
        ulong data = (uint)value | (ulong)(move & 0xFFFFFF) << 32 | (ulong)Math.Min(depth, 63) << 56 | (ulong)bound << 62;
        Volatile.Write(ref _slots[i], key ^ data);
        Volatile.Write(ref _slots[i + 1], data);
    }
}

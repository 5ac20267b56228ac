using System.Globalization;

namespace Amazons.Desktop;

/// <summary>
/// A shared library as the process has it mapped, read from /proc/self/maps: its file, device and
/// inode, and its mappings. An address worked out from the library's file is called only when the
/// file is the image mapped and the address lands where that image's code is.
/// </summary>
internal sealed record MappedImage(string Path, ulong DeviceId, ulong Inode, IReadOnlyList<MappedImage.Mapping> Mappings)
{
    public readonly record struct Mapping(ulong Start, ulong End, bool Executable, ulong Offset);

    /// <summary>The kernel's device number from its major and minor parts.</summary>
    public static ulong Device(uint major, uint minor) => ((ulong)major << 32) | minor;

    /// <summary>The image of the first mapped file whose name starts with the given prefix; none when there is none.</summary>
    public static MappedImage? Find(IEnumerable<string> mapsLines, string namePrefix)
    {
        MappedImage? image = null;
        var mappings = new List<Mapping>();
        foreach (var line in mapsLines)
        {
            var e = Parse(line);
            if (e == null)
                continue;
            var (mapping, device, inode, path) = e.Value;
            if (image == null)
            {
                if (!System.IO.Path.GetFileName(path).StartsWith(namePrefix, StringComparison.Ordinal))
                    continue;
                image = new MappedImage(path, device, inode, mappings);
            }
            // A second mapping of the same path from another file makes the image unknown.
            if (path == image.Path)
            {
                if (device != image.DeviceId || inode != image.Inode)
                    return image with { Inode = 0 };
                mappings.Add(mapping);
            }
        }
        return image;
    }

    /// <summary>
    /// The address of the function at <paramref name="target"/> in the file, when the file (its
    /// device and inode) is the image mapped and <paramref name="known"/>, the address of a
    /// function at <paramref name="knownValue"/>, puts the image at its mapped base; otherwise
    /// none, with the reason.
    /// </summary>
    public ulong? Check(ulong fileDevice, ulong fileInode, ulong known, ulong knownValue, ulong target, out string? problem)
    {
        problem = null;
        if (Inode == 0 || Path.EndsWith(" (deleted)", StringComparison.Ordinal))
            problem = "the window library's mapped file is gone or ambiguous";
        else if (fileDevice != DeviceId || fileInode != Inode)
            problem = "the window library's file is not the one mapped";
        else if (Mappings.FirstOrDefault(m => m.Offset == 0) is not { End: > 0 } first || known - knownValue != first.Start)
            problem = "the window library is not loaded where its file says";
        else
        {
            ulong address = first.Start + target;
            if (Mappings.Any(m => m.Executable && address >= m.Start && address < m.End))
                return address;
            problem = "the function does not lie in the library's code";
        }
        return null;
    }

    /// <summary>One line of /proc/self/maps: "start-end perms offset major:minor inode path".</summary>
    private static (Mapping, ulong device, ulong inode, string path)? Parse(string line)
    {
        var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (f.Length < 6 || !f[5].StartsWith('/'))
            return null;
        var range = f[0].Split('-');
        var dev = f[3].Split(':');
        if (range.Length != 2 || dev.Length != 2 || f[1].Length < 3
            || !ulong.TryParse(range[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong start)
            || !ulong.TryParse(range[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong end)
            || !ulong.TryParse(f[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong offset)
            || !uint.TryParse(dev[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint major)
            || !uint.TryParse(dev[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint minor)
            || !ulong.TryParse(f[4], NumberStyles.None, CultureInfo.InvariantCulture, out ulong inode))
            return null;
        return (new Mapping(start, end, f[1][2] == 'x', offset), Device(major, minor), inode, f[5].Trim());
    }
}

using System.Runtime.InteropServices;
using Amazons.Desktop.Art;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// Writes the game's icon as PNG files in the freedesktop size folders (DIR/48x48/apps/amazons.png),
/// painted by the same art code as the window's icon. Needs no display.
/// </summary>
public static class IconExport
{
    public const string Option = "--export-icons";
    public const string Name = "amazons";
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>Writes the icons under the folder; a failure is one line on the log and exit 1.</summary>
    public static unsafe int Run(string folder, TextWriter log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        try
        {
            foreach (int size in Sizes)
            {
                string dir = Path.Combine(folder, $"{size}x{size}", "apps");
                Directory.CreateDirectory(dir);
                var image = Raylib.GenImageColor(size, size, Color.Blank);
                Marshal.Copy(PictureArt.PaintIcon(size), 0, (IntPtr)image.Data, size * size * 4);
                bool ok = Raylib.ExportImage(image, Path.Combine(dir, Name + ".png"));
                Raylib.UnloadImage(image);
                if (!ok)
                {
                    log.WriteLine($"could not write the icon into {Amazons.Platform.Printable.Escape(dir)}");
                    return 1;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.WriteLine($"could not write the icons into {Amazons.Platform.Printable.Escape(folder)}: {Amazons.Platform.FileProblem.Describe(e)}");
            return 1;
        }
        return 0;
    }
}

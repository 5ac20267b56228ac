namespace Amazons.Desktop.Tests;

public class ClickCatcherTests
{
    private static string Library => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [SkippableFact]
    public void The_button_hook_is_found_in_the_shipped_library()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists(Library), "needs the Linux library");
        var values = ClickCatcher.FunctionSymbols(File.ReadAllBytes(Library), "GetWindowHandle", "glfwSetMouseButtonCallback");
        Assert.NotNull(values);
        Assert.All(values!, v => Assert.NotEqual(0UL, v));
        Assert.NotEqual(values![0], values[1]);
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not an ELF file", System.Text.Encoding.ASCII.GetBytes(new string('x', 200)) },
        { "a header whose section table lies past the end", Header(shoff: 1UL << 40, shnum: 3) },
        { "a header whose section table runs off the end", Header(shoff: 64, shnum: 50) },
    };

    private static byte[] Header(ulong shoff, ushort shnum)
    {
        var b = new byte[128];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.CopyTo(b, 0);
        BitConverter.GetBytes(shoff).CopyTo(b, 0x28);
        BitConverter.GetBytes((ushort)64).CopyTo(b, 0x3A);
        BitConverter.GetBytes(shnum).CopyTo(b, 0x3C);
        return b;
    }

    [Theory, MemberData(nameof(Damaged))]
    public void A_library_it_cannot_read_leaves_the_hook_off(string what, byte[] file)
    {
        Assert.True(ClickCatcher.FunctionSymbols(file, "GetWindowHandle") == null, what);
    }
}

/*
 * Provokes real file system errors and checks the short wording the player gets for them. One test
 * passes the caught exception to FileProblem.Describe, the other reads FolderProblem from an
 * import that must not throw. Both work in a temporary folder that belongs to one test case.
 */
using Amazons.Library;
using Amazons.Platform;

namespace Amazons.Tests.Platform;

/// <summary>What the file system refuses is said in the player's words, never as the system's message with its path.</summary>
public sealed class FileProblemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each has its own folder, which Dispose deletes
    /// with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("amazons-problem").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Attribute arguments must be constants, so the cases write TMP where the folder's path
    /// belongs.
    /// </summary>
    private string Path_(string where) => where.Replace("TMP", _dir, StringComparison.Ordinal);

    // Real calls on real paths, so the exceptions are the ones the platform throws.
    [Theory]
    [InlineData("/proc/amazons-fpx", "nothing can be made there")]
    [InlineData("TMP/a file", "a file of that name is in the way")]
    [InlineData("TMP/a file/below", "the folder is not there")]
    [InlineData("TMP/bad\0name", "it is not a usable path")]
    public void A_folder_that_cannot_be_made_says_why_in_the_players_words(string where, string says)
    {
        File.WriteAllText(Path.Combine(_dir, "a file"), "x");
        string path = Path_(where);
        var e = Assert.ThrowsAny<Exception>(() => Directory.CreateDirectory(path));
        string told = FileProblem.Describe(e);
        Assert.Equal(says, told);
        Assert.DoesNotContain("/", told);
    }

    /// <summary>
    /// The /proc path reads differently here than above: listing finds no such folder, while
    /// creating it is refused.
    /// </summary>
    [Theory]
    [InlineData("TMP/no such folder", "there is no such folder")]
    [InlineData("TMP/a file", "it is a file, not a folder")]
    [InlineData("/proc/amazons-fpx", "there is no such folder")]
    [InlineData("TMP/bad\0name", "it is not a usable path")]
    public void An_import_from_a_folder_that_cannot_be_listed_says_why_and_takes_nothing(string where, string says)
    {
        File.WriteAllText(Path.Combine(_dir, "a file"), "x");
        var data = new DiskDataFolder(Path.Combine(_dir, "data"));
        var result = MatchLibrary.Import(data, Path_(where), new DateTime(2027, 1, 4, 12, 0, 0));
        Assert.Empty(result.Imported);
        Assert.Equal(says, result.FolderProblem);
    }
}

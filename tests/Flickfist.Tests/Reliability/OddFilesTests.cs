using System.Runtime.InteropServices;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// A FIFO where one of the game's files should be: opening one blocks until something is at the other end,
/// so each used to hang the start or the first save for ever. Now each is said once and treated as
/// unreadable, the game plays on, and the FIFO is left as it is.
/// </summary>
public sealed class OddFilesTests : IDisposable
{
    private readonly string _folder = Fresh.TempDir();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>The FIFO's name (or "source" for the remote-settings source outside the folder) and what stderr must say.</summary>
    public static TheoryData<string, string?> Cases => new()
    {
        { "SaveData_Marblefen.qor", "SaveData_Marblefen.qor: the save file could not be read: it is not a regular file; progress is not being saved." },
        { "SaveData_Marblefen.qor.tmp", null },
        { "settings.json", "[warning] settings.json is not a regular file and was not read." },
        { "analytics.jsonl", "analytics.jsonl (it is not a regular file)." },
        { "remote-settings.json", "remote-settings.json is not a regular file and was not read." },
        { "source", "source.json: it is not a regular file." },
        { "flickfist.log", "flickfist.log or " },
        { "flickfist.prev.log", "is not a regular file; logging to stderr only." },
        { "flickfist.lock", "flickfist.lock is not a regular file); another copy of the game started on it would not be stopped." },
        { "preferences.json", "preferences.json (it is not a regular file); using the defaults" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_fifo_in_place_of_a_file_is_said_once_and_the_game_plays_on(string name, string? said)
    {
        Skip.If(OperatingSystem.IsWindows(), "FIFOs are made with mkfifo(3)");
        var outside = Fresh.TempDir();
        var fifo = name == "source" ? Path.Combine(outside, "source.json") : Path.Combine(_folder, name);
        Assert.Equal(0, MakeFifo(fifo, Convert.ToUInt32("600", 8)));
        var env = new Dictionary<string, string?>
        {
            ["FLICKFIST_REMOTE_SETTINGS"] = name == "source" ? fifo : null,
            // The preferences live in the config folder; here it is the data folder, so one FIFO table serves both.
            [Flickfist.Engine.UserSettings.FolderVariable] = _folder,
        };
        try
        {
            // A blocked open never returns: the helper's timeout turns a hang into a failure.
            var (code, stdout, stderr) = GameExecutable.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", _folder], env,
                TimeSpan.FromSeconds(60));

            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("\"frames\":600", stdout);
            if (said != null) Assert.Equal(1, Occurrences(stderr, said));
            // Left exactly where it was, still a FIFO.
            Assert.Equal(Flickfist.Engine.PathKind.Other, Flickfist.Engine.FileKind.Of(fifo, followLinks: false));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>What can stand at the save's name where a regular file should, made by the test.</summary>
    public static TheoryData<string> SaveStandIns => new() { "a FIFO", "a link to /dev/zero" };

    /// <summary>
    /// A match's end reads the save back for the replay's checksum; that read went straight to the file, so
    /// a FIFO blocked it for ever and /dev/zero ran the process out of memory.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(SaveStandIns))]
    public void A_save_that_is_not_a_regular_file_lets_a_match_end(string standIn)
    {
        Skip.If(OperatingSystem.IsWindows(), "FIFOs and /dev/zero are Unix's");
        var save = Path.Combine(_folder, "SaveData_Marblefen.qor");
        if (standIn == "a FIFO") Assert.Equal(0, MakeFifo(save, Convert.ToUInt32("600", 8)));
        else File.CreateSymbolicLink(save, "/dev/zero");

        var (code, stdout, stderr) = GameExecutable.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "5", "--data-dir", _folder],
            timeout: TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("\"matches\":1,", stdout);
        Assert.Equal(1, Occurrences(stderr, "the save file could not be read: it is not a regular file"));
    }

    private static int Occurrences(string all, string text)
    {
        var n = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}

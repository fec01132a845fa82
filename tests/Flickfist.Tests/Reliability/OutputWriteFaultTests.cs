/*
 * Runs the game as a separate process with its sound or replay sent somewhere awkward: a full
 * device, a FIFO with or without a reader, a folder, or a disk too small for the run. A target
 * that fails at the start must give status 2 and an empty stdout, while one that fills up later
 * must leave the run, its summary and the saved account whole. The data folder is a fresh one for
 * each case, so counts read from the save belong to that run alone.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text.Json;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// A replay or a sound file that cannot be written is refused before the run; one that stops taking
/// bytes mid-run costs only itself; a FIFO is never waited on.
/// </summary>
public sealed class OutputWriteFaultTests
{
    private readonly string _folder = Fresh.TempDir();

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    private string Fifo()
    {
        // The name is fixed, so a test can call this once; xUnit makes a new instance, and with it
        // a new folder, for each case.
        var path = Path.Combine(_folder, "out.fifo");
        // C# has no octal literals, so the mode is parsed from text: octal 600 is 384, read and
        // write for the owner only.
        Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
        return path;
    }

    [SkippableTheory]
    [InlineData("--audio-out", "/dev/full")]
    [InlineData("--record", "/dev/full")]
    [InlineData("--audio-out", "a FIFO nothing reads")]
    [InlineData("--record", "a FIFO nothing reads")]
    [InlineData("--audio-out", "a folder")]
    public void An_output_that_cannot_be_written_is_refused_with_status_2_before_the_run_and_never_waited_on(string option, string target)
    {
        Skip.If(OperatingSystem.IsWindows(), "/dev/full and FIFOs are Unix's");
        // Opening /dev/full succeeds and only writing to it fails, so a successful open does not
        // prove that a target can be written.
        var path = target switch
        {
            "a FIFO nothing reads" => Fifo(),
            "a folder" => Fresh.TempDir(),
            _ => target,
        };
        // Long enough that a refusal that came only after the run would be plain, short of the test's patience.
        var (code, stdout, err) = GameExecutable.Run(["--headless", "--frames", "600", "--data-dir", _folder, option, path],
            timeout: TimeSpan.FromSeconds(60));

        Assert.True(code == 2, $"exit {code}: {err}");
        Assert.Contains($"cannot write the {(option == "--record" ? "replay" : "sound to")} '{path}'", err);
        Assert.Equal("", stdout);
    }

    [SkippableFact]
    public void A_sound_file_into_a_pipe_is_a_whole_wav_that_needs_no_seeking()
    {
        Skip.If(OperatingSystem.IsWindows(), "FIFOs are Unix's");
        var fifo = Fifo();
        var got = new MemoryStream();
        // Opening a FIFO for reading blocks until a writer opens it, so the reader needs its own
        // thread, started before the game; a FIFO nobody reads is refused.
        var reader = new Thread(() =>
        {
            using var s = new FileStream(fifo, FileMode.Open, FileAccess.Read);
            s.CopyTo(got);
        });
        reader.Start();

        var (code, stdout, err) = GameExecutable.Run(["--headless", "--frames", "60", "--data-dir", _folder, "--audio-out", fifo]);
        // CopyTo ends only when the writing end is closed. Joining first also means that the
        // thread has finished with the buffer before it is read below.
        Assert.True(reader.Join(TimeSpan.FromSeconds(30)), "the pipe was never closed");

        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.StartsWith("{\"frames\":60", stdout);
        var wav = got.ToArray();
        // A 44-byte header, then 60 frames of 800 × 4 bytes: 44 + 192,000 = 192,044.
        Assert.Equal(44 + 60 * 800 * 4, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        // The length unknown when the header went out: the stream's, as long as a header can say.
        Assert.True(BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)) >= wav.Length - 44);
    }

    [SkippableTheory]
    [InlineData("--audio-out", 256)]
    [InlineData("--record", 8)]
    public void An_output_whose_disk_fills_mid_run_costs_only_itself_and_every_match_is_saved(string option, int kilobytes)
    {
        // Only the output goes on the small disk; the saves go to the data folder elsewhere and
        // still have room. At 3,200 bytes of sound a frame, 256 KB lasts about 80 frames.
        using var disk = SmallDisk.TryMake(kilobytes, out var why);
        Skip.If(disk == null, why);
        var path = Path.Combine(disk.Folder, option == "--record" ? "run.flkreplay" : "run.wav");

        var (code, stdout, err) = GameExecutable.Run(
            ["--headless", "--autoplay", "--matches", "3", "--seed", "3", "--data-dir", _folder, option, path]);

        Assert.True(code == 0, $"exit {code}: {err}");
        var summary = JsonDocument.Parse(stdout.Trim().Split('\n').Last()).RootElement;
        Assert.Equal(3, summary.GetProperty("matches").GetInt32());
        Assert.Contains(option == "--record" ? "the recording stops here" : "The sound recording stopped", err);
        // The summary is the running game's own count; this second process reads the account back
        // from disk, which shows that the matches were really saved.
        var printed = GameExecutable.Run(["--print-save", "--data-dir", _folder]);
        Assert.True(printed.Code == 0, printed.Err);
        Assert.Equal(3, JsonDocument.Parse(printed.Out).RootElement.GetProperty("Games").GetInt32());
    }
}

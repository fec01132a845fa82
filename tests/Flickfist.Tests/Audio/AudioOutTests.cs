/*
 * Runs the game executable with --audio-out and judges it by its exit code, its output and the WAV
 * file it leaves. Record makes a seeded, autoplayed headless run and returns the frame count from
 * the JSON summary on the last line of stdout, together with the samples and header of the file.
 * The refusal tests call the executable directly and expect exit code 2 with a message on stderr.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Audio;

/// <summary>--audio-out: the run's sound, mixed offline into a WAV file as long as the run.</summary>
public class AudioOutTests
{
    private static (long Frames, short[] Samples, byte[] Header) Record(string data, params string[] extra)
    {
        var wav = Path.Combine(data, "match.wav");
        string[] args = ["--headless", "--autoplay", "--seed", "12345", "--data-dir", data, "--audio-out", wav, .. extra];
        var (code, stdout, stderr) = GameExecutable.Run(args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        using var summary = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        var frames = summary.RootElement.GetProperty("frames").GetInt64();
        var bytes = File.ReadAllBytes(wav);
        // The samples start after a 44-byte header and take two bytes each, left and right
        // alternating.
        var samples = new short[(bytes.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return (frames, samples, bytes[..44]);
    }

    [Fact]
    public void A_seeded_match_is_recorded_for_exactly_its_frames_and_is_heard()
    {
        var (frames, samples, header) = Record(Fresh.TempDir(), "--matches", "1");
        // 800 stereo sample frames for every frame of 1/60 s.
        Assert.Equal(frames * 800 * 2, samples.Length);
        // Offset 40 of the header holds the byte length of the sample data, 3200 for each game
        // frame.
        Assert.Equal((uint)(samples.Length * 2), BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(40)));
        // Widened to int because Math.Abs throws on the smallest short. The upper bound of 32766
        // fails a recording that reaches full scale.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32766);
        // Sound all through the match, not one blip: most whole seconds have something in them.
        var seconds = (int)(frames / 60);
        // One second is 60 frames × 800 × 2 = 96000 samples. The integer division above drops a
        // partial last second, so no slice runs past the end.
        var heard = Enumerable.Range(0, seconds).Count(s => samples.AsSpan(s * 96000, 96000).ToArray().Any(x => Math.Abs((int)x) > 300));
        Assert.True(heard > seconds * 0.9, $"only {heard} of {seconds} seconds have sound");
    }

    [Fact]
    public void With_sound_off_in_the_save_the_recording_is_silent()
    {
        var data = Fresh.TempDir();
        Fresh.Engine();
        // The setting has to be saved in the folder that the run gets as --data-dir, because the
        // executable loads its own account from there.
        Application.PersistentDataPath = data;
        AccountMgr.Load();
        AccountMgr.AccountData.Sound = false;
        AccountMgr.Save();

        var (frames, samples, _) = Record(data, "--frames", "900");
        Assert.Equal(900, frames);
        Assert.Equal(900 * 800 * 2, samples.Length);
        Assert.All(samples, s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(new[] { "--audio-out", "x.wav" }, "--audio-out needs --headless")]
    [InlineData(new[] { "--headless", "--audio-out" }, "--audio-out needs a value")]
    [InlineData(new[] { "--headless", "--audio-out=" }, "--audio-out needs a value")]
    public void It_is_refused_without_a_file_or_in_the_window(string[] args, string message)
    {
        var (code, _, stderr) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Contains("Usage:", stderr);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_a_clear_error()
    {
        var data = Fresh.TempDir();
        // The folders in this path do not exist under the fresh data folder, so the file cannot be
        // created.
        var (code, _, stderr) = GameExecutable.Run(["--headless", "--frames", "5", "--data-dir", data, "--audio-out", Path.Combine(data, "no", "such", "dir", "a.wav")]);
        Assert.Equal(2, code);
        Assert.Contains("cannot write the sound to", stderr);
    }
}

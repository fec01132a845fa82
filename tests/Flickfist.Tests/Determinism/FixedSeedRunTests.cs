using System.Security.Cryptography;
using System.Text.Json;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Determinism;

/// <summary>
/// The game is a function of its seed and its input. Five autoplayed matches from an empty data folder
/// (the tutorial, then the matches, the shop and the climb between them) must end on the same frame with
/// the same saved account, byte for byte. A change that means to alter the game renews these values in
/// the same commit and says so; any other change that moves them has changed the game by accident.
/// </summary>
public class FixedSeedRunTests
{
    [Theory]
    [InlineData(12345, 12085, "966755caf1f11bc52fa5b74903e1112ff42f425f76d6a56772d2887b18390c5e")]
    [InlineData(7, 12513, "347cc1caf2af39bd3c7c5fdd2f38ae59329f959457e9ca3c06d56c0f709d5350")]
    public void Five_seeded_matches_end_on_the_same_frame_with_the_same_save(int seed, int frames, string saveSha256)
    {
        var data = Fresh.TempDir();
        var (code, stdout, stderr) = GameExecutable.Run(
            ["--data-dir", data, "--headless", "--autoplay", "--matches", "5", "--seed", seed.ToString()]);
        Assert.True(code == 0, $"exit {code}: {stderr}");

        var summary = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        using var doc = JsonDocument.Parse(summary);
        Assert.Equal(5, doc.RootElement.GetProperty("matches").GetInt32());
        Assert.Equal(frames, doc.RootElement.GetProperty("frames").GetInt32());

        var save = Directory.GetFiles(data, "*.qor").Single();
        Assert.Equal(saveSha256, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(save))));
    }
}

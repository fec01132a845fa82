/*
 * Runs the game executable twice with one seed, once without a settings file and once with the
 * visual options on, and expects the same frame count and the same save. Each run gets new data
 * and config folders, so nothing carries over.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Determinism;

/// <summary>The options that change only what the player sees leave the game a function of its seed and input.</summary>
public class AccessibilityOptionsRunTests
{
    private static (int Frames, string Save) Play(int seed, string? preferences)
    {
        var data = Fresh.TempDir();
        var config = Fresh.TempDir();
        if (preferences != null) File.WriteAllText(Path.Combine(config, UserSettings.FileName), preferences);
        var (code, stdout, stderr) = GameExecutable.Run(
            ["--data-dir", data, "--headless", "--autoplay", "--matches", "2", "--seed", seed.ToString()],
            new Dictionary<string, string?> { [UserSettings.FolderVariable] = config });
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // A refused preference would leave the second run on defaults, and the comparison would
        // then prove nothing.
        Assert.DoesNotContain("Settings:", stderr);
        using var doc = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last());
        // Single throws unless the run left exactly one save. Hashing it lets the returned tuples
        // compare every byte.
        var save = Directory.GetFiles(data, "*.qor").Single();
        return (doc.RootElement.GetProperty("frames").GetInt32(), Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(save))));
    }

    [Fact]
    public void Reduced_motion_the_palette_and_the_text_size_change_nothing_a_seed_gives()
    {
        var plain = Play(12345, null);
        var eased = Play(12345, "{ \"reduceMotion\": true, \"colourBlindPalette\": true, \"textSize\": 150 }");
        Assert.Equal(plain, eased);
    }
}

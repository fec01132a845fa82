/*
 * Runs the game executable with a settings file that turns on charging by toggle, and expects
 * autoplay to be refused with exit status 2 and a message naming the settings folder.
 */
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>An autoplayed run and the player's own preferences.</summary>
public class AutoplaySettingsTests
{
    [Fact]
    public void Autoplay_with_charging_by_toggle_is_refused_with_what_to_do_instead_of_playing_on_forever()
    {
        var config = Fresh.TempDir();
        File.WriteAllText(Path.Combine(config, UserSettings.FileName), "{ \"toggleCharge\": true }");
        // The frame limit bounds the run should the refusal fail to come.
        var (code, stdout, stderr) = GameExecutable.Run(
            ["--data-dir", Fresh.TempDir(), "--headless", "--autoplay", "--matches", "1", "--frames", "30000", "--seed", "5"],
            new Dictionary<string, string?> { [UserSettings.FolderVariable] = config });
        Assert.True(code == 2, $"exit {code}: {stdout}");
        Assert.Contains("charging by toggle is on", stderr);
        Assert.Contains(config, stderr);
    }
}

using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Tutorial;

/// <summary>
/// The executable itself on an empty data folder, played by the autoplayer: the tutorial first, then
/// matches, as a new player's first session goes. Run as a child process, as a player would start it.
/// </summary>
public class AutoplayFromFreshDataTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void Three_autoplayed_matches_follow_the_tutorial_in_the_analytics_file(int seed)
    {
        var data = Fresh.TempDir();
        var (exit, stdout, stderr) = GameExecutable.Run(["--data-dir", data, "--headless", "--autoplay", "--matches", "3", "--seed", seed.ToString()]);
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        var events = new List<(string Name, int? Level)>();
        foreach (var line in File.ReadAllLines(Path.Combine(data, LocalSocialSdk.FileName)))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parameters = root.GetProperty("parameters");
            int? level = parameters.TryGetProperty("fb_level", out var l) ? l.GetInt32() : null;
            events.Add((root.GetProperty("event").GetString()!, level));
        }
        output.WriteLine(string.Join("\n", events));

        // The autoplayer also shops and climbs between matches; those events are told apart and left out.
        Assert.All(events, e => Assert.True(
            e.Name is "Tutorial Started" or "Tutorial Completed" or "Match Started" or "Match Won" or "Match Lost" or "New Rank" ||
            e.Name.EndsWith("Upgrade Purchased", StringComparison.Ordinal), "unexpected event " + e.Name));
        var flow = events.Where(e => e.Name is "Tutorial Started" or "Tutorial Completed" or "Match Started" or "Match Won" or "Match Lost").ToList();
        Assert.Equal(8, flow.Count);
        Assert.Equal(("Tutorial Started", (int?)null), flow[0]);
        Assert.Equal(("Tutorial Completed", (int?)null), flow[1]);
        for (var match = 0; match < 3; match++)
        {
            Assert.Equal(("Match Started", (int?)match), flow[2 + 2 * match]);
            var result = flow[3 + 2 * match];
            Assert.Contains(result.Name, new[] { "Match Won", "Match Lost" });
            Assert.Equal(match, result.Level);
        }

        // The save holds the three matches.
        Fresh.Engine();
        Application.PersistentDataPath = data;
        Assert.True(AccountMgr.TryReadSave(out var account, out var error), error);
        Assert.Equal(3, account.Games);
    }
}

using System.Text.Json;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Players;

/// <summary>--autoplay --skill: a human-like model plays the player's hand instead of the autoplayer.</summary>
public class AutoplaySkillTests
{
    private static (int Frames, int Wins) Play(params string[] skill)
    {
        var (code, stdout, err) = GameExecutable.Run(["--headless", "--seed", "5", "--autoplay", "--matches", "2", "--data-dir", Fresh.TempDir(), .. skill]);
        Assert.True(code == 0, $"exit {code}: {err}");
        var json = JsonDocument.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last()).RootElement;
        Assert.Equal(2, json.GetProperty("matches").GetInt32());
        return (json.GetProperty("frames").GetInt32(), json.GetProperty("wins").GetInt32());
    }

    [Fact]
    public void Each_skill_plays_its_own_game_and_perfect_is_the_autoplayer()
    {
        var autoplayer = Play();
        Assert.Equal(autoplayer, Play("--skill", "perfect"));
        var models = new[] { "beginner", "average", "expert" }.Select(s => Play("--skill", s)).ToList();
        // Each model's game is its own, and none is the autoplayer's, which wins every match of this seed.
        Assert.Equal(2, autoplayer.Wins);
        Assert.Equal(4, models.Append(autoplayer).Select(r => r.Frames).Distinct().Count());
        Assert.True(models[0].Wins < autoplayer.Wins, "the beginner played as well as the autoplayer");
        // The same seed and skill give the same game.
        Assert.Equal(models[1], Play("--skill", "average"));
    }
}

/*
 * Records matches through the game program, replays them, and checks that the rules travel inside
 * the replay's header. A replay made under changed rules must check out with no --rules argument
 * and refuse one if given, while a replay of the default rules carries none. The last test
 * assembles a replay from encoded pieces, to get rules into a header that a recording run would
 * not be started with.
 */
using System.Text;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Rules;

/// <summary>A replay keeps the rules it was played by.</summary>
public class RulesInReplayTests
{
    private static string WriteRules(string dir, string name, string json)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_replay_keeps_the_rules_it_was_played_by_and_checks_out_by_them_alone()
    {
        var dir = Fresh.TempDir();
        // A shorter clock plays another match from the first exchange on: a check by the game's own rules would diverge.
        var rules = WriteRules(dir, "short.json", """{ "match": { "clockSeconds": 8 }, "trophies": { "lossFactor": 0 } }""");
        var replay = Path.Combine(dir, "run.flkreplay");
        var (code, _, err) = GameExecutable.Run(["--headless", "--autoplay", "--seed", "7", "--matches", "2", "--rules", rules, "--record", replay, "--data-dir", Path.Combine(dir, "data")],
            timeout: TimeSpan.FromMinutes(3));
        Assert.True(code == 0, err);

        var header = ReplayFile.Read(replay).Header;
        // Hashes of the parsed rules are compared, so the header is free to spell the same rules
        // differently from the file.
        Assert.Equal(GameRulesFile.Parse(File.ReadAllBytes(rules), out _)!.Hash, GameRulesFile.Parse(header.Rules, out _)!.Hash);

        (code, _, err) = GameExecutable.Run(["--replay", replay, "--headless"], timeout: TimeSpan.FromMinutes(3));
        Assert.True(code == 0, err);
        (code, _, err) = GameExecutable.Run(["--replay", replay, "--headless", "--rules", rules]);
        // Even the very file the replay was recorded with is refused: the argument itself is the
        // error, not a mismatch in its contents.
        Assert.Equal(2, code);
        Assert.Contains("plays by the rules the replay recorded", err);

        // A replay of the game's own rules is as it always was: no rules in its header.
        var plain = Path.Combine(dir, "plain.flkreplay");
        (code, _, err) = GameExecutable.Run(["--headless", "--autoplay", "--seed", "7", "--frames", "120", "--record", plain, "--data-dir", Path.Combine(dir, "data2")]);
        Assert.True(code == 0, err);
        Assert.Empty(ReplayFile.Read(plain).Header.Rules);
    }

    [Fact]
    public void A_replay_whose_recorded_rules_are_bad_is_refused_naming_the_key()
    {
        var dir = Fresh.TempDir();
        // File start, header and end record make up the replay, with no frames between them. The
        // header is otherwise filled in with the current game version, so the complaint should be
        // about the rules.
        var bytes = new List<byte>(ReplayFile.FileStart());
        bytes.AddRange(ReplayFile.EncodeHeader(new ReplayHeader
        {
            GameVersion = ReplayFile.GameVersion,
            Seed = 1,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Rules = Encoding.UTF8.GetBytes("""{ "match": { "clockSeconds": -4 } }"""),
        }));
        bytes.AddRange(ReplayFile.EncodeEnd(0, 0, 0));
        var path = Path.Combine(dir, "bad.flkreplay");
        File.WriteAllBytes(path, bytes.ToArray());
        var (code, _, err) = GameExecutable.Run(["--replay", path, "--headless"]);
        Assert.Equal(2, code);
        // The message must name the key by its full path and give the value found, so that a
        // reader can locate it in the JSON.
        Assert.Contains("\"match.clockSeconds\" is -4", err);
    }
}

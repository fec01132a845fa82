/*
 * Checks the reader and writer of the rules file at three levels: parsing bytes in memory, reading
 * a path on disk, and running the built programs with the file as an argument. A refusal in memory
 * or from disk is a null result with the reason in error; a program turns it into exit status 2
 * and a message on its error stream. RulesFrom is also the helper by which the other rules tests
 * make their rule sets.
 */
using System.Runtime.InteropServices;
using System.Text;
using Flickfist.Game;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Rules;

/// <summary>The rules file: what it reads, what it refuses and how it says so.</summary>
public class RulesFileTests
{
    /// <summary>
    /// Makes a named pipe and returns 0 on success. The C library is looked up at the first call,
    /// so the declaration does no harm on Windows, where the call is skipped.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    /// <summary>
    /// A refused text throws with the reader's own message, so a slip in a test's JSON shows up as
    /// its reason and not as a null further on.
    /// </summary>
    internal static GameRules RulesFrom(string json) =>
        GameRulesFile.Parse(Encoding.UTF8.GetBytes(json), out var error) ?? throw new InvalidOperationException(error);

    [Fact]
    public void The_printed_rules_read_back_as_the_games_own_and_an_empty_file_leaves_every_default()
    {
        var printed = GameRulesFile.Write(GameRules.Default);
        var back = RulesFrom(printed);
        Assert.False(back.IsCustom);
        // Writing the parsed rules again must give the same text, so no value is lost or rounded
        // on its way through the file.
        Assert.Equal(printed, GameRulesFile.Write(back));
        Assert.False(RulesFrom("{}").IsCustom);
        // The values the game always had, as floats bit for bit.
        Assert.Equal(0.175f, back.Reach);
        Assert.Equal(1.05f, back.EarningsGrowth);
        Assert.Equal([50, 80, 120, 170, 230, 300, 400, 500], back.TrophiesNeeded);
        Assert.Equal(3, back.HitsToWin);
        Assert.Equal((1.5f, 5f, 10f), (back.BotNameSpan, back.TableDivisorLow, back.TableDivisorHigh));
        Assert.Equal((100, 0.1f, 2f, 0.5f, 3f), (back.TutorialReward, back.ShotChargePerFrame, back.PerfectPowerFactor, back.PlayerShotPowerPerCharge, back.PlayerShotPowerBase));
    }

    [Fact]
    public void One_changed_key_makes_a_custom_set_whatever_the_files_layout()
    {
        var a = RulesFrom("""{ "trophies": { "lossFactor": 0 } }""");
        // This text differs from the first in spacing, in writing 0 as 0.0 and in naming a clock
        // of 30, the value it has anyway. The equal hashes show that the hash follows the
        // resulting values and not the text.
        var b = RulesFrom("{\"trophies\":{\"lossFactor\":0.0},\"match\":{\"clockSeconds\":30}}");
        Assert.True(a.IsCustom);
        Assert.Equal(0f, a.TrophyLossFactor);
        Assert.Equal(a.Hash, b.Hash);
        Assert.NotEqual(GameRules.Default.Hash, a.Hash);
    }

    /// <summary>
    /// Each row holds a file and a piece of the message it must bring. The checks on pairs of keys
    /// run against the defaults too: a low divisor of 12 alone is refused because the high one
    /// stays at 10. A key given twice is refused as not JSON, so neither value silently wins.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json at all", "not JSON" },
        { "[1, 2]", "JSON object of sections" },
        { """{ "currency": { "perFlik": 10 } }""", "unknown key \"currency.perFlik\"" },
        { """{ "shop": {} }""", "unknown section \"shop\"" },
        { """{ "match": { "clockSeconds": "30" } }""", "\"match.clockSeconds\" must be a number" },
        { """{ "match": { "clockSeconds": 0 } }""", "\"match.clockSeconds\" is 0, outside 1 to 3600" },
        { """{ "match": { "clockSeconds": 1e400 } }""", "\"match.clockSeconds\" is 1e400" },
        { """{ "currency": { "perFlick": 2.5 } }""", "\"currency.perFlick\" must be a whole number" },
        { """{ "fixedBot": { "enabled": 1 } }""", "\"fixedBot.enabled\" must be true or false" },
        { """{ "botDraw": { "statsFrom": "leagues" } }""", "\"botDraw.statsFrom\" must be \"upgrades\" or \"league\"" },
        { """{ "leagues": { "trophiesNeeded": [50, 80] } }""", "\"leagues.trophiesNeeded\" must be a list of 8" },
        { """{ "leagues": { "trophiesNeeded": [50, 80, 120, 170, 230, 300, 400, 1] } }""", "item 8 is 1, outside 2 to 5000" },
        { """{ "grades": { "reach": 0.3, "reachMax": 0.2 } }""", "\"grades.reachMax\" is below \"grades.reach\"" },
        { """{ "botTiming": { "fistDropLow": 2 } }""", "\"botTiming.fistDropHigh\" is below \"botTiming.fistDropLow\"" },
        { """{ "botTiming": { "serveWaitHigh": 61 } }""", "\"botTiming.serveWaitHigh\" is 61, outside 0 to 60" },
        { """{ "match": { "clockSeconds": 10, "clockSeconds": 20 } }""", "not JSON" },
        { """{ "prices": { "strengthGrowth": 0.5 } }""", "\"prices.strengthGrowth\" is 0.5, outside 1 to 10" },
        { """{ "match": { "hitsToWin": 0 } }""", "\"match.hitsToWin\" is 0, outside 1 to 10" },
        { """{ "match": { "hitsToWin": 11 } }""", "\"match.hitsToWin\" is 11, outside 1 to 10" },
        { """{ "match": { "hitsToWin": 2.5 } }""", "\"match.hitsToWin\" must be a whole number" },
        { """{ "currency": { "tutorialReward": -1 } }""", "\"currency.tutorialReward\" is -1, outside 0 to 1000000" },
        { """{ "botNames": { "span": 0.5 } }""", "\"botNames.span\" is 0.5, outside 1 to 1000" },
        { """{ "strength": { "shotChargePerFrame": -0.1 } }""", "\"strength.shotChargePerFrame\" is -0.1, outside 0 to 100" },
        { """{ "leagues": { "tableDivisorLow": 12 } }""", "\"leagues.tableDivisorHigh\" is below \"leagues.tableDivisorLow\"" },
        { """{ "leagues": { "tableDivisorLow": 0 } }""", "\"leagues.tableDivisorLow\" is 0, outside 0.01 to 100000" },
        // 500 trophies over 0.4, eight times over in the eighth league: a table of 10,000 to save and sort.
        { """{ "leagues": { "tableDivisorLow": 0.4 } }""", "gives league 8 (target 500) a table of up to 10000 simulated players, more than 8000" },
    };

    [Fact]
    public void The_largest_tables_the_game_always_allowed_still_play()
    {
        // Every target at its most, over the shipped divisors: 5000 / 5 × 8 is the largest table the game ever made.
        var rules = RulesFrom("""{ "leagues": { "trophiesNeeded": [5000, 5000, 5000, 5000, 5000, 5000, 5000, 5000] } }""");
        Assert.Equal(5f, rules.TableDivisorLow);
        // The limit itself is allowed: 5000 / 5 × 8 = 8000 players pass. A divisor of 4.9 gives
        // about 8163 and is refused, with the league counted from one in the message.
        Assert.Null(GameRulesFile.Parse(Encoding.UTF8.GetBytes("""{ "leagues": { "trophiesNeeded": [5000, 5000, 5000, 5000, 5000, 5000, 5000, 5000], "tableDivisorLow": 4.9 } }"""), out var error));
        Assert.Contains("league 8", error);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_rules_file_is_refused_naming_what_is_wrong(string json, string said)
    {
        Assert.Null(GameRulesFile.Parse(Encoding.UTF8.GetBytes(json), out var error));
        Assert.Contains(said, error);
    }

    [Fact]
    public void A_file_that_is_not_text_too_large_or_not_a_file_is_refused_before_it_is_parsed()
    {
        var dir = Fresh.TempDir();
        // The bytes 0xff and 0xfe cannot occur in UTF-8, so the braces around them do not help and
        // the refusal must name the encoding.
        Assert.Null(GameRulesFile.Parse([0x7b, 0xff, 0xfe, 0x7d], out var error));
        Assert.Contains("not UTF-8", error);

        var huge = Path.Combine(dir, "huge.json");
        // The padding alone is as long as the limit, so the file is surely over it. Spaces are
        // allowed there in JSON, which leaves the size as the only ground for refusal.
        File.WriteAllText(huge, "{\"match\":{\"clockSeconds\":30" + new string(' ', GameRulesFile.MaxFileBytes) + "}}");
        Assert.Null(GameRulesFile.Read(huge, out error));
        Assert.Contains("too large", error);

        // A folder's path exists but is not a file, and it gets a different message from a path
        // where nothing exists.
        Assert.Null(GameRulesFile.Read(dir, out error));
        Assert.Contains("folder", error);
        Assert.Null(GameRulesFile.Read(Path.Combine(dir, "none.json"), out error));
        Assert.Contains("no file", error);
    }

    [Fact]
    public void The_game_refuses_a_bad_rules_file_with_status_2_and_reads_a_fifo_without_waiting()
    {
        var dir = Fresh.TempDir();
        var bad = Path.Combine(dir, "bad.json");
        File.WriteAllText(bad, """{ "upgrades": { "strength": 1 } }""");
        // Run gives back the exit status, the standard output and the error stream, in that order.
        // The data folder is named but not created beforehand, so its absence afterwards shows
        // that the rules are checked first.
        var (code, _, err) = GameExecutable.Run(["--rules", bad, "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "data")]);
        Assert.Equal(2, code);
        Assert.Contains("unknown section \"upgrades\"", err);
        Assert.Contains("--print-rules", err);
        Assert.Contains("Usage:", err);
        // Refused before the data folder was touched.
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));

        if (!OperatingSystem.IsWindows())
        {
            // Opening a pipe for reading normally waits until someone writes to it, and nobody
            // does here. The game therefore has to see what kind of file it is before it reads,
            // and the 30-second timeout keeps a hang from blocking the test run.
            var fifo = Path.Combine(dir, "rules.fifo");
            // C# has no octal literals, so the mode is parsed from text in base 8: 600 lets the
            // owner read and write.
            Assert.Equal(0, MakeFifo(fifo, Convert.ToUInt32("600", 8)));
            (code, _, err) = GameExecutable.Run(["--rules", fifo, "--headless", "--frames", "1"], timeout: TimeSpan.FromSeconds(30));
            Assert.Equal(2, code);
            Assert.Contains("not a regular file", err);
        }

        (code, _, err) = GameExecutable.Run(["--simulate", "1", "--out", Path.Combine(dir, "lab"), "--rules", bad], program: GameExecutable.Lab);
        // The simulation program must refuse the same file with the same status and reason as the
        // game.
        Assert.Equal(2, code);
        Assert.Contains("unknown section \"upgrades\"", err);
    }

    [Fact]
    public void Print_rules_writes_the_file_the_game_plays_by_without_rules()
    {
        var (code, stdout, _) = GameExecutable.Run(["--print-rules"]);
        Assert.Equal(0, code);
        // The output must match the writer's text exactly, with no extra line around it, so it can
        // be saved and used as a rules file as it stands.
        Assert.Equal(GameRulesFile.Write(GameRules.Default), stdout);
    }
}

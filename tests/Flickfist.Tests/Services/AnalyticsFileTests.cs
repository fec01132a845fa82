/*
 * Checks the analytics file that LocalSocialSdk writes when game code calls SdkMgr.LogEvent: one
 * JSON object per line, in order, appended across runs and readable at once. Each test loads a
 * game first, because that sets up the services and the data folder, then logs events and parses
 * the file again through ReadLines. The last test blocks the file and checks that events are
 * counted as dropped while the game keeps running.
 */
using System.Globalization;
using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

public class AnalyticsFileTests
{
    /// <summary>
    /// Worked out on each use, so it follows the data folder in force at that moment.
    /// </summary>
    private static string AnalyticsPath => Path.Combine(Application.PersistentDataPath, LocalSocialSdk.FileName);

    /// <summary>
    /// Parses each line by itself, so an event spread over two lines, or two events on one, makes
    /// the parse throw.
    /// </summary>
    private static List<JsonElement> ReadLines()
    {
        var result = new List<JsonElement>();
        foreach (var line in File.ReadAllLines(AnalyticsPath))
        {
            using var doc = JsonDocument.Parse(line);
            // The clone outlives the document. An element of a disposed JsonDocument throws when
            // it is read.
            result.Add(doc.RootElement.Clone());
        }
        return result;
    }

    [Fact]
    public void The_file_holds_exactly_the_logged_events_in_order_one_json_object_per_line()
    {
        Fresh.Game();
        var before = DateTime.UtcNow;
        SdkMgr.LogEvent("Tutorial Started");
        SdkMgr.LogEvent("Match Won", new Dictionary<string, object> { ["fb_level"] = 4 });
        SdkMgr.LogEvent("Strength Upgrade Purchased", new Dictionary<string, object> { ["fb_level"] = 2 });
        // Quotes, a backslash and a line break all have to be escaped: a raw break would split
        // this event over two lines.
        SdkMgr.LogEvent("Odd \"name\"\nwith a line break", new Dictionary<string, object> { ["text"] = "a \"b\" \\ c", ["n"] = -7 });
        var after = DateTime.UtcNow;

        var text = File.ReadAllText(AnalyticsPath);
        // The last line is terminated too, so the next event appended starts on a line of its own.
        Assert.EndsWith("\n", text);
        var lines = ReadLines();
        Assert.Equal(4, lines.Count);
        Assert.Equal(new[] { "Tutorial Started", "Match Won", "Strength Upgrade Purchased", "Odd \"name\"\nwith a line break" },
            lines.Select(l => l.GetProperty("event").GetString()));
        foreach (var line in lines)
        {
            // Compared as a sequence, so the order of the properties counts as well as their
            // names.
            Assert.Equal(new[] { "time", "event", "parameters" }, line.EnumerateObject().Select(p => p.Name));
            // RoundtripKind keeps a UTC time as UTC; by default Parse would convert it to local
            // time and the Kind check would fail.
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, before.AddSeconds(-1), after.AddSeconds(1));
            Assert.Equal(JsonValueKind.Object, line.GetProperty("parameters").ValueKind);
        }
        // An event logged without parameters still gets an object, an empty one, rather than null
        // or no property.
        Assert.Empty(lines[0].GetProperty("parameters").EnumerateObject());
        var won = lines[1].GetProperty("parameters");
        Assert.Equal(JsonValueKind.Number, won.GetProperty("fb_level").ValueKind);
        Assert.Equal(4, won.GetProperty("fb_level").GetInt32());
        var odd = lines[3].GetProperty("parameters");
        Assert.Equal("a \"b\" \\ c", odd.GetProperty("text").GetString());
        Assert.Equal(-7, odd.GetProperty("n").GetInt32());
    }

    [Fact]
    public void A_match_started_by_the_toss_lands_in_the_file_with_its_level()
    {
        var m = MatchScene.Load();
        // The number of games is what the event must report as its level.
        AccountMgr.AccountData.Games = 3;
        m.Gm.ChangeState(States.CoinFlip);
        // Lands the coin by calling its collision handler, with no physics frames. Single then
        // requires the whole toss to have logged just one event.
        m.Refs.Coins.Flip.OnCollisionEnter(MatchScene.ContactWith(m.Ground));
        var line = Assert.Single(ReadLines());
        Assert.Equal("Match Started", line.GetProperty("event").GetString());
        Assert.Equal(3, line.GetProperty("parameters").GetProperty("fb_level").GetInt32());
    }

    [Fact]
    public void A_later_run_appends_to_the_earlier_runs_events()
    {
        var data = Fresh.TempDir();
        Fresh.Game(dataDir: data);
        SdkMgr.LogEvent("Tutorial Started");
        // A new process: fresh services, the same data folder.
        Fresh.Game(dataDir: data);
        // Opening the file in the second run must keep the first run's line; truncating it would
        // leave only this event.
        SdkMgr.LogEvent("Tutorial Completed");
        Assert.Equal(new[] { "Tutorial Started", "Tutorial Completed" }, ReadLines().Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_logged()
    {
        Fresh.Game();
        SdkMgr.LogEvent("Match Lost", new Dictionary<string, object> { ["fb_level"] = 0 });
        // Read through a separate handle while the SDK keeps its own open.
        using var reader = new StreamReader(new FileStream(AnalyticsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Nothing in the test closes or flushes the writer first, so the text is found only if
        // LogEvent itself pushes it out.
        Assert.Contains("\"Match Lost\"", reader.ReadToEnd());
    }

    [Fact]
    public void An_unwritable_file_fails_the_social_init_and_the_game_goes_on()
    {
        var data = Fresh.TempDir();
        // A folder where the file should be: no user, root or not, can open it for writing.
        Directory.CreateDirectory(Path.Combine(data, LocalSocialSdk.FileName));
        // Capturing starts before the load, because the failed initialisation is reported while
        // the game starts.
        using var log = new Fresh.LogCapture();
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(dataDir: data);
        TutorialMgr.ActivateTutorial = false;
        Assert.Equal(1, log.Count("Failed to Initialize the Facebook SDK"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Analytics cannot be written to "));
        Assert.False(OutsideServices.Social.IsInitialized);

        // Logging after the failed start must not throw. The event is lost, and EventsDropped goes
        // to 1 for it.
        SdkMgr.LogEvent("Match Started", new Dictionary<string, object> { ["fb_level"] = 0 });
        host.Run(10);
        Assert.Equal(States.Menu, GameMgr.Instance!.CurrentStage);
        Assert.Equal(1, ((LocalSocialSdk)OutsideServices.Social).EventsDropped);
        // The obstacle must still be there: the SDK may not clear the folder away to make room for
        // its file.
        Assert.True(Directory.Exists(Path.Combine(data, LocalSocialSdk.FileName)));
    }
}

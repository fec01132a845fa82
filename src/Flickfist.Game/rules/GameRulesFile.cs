/*
 * Turns JSON text into a rule set and a rule set back into text, both driven by one table,
 * Entries, whose rows pair a key with its range and its accessors. Reading goes from Read to
 * Parse, which fills a copy of the default set through Apply and Value, then weighs keys against
 * one another in CheckTogether; the set is handed out when none of them reports a problem. These
 * helpers report by return value: null means accepted, a string is the text for the user. Write
 * walks the same table, and HashOf hashes what Write prints, so a change to the table or the
 * layout also changes the identity of rule sets.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The rules file: JSON, one object of sections, each key a number of <see cref="GameRules"/>. Every key
/// may be left out (it keeps its default); a key the game does not know, a value of the wrong type or out
/// of its range refuses the whole file, naming the key, so a typo never plays as the default.
/// </summary>
public static class GameRulesFile
{
    /// <summary>A rules file is a page of numbers; anything this long is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Decides how Value reads a key, how Write prints it, and which boxed type passes between
    /// them: float, int, bool, BotStatsSource or int[]. A new kind needs its own arm in both
    /// switches, since Value's default arm reads a float and Write's last arm casts to int[].
    /// </summary>
    private enum Kind { Float, Int, Bool, Source, IntPerLeague }

    /// <summary>
    /// One row of the table. Min and Max are both allowed values; for a per-league list they bound
    /// each item, and for Bool and Source they are not looked at. Meaning is added in brackets to
    /// an error about the key, and an empty one leaves the brackets out. Get and Set pass the value
    /// boxed, so rows of different types fit in one array.
    /// </summary>
    private sealed record Entry(string Section, string Name, Kind Kind, double Min, double Max, string Meaning,
        Func<GameRules, object> Get, Action<GameRules, object> Set)
    {
        /// <summary>
        /// The dotted form error messages use, such as match.clockSeconds, because a bare name can
        /// occur in several sections ("base" is in both currency and trophies).
        /// </summary>
        public string Key => Section + "." + Name;
    }

    /// <summary>
    /// Wraps typed accessors into the boxed ones of a row. The cast in the setter is an unboxing,
    /// which takes exactly a float: a boxed double would throw InvalidCastException, so Value has
    /// to box the single-precision number.
    /// </summary>
    private static Entry F(string section, string name, double min, double max, string meaning, Func<GameRules, float> get, Action<GameRules, float> set) =>
        new(section, name, Kind.Float, min, max, meaning, r => get(r), (r, v) => set(r, (float)v));

    /// <summary>
    /// The same wrapping for whole numbers; the setter unboxes exactly an int, which is what
    /// Value's Int arm supplies.
    /// </summary>
    private static Entry I(string section, string name, double min, double max, string meaning, Func<GameRules, int> get, Action<GameRules, int> set) =>
        new(section, name, Kind.Int, min, max, meaning, r => get(r), (r, v) => set(r, (int)v));

    /// <summary>
    /// The same wrapping for a list with one number per league. Neither accessor copies: Get hands
    /// out the rule set's own array and Set keeps the one it is given, so Value allocates a new
    /// array for each key it reads.
    /// </summary>
    private static Entry L(string section, string name, double min, double max, string meaning, Func<GameRules, int[]> get, Action<GameRules, int[]> set) =>
        new(section, name, Kind.IntPerLeague, min, max, meaning, r => get(r), (r, v) => set(r, (int[])v));

    /// <summary>
    /// The table that reading, checking and printing share. A rule without a row here cannot be set
    /// from a file, is not printed and does not affect the hash, so two sets differing in that rule
    /// alone would count as equal. Row order is print order, so moving, renaming or adding a row
    /// changes the hash of the sets, the default one included. Ranges are applied when a file is
    /// read; code that assigns a property directly does not pass through them.
    /// </summary>
    private static readonly Entry[] Entries =
    [
        F("match", "clockSeconds", 1, 3600, "the match clock at the start, in seconds; it runs only while the coin is in play", r => r.ClockSeconds, (r, v) => r.ClockSeconds = v),
        // At most 10: the HUD draws a marker for each, in two rows of five at the most.
        I("match", "hitsToWin", 1, MostHitsToWin, "the hand struck this many times loses the match at once; the HUD draws a marker for each", r => r.HitsToWin, (r, v) => r.HitsToWin = v),

        F("currency", "base", 0, 1_000_000, "currency for a match before its flicks", r => r.CurrencyBase, (r, v) => r.CurrencyBase = v),
        I("currency", "perFlick", 0, 100_000, "currency for each good flick", r => r.CurrencyPerFlick, (r, v) => r.CurrencyPerFlick = v),
        I("currency", "perPerfectFlick", 0, 100_000, "currency for each perfect flick", r => r.CurrencyPerPerfect, (r, v) => r.CurrencyPerPerfect = v),
        F("currency", "winFactor", 0, 100, "a won match's currency is the lost one's times this", r => r.CurrencyWinFactor, (r, v) => r.CurrencyWinFactor = v),
        F("currency", "earningsDivisor", 1, 1_000_000, "each Earnings level adds 1/this of the match's currency", r => r.EarningsDivisor, (r, v) => r.EarningsDivisor = v),
        I("currency", "tutorialReward", 0, 1_000_000, "paid once, for finishing the tutorial: a new account's first currency", r => r.TutorialReward, (r, v) => r.TutorialReward = v),

        F("trophies", "base", 0, 10_000, "trophies for a won match before its flicks", r => r.TrophyBase, (r, v) => r.TrophyBase = v),
        I("trophies", "perFlick", 0, 1_000, "trophies for each good flick", r => r.TrophiesPerFlick, (r, v) => r.TrophiesPerFlick = v),
        I("trophies", "perPerfectFlick", 0, 1_000, "trophies for each perfect flick", r => r.TrophiesPerPerfect, (r, v) => r.TrophiesPerPerfect = v),
        F("trophies", "lossFactor", 0, 1, "a lost match's trophies are the won one's times this (0: a loss pays none)", r => r.TrophyLossFactor, (r, v) => r.TrophyLossFactor = v),

        I("newcomerBot", "strength", 0, 1_000, "the bot met with no trophies", r => r.NewcomerStrength, (r, v) => r.NewcomerStrength = v),
        I("newcomerBot", "accuracy", 0, 1_000, "", r => r.NewcomerAccuracy, (r, v) => r.NewcomerAccuracy = v),
        I("newcomerBot", "wins", 0, 1_000_000, "", r => r.NewcomerWins, (r, v) => r.NewcomerWins = v),

        new("fixedBot", "enabled", Kind.Bool, 0, 1, "false: the match after 'games' finished ones draws its bot as any other", r => r.FixedOpponent, (r, v) => r.FixedOpponent = (bool)v),
        I("fixedBot", "games", 0, 1_000_000, "the fixed bot is met with exactly this many matches finished", r => r.FixedOpponentGames, (r, v) => r.FixedOpponentGames = v),
        I("fixedBot", "strength", 0, 1_000, "", r => r.FixedOpponentStrength, (r, v) => r.FixedOpponentStrength = v),
        I("fixedBot", "accuracy", 0, 1_000, "", r => r.FixedOpponentAccuracy, (r, v) => r.FixedOpponentAccuracy = v),
        I("fixedBot", "wins", 0, 1_000_000, "", r => r.FixedOpponentWins, (r, v) => r.FixedOpponentWins = v),

        new("botDraw", "statsFrom", Kind.Source, 0, 0, "\"upgrades\": around the player's own levels; \"league\": around the league's levels below", r => r.BotStatsFrom, (r, v) => r.BotStatsFrom = (BotStatsSource)v),
        F("botDraw", "low", 0, 100, "a stat is drawn from round(v × low) up to, not including, round(v × high)", r => r.BotDrawLow, (r, v) => r.BotDrawLow = v),
        F("botDraw", "high", 0, 100, "", r => r.BotDrawHigh, (r, v) => r.BotDrawHigh = v),
        L("botDraw", "leagueStrength", 0, 1_000, "with statsFrom \"league\": the Strength drawn around in each league", r => r.LeagueBotStrength, (r, v) => r.LeagueBotStrength = v),
        L("botDraw", "leagueAccuracy", 0, 1_000, "with statsFrom \"league\": the Accuracy drawn around in each league", r => r.LeagueBotAccuracy, (r, v) => r.LeagueBotAccuracy = v),

        F("botNames", "span", 1, 1_000, "a bot's name is drawn at a place from 0 to the name list's length times this: in the list, that name; past it, a made-up one (1.5: about one in three made up)", r => r.BotNameSpan, (r, v) => r.BotNameSpan = v),

        F("botHand", "badFlickChance", 0, 1, "the chance a return fails at Accuracy 0", r => r.BotBadFlickChance, (r, v) => r.BotBadFlickChance = v),
        F("botHand", "badFlickPerAccuracy", 0, 100, "each Accuracy point takes this many hundredths off it", r => r.BotBadFlickPerAccuracy, (r, v) => r.BotBadFlickPerAccuracy = v),
        F("botHand", "badFlickIncrease", 0, 1, "added to the chance after every return, at Accuracy 0", r => r.BotBadFlickIncrease, (r, v) => r.BotBadFlickIncrease = v),
        F("botHand", "badFlickIncreasePerAccuracy", 0, 100, "each Accuracy point takes this many hundredths off the increase", r => r.BotBadFlickIncreasePerAccuracy, (r, v) => r.BotBadFlickIncreasePerAccuracy = v),
        F("botHand", "badFlickIncreaseMin", 0, 1, "the increase never falls below this", r => r.BotBadFlickIncreaseMin, (r, v) => r.BotBadFlickIncreaseMin = v),
        F("botHand", "flickCharge", 0, 1, "the bot's flick power gained a frame at Strength 0", r => r.BotFlickCharge, (r, v) => r.BotFlickCharge = v),
        F("botHand", "strengthDivisor", 1, 1_000_000, "each Strength point adds 1/this to it, and again after every return", r => r.BotStrengthDivisor, (r, v) => r.BotStrengthDivisor = v),

        F("botTiming", "serveWaitLow", 0, 60, "the bot's opening flick waits a random time from low up to high, in seconds", r => r.BotServeWaitLow, (r, v) => r.BotServeWaitLow = v),
        F("botTiming", "serveWaitHigh", 0, 60, "", r => r.BotServeWaitHigh, (r, v) => r.BotServeWaitHigh = v),
        F("botTiming", "shotWindUpLow", 0, 60, "the bot winds its shot up for a random time from low up to high, in seconds", r => r.BotShotWindUpLow, (r, v) => r.BotShotWindUpLow = v),
        F("botTiming", "shotWindUpHigh", 0, 60, "", r => r.BotShotWindUpHigh, (r, v) => r.BotShotWindUpHigh = v),
        F("botTiming", "shotPowerLow", 0, 100, "the bot's shot power is its wind-up times a random factor from low up to high, plus shotPowerBase", r => r.BotShotPowerLow, (r, v) => r.BotShotPowerLow = v),
        F("botTiming", "shotPowerHigh", 0, 100, "", r => r.BotShotPowerHigh, (r, v) => r.BotShotPowerHigh = v),
        F("botTiming", "shotPowerBase", 0, 1_000, "", r => r.BotShotPowerBase, (r, v) => r.BotShotPowerBase = v),
        F("botTiming", "fistDropLow", 0, 60, "a beaten bot puts its fist down after a random time from low up to high, in seconds", r => r.BotFistDropLow, (r, v) => r.BotFistDropLow = v),
        F("botTiming", "fistDropHigh", 0, 60, "", r => r.BotFistDropHigh, (r, v) => r.BotFistDropHigh = v),

        F("prices", "strengthBase", 1, 1_000_000, "the first Strength level's price", r => r.StrengthBasePrice, (r, v) => r.StrengthBasePrice = v),
        F("prices", "strengthGrowth", 1, 10, "each level's price is the last one's times this", r => r.StrengthGrowth, (r, v) => r.StrengthGrowth = v),
        F("prices", "accuracyBase", 1, 1_000_000, "", r => r.AccuracyBasePrice, (r, v) => r.AccuracyBasePrice = v),
        F("prices", "accuracyGrowth", 1, 10, "", r => r.AccuracyGrowth, (r, v) => r.AccuracyGrowth = v),
        F("prices", "earningsBase", 1, 1_000_000, "", r => r.EarningsBasePrice, (r, v) => r.EarningsBasePrice = v),
        F("prices", "earningsGrowth", 1, 10, "", r => r.EarningsGrowth, (r, v) => r.EarningsGrowth = v),

        F("strength", "flickCharge", 0, 1, "the player's flick power gained a frame at Strength 0", r => r.FlickCharge, (r, v) => r.FlickCharge = v),
        F("strength", "chargeDivisor", 1, 1_000_000, "each Strength level adds 1/this to it, and again after every struck flick", r => r.StrengthChargeDivisor, (r, v) => r.StrengthChargeDivisor = v),
        F("strength", "shotPowerPerLevel", 0, 100, "the most a held shot gains, per Strength level", r => r.ShotPowerPerStrength, (r, v) => r.ShotPowerPerStrength = v),
        F("strength", "shotChargePerFrame", 0, 100, "a held shot gains this much a frame, up to its most", r => r.ShotChargePerFrame, (r, v) => r.ShotChargePerFrame = v),

        F("grades", "reach", 0.01, 1, "the farthest the coin may sit from the fingertip and still be touched, at Accuracy 0", r => r.Reach, (r, v) => r.Reach = v),
        F("grades", "reachMax", 0.01, 1, "the reach never grows past this", r => r.ReachMax, (r, v) => r.ReachMax = v),
        F("grades", "reachAccuracyDivisor", 1, 1_000_000, "each Accuracy level adds 1/this to the reach", r => r.ReachAccuracyDivisor, (r, v) => r.ReachAccuracyDivisor = v),
        F("grades", "missEdge", -1, 1, "a flick with the coin's offset above this crashes it, at Accuracy 0", r => r.MissEdge, (r, v) => r.MissEdge = v),
        F("grades", "missAccuracyDivisor", 1, 1_000_000, "each Accuracy level moves the miss edge by 1/this", r => r.MissAccuracyDivisor, (r, v) => r.MissAccuracyDivisor = v),
        F("grades", "perfectEdge", -1, 1, "a flick with the offset at or below this is perfect, at Accuracy 0", r => r.PerfectEdge, (r, v) => r.PerfectEdge = v),
        F("grades", "perfectAccuracyDivisor", 1, 1_000_000, "each Accuracy level moves the perfect edge by 1/this", r => r.PerfectAccuracyDivisor, (r, v) => r.PerfectAccuracyDivisor = v),
        F("grades", "hitSpotAccuracyDivisor", 1, 10_000_000, "each Accuracy level widens the fingertip's hit spot by 1/this", r => r.HitSpotAccuracyDivisor, (r, v) => r.HitSpotAccuracyDivisor = v),
        F("grades", "perfectPowerFactor", 0, 100, "a perfect flick strikes the coin this many times as hard as a good one", r => r.PerfectPowerFactor, (r, v) => r.PerfectPowerFactor = v),

        F("shots", "spread", 0, 1, "a shot at Accuracy 0 goes up to this far sideways, either way", r => r.ShotSpread, (r, v) => r.ShotSpread = v),
        F("shots", "spreadAccuracyDivisor", 1, 1_000_000, "each Accuracy level (the player's, or the bot's stat) takes 1/this off the spread", r => r.ShotSpreadAccuracyDivisor, (r, v) => r.ShotSpreadAccuracyDivisor = v),
        F("shots", "damageRandom", 0, 1_000, "a hit's damage: a random 0 to this, plus the shooter's Strength, plus its charge", r => r.ShotDamageRandom, (r, v) => r.ShotDamageRandom = v),
        F("shots", "botChargePerStrength", 0, 100, "the bot's charge is a random 0 to its Strength times this", r => r.BotShotExtraPerStrength, (r, v) => r.BotShotExtraPerStrength = v),
        F("shots", "playerPowerPerCharge", 0, 100, "the player's shot power is its charge times this, plus playerPowerBase", r => r.PlayerShotPowerPerCharge, (r, v) => r.PlayerShotPowerPerCharge = v),
        F("shots", "playerPowerBase", 0, 1_000, "", r => r.PlayerShotPowerBase, (r, v) => r.PlayerShotPowerBase = v),

        // At least 2: a league's simulated players hold 1 to target − 2 trophies. How many of them a
        // table holds, with the divisors below, is checked together.
        L("leagues", "trophiesNeeded", 2, 5_000, "trophies that raise the player out of each league, first league first", r => r.TrophiesNeeded, (r, v) => r.TrophiesNeeded = v),
        F("leagues", "tableDivisorLow", 0.01, 100_000, "a league's table holds round(target / d × league number) simulated players, d drawn from low to high", r => r.TableDivisorLow, (r, v) => r.TableDivisorLow = v),
        F("leagues", "tableDivisorHigh", 0.01, 100_000, "", r => r.TableDivisorHigh, (r, v) => r.TableDivisorHigh = v),
    ];

    /// <summary>The most hits a match may be played to: the HUD lays out no more markers than this.</summary>
    public const int MostHitsToWin = 10;

    /// <summary>
    /// The most simulated players a league's table may hold: what the game's own limits always allowed (a
    /// target of 5000 over a divisor of 5, in the eighth league). The table is saved with the account and
    /// sorted after every match.
    /// </summary>
    public const int MostTablePlayers = 8_000;

    /// <summary>How many leagues a per-league list holds: the league table's length.</summary>
    public static int LeagueCount => GameRules.Default.TrophiesNeeded.Length;

    /// <summary>Reads the rules file at <paramref name="path"/>; null and the reason, naming the key at fault, when it cannot be played.</summary>
    public static GameRules? Read(string path, out string error)
    {
        // The size limit goes to the reader, so a file over MaxFileBytes ends here and never
        // reaches the JSON parser. Errors about the file itself name its path; errors from Parse
        // concern the content and do not.
        switch (FileRead.ReadAll(path, MaxFileBytes, out var bytes, out var reason))
        {
            case ReadOutcome.Read:
                return Parse(bytes, out error);
            case ReadOutcome.TooLarge:
                error = $"the rules file '{path}' is too large: {reason}";
                return null;
            // Catches whatever outcome is neither a full read nor an oversized file, so a set
            // comes back solely by way of Parse.
            default:
                error = $"the rules file '{path}' cannot be read: {reason}";
                return null;
        }
    }

    /// <summary>Reads a rules file's bytes; null and the reason when they are not a set of rules.</summary>
    public static GameRules? Parse(ReadOnlySpan<byte> bytes, out string error)
    {
        // An editor may put a byte order mark in front of the text. U+FEFF takes three bytes in
        // UTF-8, hence the slice from 3; left in place, it would make the JSON parser reject the
        // first byte.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        // Checked before parsing because the JSON parser can accept bad bytes inside a string and
        // throw InvalidOperationException later, when the name or string is fetched. The catch
        // below handles JsonException alone.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            error = "the rules file is not UTF-8 text";
            return null;
        }
        JsonDocument doc;
        try
        {
            // The document keeps reading from its buffer after this call, which a span cannot
            // promise, hence the array. With duplicates disallowed, a key given twice raises
            // JsonException instead of one value silently winning. A valid file nests three levels
            // at the most (root, section, per-league list), so the depth limit of 8 stops nothing
            // legitimate.
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowDuplicateProperties = false, MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            error = "the rules file is not JSON: " + e.Message;
            return null;
        }
        // Apply must finish before the document is disposed, since its elements read from it. The
        // rules hold plain numbers and new arrays by then, so nothing in the returned set depends
        // on the document.
        using (doc)
        {
            // A copy, because Default is shared and the setters below write in place. It is also
            // what gives a key left out of the file its default: an empty object {} yields a set
            // equal to the shipped one, with the same hash.
            var rules = GameRules.Default.Copy();
            // The order matters: CheckTogether runs when Apply found nothing wrong, so it can rely
            // on the single-key ranges, such as a table divisor that is at least 0.01 and never
            // zero. One problem is reported at a time.
            error = Apply(rules, doc.RootElement) ?? CheckTogether(rules) ?? "";
            // A set that failed may already hold some of the file's values, so it is dropped here
            // and never handed out half filled.
            return error.Length == 0 ? rules : null;
        }
    }

    /// <summary>
    /// Writes the file's values into the rules as it goes and stops at the first problem, returning
    /// its text; null means that all were taken. After a failure the rules are partly changed and
    /// the caller must discard them. Names are matched exactly, including upper and lower case.
    /// </summary>
    private static string? Apply(GameRules rules, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return "the rules file must hold a JSON object of sections";
        foreach (var section in root.EnumerateObject())
        {
            // The name is checked before the shape of its value, so a misspelt section is reported
            // as unknown, with the valid names listed, whatever it contains. An empty section is
            // accepted and changes nothing.
            if (!Entries.Any(e => e.Section == section.Name))
                return $"unknown section \"{Printable(section.Name)}\" (the sections are {string.Join(", ", Entries.Select(e => e.Section).Distinct())})";
            if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" must be an object of rules";
            foreach (var p in section.Value.EnumerateObject())
            {
                // Both parts have to match, since names such as "strength" and "accuracy" belong
                // to more than one section.
                var entry = Array.Find(Entries, e => e.Section == section.Name && e.Name == p.Name);
                if (entry == null)
                    return $"unknown key \"{section.Name}.{Printable(p.Name)}\" (\"{section.Name}\" has {string.Join(", ", Entries.Where(e => e.Section == section.Name).Select(e => e.Name))})";
                var problem = Value(entry, p.Value, out var value);
                // With "clockSeconds": 0 the result reads: "match.clockSeconds" is 0, outside 1 to
                // 3600, followed by the row's meaning in brackets.
                if (problem != null) return $"\"{entry.Key}\" {problem}" + (entry.Meaning.Length > 0 ? $" ({entry.Meaning})" : "");
                // The value is not null here: each path through Value that returns no problem has
                // assigned it first, with the boxed type this row's setter unboxes.
                entry.Set(rules, value!);
            }
        }
        return null;
    }

    /// <summary>
    /// Checks one JSON value against its row. On success it returns null and leaves the boxed value
    /// in the out parameter; otherwise it returns the end of a sentence that Apply starts with the
    /// key. A JSON null matches no kind and is refused, so a key goes back to its default by being
    /// left out. Messages use the invariant culture, so numbers look as they do in the file.
    /// </summary>
    private static string? Value(Entry e, JsonElement v, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        switch (e.Kind)
        {
            case Kind.Bool:
                // The JSON literals alone count: 1, 0 and "true" in quotes are refused.
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "must be true or false";
                value = v.GetBoolean();
                return null;
            case Kind.Source:
                // GetString throws on a number or an object, so the type is looked at first;
                // anything that is not a string becomes null and falls through to the error below.
                var name = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (name is "upgrades") value = BotStatsSource.Upgrades;
                else if (name is "league") value = BotStatsSource.League;
                else return "must be \"upgrades\" or \"league\"";
                return null;
            case Kind.IntPerLeague:
                // The type test comes first because GetArrayLength throws on anything but an
                // array. Requiring the exact length also keeps the index below within the list.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != LeagueCount)
                    return string.Create(inv, $"must be a list of {LeagueCount} whole numbers, one for each league");
                var list = new int[LeagueCount];
                var i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // TryGetInt32 returns false for a fraction or a number too large for an int,
                    // but throws on a value that is not a number, hence the test before it. Items
                    // are counted from 1 in messages: a bad third entry is "item 3".
                    if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out list[i]))
                        return string.Create(inv, $"must be a list of whole numbers; item {i + 1} is not one");
                    if (list[i] < e.Min || list[i] > e.Max)
                        return string.Create(inv, $"item {i + 1} is {list[i]}, outside {e.Min} to {e.Max}");
                    i++;
                }
                value = list;
                return null;
            case Kind.Int:
                if (v.ValueKind != JsonValueKind.Number) return "must be a whole number";
                // Fails for 2.5 and for 3000000000, which is past the 32-bit range. The raw text
                // is quoted because there is no int to show.
                if (!v.TryGetInt32(out var n)) return string.Create(inv, $"must be a whole number from {e.Min} to {e.Max}, got {v.GetRawText()}");
                if (n < e.Min || n > e.Max) return string.Create(inv, $"is {n}, outside {e.Min} to {e.Max}");
                value = n;
                return null;
            default:
                if (v.ValueKind != JsonValueKind.Number) return "must be a number";
                // Read straight to single precision: "0.175" must give the float the game always had.
                if (!v.TryGetDouble(out var d) || !double.IsFinite(d) || d < e.Min || d > e.Max || !v.TryGetSingle(out var f))
                    return string.Create(inv, $"is {v.GetRawText()}, outside {e.Min} to {e.Max}");
                value = f;
                return null;
        }
    }

    /// <summary>What no single key can say wrong alone.</summary>
    private static string? CheckTogether(GameRules r)
    {
        // Compares the finished set, defaults included, so one key in a file can clash with one it
        // does not mention: "reach": 0.3 alone is refused, as reachMax is still 0.2. Equal values
        // pass, here and in the pairs below.
        if (r.ReachMax < r.Reach) return "\"grades.reachMax\" is below \"grades.reach\"";
        if (r.BotDrawHigh < r.BotDrawLow) return "\"botDraw.high\" is below \"botDraw.low\"";
        // The pairs share one message, and the name is the common stem of both keys: serveWait
        // gives botTiming.serveWaitHigh and botTiming.serveWaitLow. A new low and high pair in
        // botTiming needs a line here.
        foreach (var (high, low, name) in new[]
                 {
                     (r.BotServeWaitHigh, r.BotServeWaitLow, "serveWait"), (r.BotShotWindUpHigh, r.BotShotWindUpLow, "shotWindUp"),
                     (r.BotShotPowerHigh, r.BotShotPowerLow, "shotPower"), (r.BotFistDropHigh, r.BotFistDropLow, "fistDrop"),
                 })
            if (high < low) return $"\"botTiming.{name}High\" is below \"botTiming.{name}Low\"";
        // Comes before the loop because the loop takes the low divisor as the one that gives the
        // largest table, which holds when high is not below low.
        if (r.TableDivisorHigh < r.TableDivisorLow) return "\"leagues.tableDivisorHigh\" is below \"leagues.tableDivisorLow\"";
        // Tests each league, since a later one multiplies its target by a higher number. By
        // default the eighth gives 500 / 5 × 8 = 800 players. A target of 5000 over 5 gives
        // exactly 8000 there, which still passes. Within the key ranges the result stays at or
        // below 5000 / 0.01 × 8 = 4,000,000, which fits an int.
        for (var league = 0; league < r.TrophiesNeeded.Length; league++)
        {
            // The most the draw can give: the lowest divisor, rounded as the table rounds it.
            var most = MathEx.RoundToInt(r.TrophiesNeeded[league] / r.TableDivisorLow * (league + 1));
            if (most > MostTablePlayers)
                return string.Create(CultureInfo.InvariantCulture,
                    $"\"leagues.tableDivisorLow\" {r.TableDivisorLow} gives league {league + 1} (target {r.TrophiesNeeded[league]}) a table of up to {most} simulated players, more than {MostTablePlayers}");
        }
        return null;
    }

    /// <summary>
    /// Prepares a name taken from the file for an error message. One longer than 40 characters is
    /// cut to its first 40 plus an ellipsis, so a huge key cannot flood the message; a shorter one
    /// has its quotes escaped, so they do not look like the quotes around it.
    /// </summary>
    private static string Printable(string name) => name.Length > 40 ? name[..40] + "…" : name.Replace("\"", "\\\"");

    /// <summary>The rules as a file, every key with its value and what it means; the default set is what <c>--print-rules</c> shows.</summary>
    public static string Write(GameRules rules)
    {
        // The text is hashed as well as shown, so it must not vary by machine: numbers use the
        // invariant culture, and lines end in a plain \n instead of the platform's line ending.
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n");
        // Sections come out in the order they first appear in the table, and a section's rows are
        // gathered even if they do not stand together there.
        var sections = Entries.Select(e => e.Section).Distinct().ToList();
        for (var s = 0; s < sections.Count; s++)
        {
            sb.Append("  \"").Append(sections[s]).Append("\": {\n");
            var keys = Entries.Where(e => e.Section == sections[s]).ToList();
            for (var k = 0; k < keys.Count; k++)
            {
                var e = keys[k];
                var value = e.Get(rules);
                // The "R" format writes a float so that it reads back as the same float (0.175f
                // prints as 0.175), so a printed set can be parsed again without drift. The casts
                // unbox, so each must name the exact type the row's getter boxed.
                var text = e.Kind switch
                {
                    Kind.Float => ((float)value).ToString("R", inv),
                    Kind.Int => ((int)value).ToString(inv),
                    Kind.Bool => (bool)value ? "true" : "false",
                    Kind.Source => (BotStatsSource)value == BotStatsSource.League ? "\"league\"" : "\"upgrades\"",
                    _ => "[" + string.Join(", ", ((int[])value).Select(x => x.ToString(inv))) + "]",
                };
                sb.Append("    \"").Append(e.Name).Append("\": ").Append(text);
                // No comma after the last key, nor after the last section below: Parse uses the
                // strict JSON rules and would refuse a printed file with a trailing comma.
                if (k < keys.Count - 1) sb.Append(',');
                sb.Append('\n');
            }
            sb.Append("  }").Append(s < sections.Count - 1 ? "," : "").Append('\n');
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Covers key names, order and spacing as well as values, because it hashes the whole printed
    /// text. GameRules.Hash keeps the first result, so a set has to be complete before its hash is
    /// read; Parse meets this by setting all values before it returns the set.
    /// </summary>
    internal static string HashOf(GameRules rules) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Write(rules))));
}

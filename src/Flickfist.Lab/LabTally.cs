namespace Flickfist.Lab;

/// <summary>
/// Running sums of the lab's single matches: the summary and the win-rate chart need only these, so a run
/// of any length is summed in the same small memory instead of holding every row until the end.
/// </summary>
public sealed class LabTally
{
    /// <summary>The decided matches of one skill in one league.</summary>
    public sealed class Cell
    {
        public long Decided, Wins;
        public double Currency, Seconds;
    }

    /// <summary>All the single matches of one league, whatever the skill.</summary>
    public sealed class League
    {
        public long All, Decided;
        public double BotStrength, BotAccuracy, Seconds, Rallies;

        // Rows give the seconds in hundredths, so counting each value keeps the percentiles exact in a
        // memory bounded by the longest match, not by the number of matches.
        internal readonly SortedDictionary<long, long> SecondsInHundredths = new();

        /// <summary>The decided matches' game seconds at quantile q, as the sorted list of them would give it.</summary>
        public double SecondsAt(double q)
        {
            if (Decided == 0) return double.NaN;
            var index = Math.Clamp((long)Math.Floor(q * (Decided - 1) + 0.5), 0, Decided - 1);
            foreach (var (hundredths, count) in SecondsInHundredths)
            {
                if (index < count) return hundredths / 100.0;
                index -= count;
            }
            return double.NaN;
        }
    }

    private readonly Dictionary<(string Skill, int League), Cell> _cells = new();
    private readonly Dictionary<int, League> _leagues = new();

    private readonly Dictionary<(string Skill, string Ending), long> _endings = new();

    public long Count { get; private set; }
    public long Stuck { get; private set; }

    /// <summary>A skill's single matches that ended so (<see cref="LabRow.Ending"/>).</summary>
    public long Ended(string skill, string ending) => _endings.GetValueOrDefault((skill, ending));

    public void Add(LabRow r)
    {
        Count++;
        _endings[(r.Skill, r.Ending)] = _endings.GetValueOrDefault((r.Skill, r.Ending)) + 1;
        if (r.Result == "stuck") Stuck++;
        if (!_leagues.TryGetValue(r.League, out var league)) _leagues[r.League] = league = new League();
        league.All++;
        league.BotStrength += r.BotStrength;
        league.BotAccuracy += r.BotAccuracy;
        if (!r.Decided) return;
        league.Decided++;
        league.Seconds += r.GameSeconds;
        league.Rallies += r.Rallies;
        var key = (long)Math.Round(r.GameSeconds * 100);
        league.SecondsInHundredths[key] = league.SecondsInHundredths.GetValueOrDefault(key) + 1;
        if (!_cells.TryGetValue((r.Skill, r.League), out var cell)) _cells[(r.Skill, r.League)] = cell = new Cell();
        cell.Decided++;
        if (r.Won) cell.Wins++;
        cell.Currency += r.CurrencyEarned;
        cell.Seconds += r.GameSeconds;
    }

    /// <summary>The decided matches of a skill in a league; null when there were none.</summary>
    public Cell? At(string skill, int league) => _cells.GetValueOrDefault((skill, league));

    /// <summary>A league's single matches; null when none was played there.</summary>
    public League? In(int league) => _leagues.GetValueOrDefault(league);
}

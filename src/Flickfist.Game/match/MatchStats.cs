using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Results of this run's matches, for the command line's summary and the autoplayer. Kept in the run's
/// world so it outlives the scene reload between matches; never saved.
/// </summary>
public static class MatchStats
{
    private sealed class Counts
    {
        internal int Results, Wins, Losses, PaidOut;
    }

    private static readonly WorldLocal<Counts> Run = new(static () => new Counts());

    /// <summary>Matches whose result is decided.</summary>
    public static int Results => Run.Value.Results;

    public static int Wins => Run.Value.Wins;
    public static int Losses => Run.Value.Losses;

    /// <summary>Matches whose result screen has paid out (what "--matches N" counts).</summary>
    public static int PaidOut => Run.Value.PaidOut;

    public static void RecordResult(bool playerWon)
    {
        var c = Run.Value;
        c.Results++;
        if (playerWon) c.Wins++;
        else c.Losses++;
    }

    public static void RecordPayout() => Run.Value.PaidOut++;

    /// <summary>Sets the counts a run had reached, for a world that starts at one of its scene loads.</summary>
    internal static void Restore(int results, int wins, int losses, int paidOut)
    {
        var c = Run.Value;
        (c.Results, c.Wins, c.Losses, c.PaidOut) = (results, wins, losses, paidOut);
    }
}

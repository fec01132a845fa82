namespace Flickfist.Game;

/// <summary>
/// Results of this process's matches, for the command line's summary and the autoplayer. Class-wide so
/// it outlives the scene reload between matches; never saved.
/// </summary>
public static class MatchStats
{
    /// <summary>Matches whose result is decided.</summary>
    public static int Results { get; private set; }

    public static int Wins { get; private set; }
    public static int Losses { get; private set; }

    /// <summary>Matches whose result screen has paid out (what "--matches N" counts).</summary>
    public static int PaidOut { get; private set; }

    public static void RecordResult(bool playerWon)
    {
        Results++;
        if (playerWon) Wins++;
        else Losses++;
    }

    public static void RecordPayout() => PaidOut++;

    public static void Reset()
    {
        Results = Wins = Losses = PaidOut = 0;
    }
}

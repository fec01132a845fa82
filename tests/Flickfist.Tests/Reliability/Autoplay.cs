using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// The autoplayer of the executable driving a headless host in this process, as --headless --autoplay
/// does, with a watch on every match: one that neither a hit nor the clock ends within five minutes of
/// game time from its first state change is stuck.
/// </summary>
internal sealed class Autoplay
{
    /// <summary>Game seconds a match may take from leaving the menu to its end before it counts as stuck.</summary>
    public const double StuckAfterSeconds = 300;

    public readonly HeadlessHost Host;
    public readonly Flickfist.Autoplayer Player = new();

    private double _matchStartedAt = -1;
    private GameMgr? _watched;

    public Autoplay(HeadlessHost host)
    {
        Host = host;
        host.BeforeFrame = Player.BeforeFrame;
    }

    /// <summary>Longest a match took so far, from leaving the menu to its end, in game seconds.</summary>
    public double LongestMatchSeconds { get; private set; }

    /// <summary>Runs until <paramref name="paidOut"/> matches have paid out in this process; throws if a match is stuck.</summary>
    public void PlayUntilPaidOut(int paidOut, long maxFrames = 10_000_000)
    {
        for (long i = 0; MatchStats.PaidOut < paidOut; i++)
        {
            if (i >= maxFrames) throw new StuckException($"{paidOut} payouts not reached in {maxFrames} frames (at {MatchStats.PaidOut})");
            Host.RunFrame();
            Watch();
        }
    }

    /// <summary>Plays <paramref name="matches"/> more matches to their payout.</summary>
    public void PlayMatches(int matches) => PlayUntilPaidOut(MatchStats.PaidOut + matches);

    private void Watch()
    {
        var gm = GameMgr.Instance;
        if (gm == null || gm.IsDestroyed) return;
        if (gm != _watched)
        {
            _watched = gm;
            _matchStartedAt = -1;
        }
        if (gm.MatchEnded)
        {
            if (_matchStartedAt >= 0) LongestMatchSeconds = Math.Max(LongestMatchSeconds, Time.GameTime - _matchStartedAt);
            _matchStartedAt = -1;
            return;
        }
        if (gm.CurrentStage == States.Menu) return;
        if (_matchStartedAt < 0) _matchStartedAt = Time.GameTime;
        else if (Time.GameTime - _matchStartedAt > StuckAfterSeconds)
            throw new StuckException($"a match has run {StuckAfterSeconds} game seconds without ending (state {gm.CurrentStage}, clock {gm.GameTime:0.00}, round {gm.Round})");
    }
}

internal sealed class StuckException(string message) : Exception(message);

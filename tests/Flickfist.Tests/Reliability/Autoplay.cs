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
    public readonly Flickfist.Game.Autoplayer Player = new();

    private double _matchStartedAt = -1;
    private GameMgr? _watched;

    public Autoplay(HeadlessHost host)
    {
        Host = host;
        host.BeforeFrame = Player.BeforeFrame;
    }

    /// <summary>Longest a match took so far, from leaving the menu to its end, in game seconds.</summary>
    public double LongestMatchSeconds { get; private set; }

    /// <summary>Called after every frame, for tests that watch the screens as the game goes.</summary>
    public Action? AfterFrame;

    /// <summary>Frames between two payouts before the run counts as stuck: five minutes of match and the screens around it.</summary>
    public const int MaxFramesPerPayout = 30_000;

    /// <summary>Runs until <paramref name="paidOut"/> matches have paid out in this process; throws if a match is stuck.</summary>
    public void PlayUntilPaidOut(int paidOut)
    {
        var last = MatchStats.PaidOut;
        var since = 0;
        while (MatchStats.PaidOut < paidOut)
        {
            Step();
            if (MatchStats.PaidOut != last)
            {
                last = MatchStats.PaidOut;
                since = 0;
            }
            else if (++since > MaxFramesPerPayout)
            {
                throw new StuckException($"no payout in {MaxFramesPerPayout} frames after payout {last} (state {GameMgr.Instance?.CurrentStage})");
            }
        }
    }

    /// <summary>One frame of autoplay, watched.</summary>
    public void Step()
    {
        Host.RunFrame();
        Watch();
        AfterFrame?.Invoke();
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
            throw new StuckException($"a match has run {StuckAfterSeconds} game seconds without ending ({Describe(gm)})");
    }

    private static string Sequences()
    {
        var f = typeof(CoroutineScheduler).GetProperty("Running", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var list = (System.Collections.IList)f.GetValue(null)!;
        var parts = new List<string>();
        foreach (Coroutine co in list) parts.Add($"{co.Owner.GetType().Name}:{string.Join("/", co.Stack.Select(e => e.GetType().Name))} waiting {co.Waiting?.GetType().Name} until {co.ResumeAt:0.00} (now {Time.GameTime:0.00}) running {co.IsRunning}");
        return string.Join("; ", parts);
    }

    /// <summary>What a stuck match looks like, for the failure message.</summary>
    internal static string Describe(GameMgr gm)
    {
        var coin = gm.SpinCoin;
        return (gm.Duel is { } duel ? $"a duel, {duel.NearDevice} against {duel.FarDevice}, " : "") + $"state {gm.CurrentStage}, clock {gm.GameTime:0.00}, round {gm.Round}, transitioning {gm.Transitioning}, coin moving {gm.CoinMoving}, " +
               $"time scale {Time.TimeScale}, screen {Screen.Width}x{Screen.Height}, spinning coin {(coin.GameObject.ActiveInHierarchy ? "at " + coin.Transform.Position : "hidden")}, " +
               $"attack coin {(gm.HurtCoin.GameObject.ActiveInHierarchy ? "at " + gm.HurtCoin.Transform.Position : "hidden")}, " +
               $"bot arm {gm.Enemy.LeftArm.CurrentState}, human arm {gm.Player.LeftArm.CurrentState}, sequences running {CoroutineScheduler.Count}: " + Sequences();
    }
}

internal static partial class Diag { }
internal sealed class StuckException(string message) : Exception(message);

using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>
/// Plays one duel of two human-like models in a world of its own: each holds a controller (pad 1 the near
/// hand, pad 2 the far), sees the screen from its own end and plays until the duel is decided.
/// </summary>
public static class LabDuelRunner
{
    public static string Describe(int seed, string a, string b) => string.Create(CultureInfo.InvariantCulture, $"duel {seed} {a} {b}");

    /// <summary>Plays duel <paramref name="seed"/> of A against B and hands its row to <paramref name="row"/>.</summary>
    public static void Play(int seed, string a, string b, Action<string> row, Func<bool>? stopRequested = null, GameRules? rules = null)
    {
        var world = EngineWorld.Begin();
        GameRules.Use(rules ?? GameRules.Default);
        var folder = LabRunner.Reset(seed);
        try
        {
            row(PlayInWorld(seed, a, b, stopRequested).Format());
        }
        finally
        {
            world.Dispose();
            LabRunner.DeleteFolder(folder);
        }
    }

    private static DuelRow PlayInWorld(int seed, string a, string b, Func<bool>? stopRequested)
    {
        AccountMgr.Load();
        TutorialMgr.ActivateTutorial = false;
        GameRandom.InitState(seed);
        // The pair's first model takes the near hand in the even duels, the far one in the odd: neither side is its.
        var aNear = (seed & 1) == 0;
        var (nearSkill, farSkill) = aNear ? (a, b) : (b, a);
        var duel = DuelSetup.Current;
        duel.Stage = DuelStage.Playing;
        duel.NearDevice = HandDevice.Pad1;
        duel.FarDevice = HandDevice.Pad2;
        duel.Opener = DuelOpener.Toss;
        var near = HumanPlayer.ForGameSeed(HumanSkill.ByName(nearSkill) ?? throw new ArgumentException("unknown skill " + nearSkill), seed, device: HandDevice.Pad1);
        var far = HumanPlayer.ForGameSeed(HumanSkill.ByName(farSkill) ?? throw new ArgumentException("unknown skill " + farSkill), seed, device: HandDevice.Pad2, farEnd: true);

        var host = new HeadlessHost();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        var r = new DuelRow { Seed = seed, Bottom = nearSkill, Top = farSkill, AHand = aNear ? "bottom" : "top", Result = "stuck" };
        var last = States.Menu;
        var started = -1.0;
        var seconds = 0.0;
        while (host.Frames * FrameLoop.FrameSeconds <= LabRunner.StuckAfterSeconds)
        {
            var gm = SceneManager.LoadPending ? null : GameMgr.Instance;
            if (gm is { MatchEnded: true })
            {
                r.Result = gm.DuelWinner is { } winner ? winner == TableEnd.Near ? "bottom" : "top" : gm.DuelDrawn ? "draw" : "stuck";
                break;
            }
            if (stopRequested?.Invoke() == true) throw new LabCommand.LabJobStopped();
            near.BeforeFrame();
            far.BeforeFrame();
            host.RunFrame();
            gm = GameMgr.Instance;
            if (gm == null) continue;
            var s = gm.CurrentStage;
            if (s != last)
            {
                if (s == States.CoinFlip && started < 0) started = Time.GameTime;
                if (r.FirstFlick.Length == 0 && s is States.PlayerFlick or States.EnemyFlick) r.FirstFlick = s == States.PlayerFlick ? "bottom" : "top";
                if (s is States.PlayerDrop or States.EnemyDrop) r.Exchanges++;
                last = s;
            }
            if (started >= 0 && !gm.MatchEnded) seconds = Time.GameTime - started;
        }
        var g = GameMgr.Instance!;
        r.HitsByBottom = g.Enemy.Hits;
        r.HitsByTop = g.Player.Hits;
        r.HitsToWin = GameRules.Current.HitsToWin;
        if (g.Player is Player p) r.FlicksByBottom = p.Flicks + p.PerfectFlicks;
        if (g.Enemy is Player q) r.FlicksByTop = q.Flicks + q.PerfectFlicks;
        r.GameSeconds = seconds;
        if (r.FirstFlick.Length == 0) r.FirstFlick = "none";
        return r;
    }
}

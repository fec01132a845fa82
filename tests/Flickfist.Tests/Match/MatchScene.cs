using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Match;

/// <summary>The scene "Game" loaded for a match test, with the account of a returning player.</summary>
internal sealed class MatchScene
{
    public readonly HeadlessHost Host;
    public readonly GameMgr Gm;
    public readonly GameScene.Refs Refs;

    private MatchScene(HeadlessHost host)
    {
        Host = host;
        Gm = GameMgr.Instance!;
        Refs = GameScene.Last;
    }

    /// <summary>The scene loaded, played by <paramref name="rules"/> (the game's own when null) from its first frame.</summary>
    public static MatchScene Load(int seed = 1234, GameRules? rules = null)
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(seed, beforeFirstFrame: rules == null ? null : () => GameRules.Use(rules));
        TutorialMgr.ActivateTutorial = false;
        // A few physics steps in the menu: the toss coin's resting contact with the table is reported there.
        host.Run(5);
        return new MatchScene(host);
    }

    public Player Player => (Player)Gm.Player;
    public Enemy Enemy => (Enemy)Gm.Enemy;
    public SpinCoin SpinCoin => Gm.SpinCoin;
    public HurtCoin HurtCoin => Gm.HurtCoin;
    public Transform Camera => Gm.MainCamera.Transform;
    public Transform Rig => Gm.MainCamera.Transform.Parent!;

    public Collider Ground => Refs.Table.Ground.GetComponent<Collider>()!;

    public static Collider ColliderOf(string objectName) => GameObject.Find(objectName)!.GetComponent<Collider>()!;

    /// <summary>A solid contact as the physics world reports it.</summary>
    public static Collision ContactWith(Collider other) => new() { Collider = other, Point = other.Transform.Position };

    /// <summary>Lays the spinning coin at a point on the table and leaves it in play.</summary>
    public void PlaceSpinCoin(float z, float x = 0f)
    {
        Gm.FlipCoin.GameObject.SetActive(false); // as the round's set-up does
        SpinCoin.GameObject.SetActive(true);
        SpinCoin.Rb.Constraints = RigidbodyConstraints.FreezePositionY;
        SpinCoin.Rb.Position = new Vector3(x, TableLayout.CoinRideY, z);
        SpinCoin.Rb.Velocity = Vector3.Zero;
        SpinCoin.Crashed = false;
    }

    private static readonly Vector2 Finger = new(270, 300);

    public void Frames(int n) => Host.Run(n);

    /// <summary>Runs frames until the condition holds; fails the test if it never does.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what) =>
        Host.Until(condition, maxFrames, what, () => $"state {Gm.CurrentStage}");

    /// <summary>
    /// An opponent as the matchmaking screen would present it, then the toss, landing with the chosen
    /// face up, and the first round's set-up run to its end.
    /// </summary>
    public void StartFirstRound(bool playerFirst, int botStrength = 1, int botAccuracy = 150)
    {
        Gm.ChangeState(States.FindingPlayer);
        // The bot is set up here, not by the matchmaking screen: its search would name and re-roll the bot and
        // start the toss on its own a few seconds in.
        var finding = UIMgr.Instance!.FindingEnemyPanel;
        Tween.KillTweensOf(finding.Panel);
        finding.StopAllCoroutines();
        var bot = Enemy;
        bot.Strength = botStrength;
        bot.Accuracy = botAccuracy;
        bot.SetStats();
        bot.GameObject.SetActive(true);
        Gm.ChangeState(States.CoinFlip);
        Gm.FlipCoin.Transform.Rotation = playerFirst ? Quaternion.Identity : MathEx.FromEuler(180, 0, 0);
        Gm.FlipCoin.OnCollisionEnter(ContactWith(Ground));
        Until(() => !Gm.Transitioning, 70, "first round set up");
    }

    /// <summary>The human's coin sent into the side rail: the human loses the exchange.</summary>
    public void HumanLosesExchange()
    {
        Assert.Equal(States.PlayerFlick, Gm.CurrentStage);
        Gm.FlickCoin(new Vector3(1, 0, 0.2f), 12.5f, 50f);
        Until(() => Gm.CurrentStage == States.PlayerDrop, 30, "coin crashing into the rail");
    }

    /// <summary>
    /// The human flicks straight at the bot, the coin crosses the net and the bot's return fails: its bad
    /// flick crashes the coin and the bot must put its fist down.
    /// </summary>
    public void BotLosesExchange()
    {
        Assert.Equal(States.PlayerFlick, Gm.CurrentStage);
        Enemy.BadFlickChance = 2f;
        Gm.FlickCoin(new Vector3(0, 0, 1), 5f, 35f);
        Until(() => Gm.CurrentStage == States.EnemyDrop, 120, "bot's failed return");
    }

    /// <summary>The human, having won the exchange, waits for the bot's fist, then charges and shoots.</summary>
    public void HumanShoots(int chargeFrames)
    {
        Until(() => Gm.CurrentStage == States.DamageEnemy && !Gm.Transitioning, 120, "bot's fist down");
        Pointer.Down(Host, Finger);
        for (var i = 0; i < chargeFrames; i++) Pointer.Move(Host, Finger);
        Pointer.Up(Host, Finger);
        Assert.True(HurtCoin.Shot);
    }

    /// <summary>The human, having lost the exchange, taps to put the fist down once the table is set.</summary>
    public void HumanDropsFist()
    {
        Until(() => Gm.CurrentStage == States.PlayerDrop && !Gm.Transitioning, 90, "attack round set up");
        Pointer.Tap(Host, Finger);
        Assert.Equal(States.DamagePlayer, Gm.CurrentStage);
    }

    public static void SetUpgrade(UpgradeType kind, int level) => AccountMgr.AccountData.Upgrades[kind] = level;

    /// <summary>Frames until the attack coin has judged the shot.</summary>
    public int UntilJudged(int maxFrames = 240) => Until(() => HurtCoin.hit, maxFrames, "shot judged");

    /// <summary>Analytics events while alive.</summary>
    public sealed class Events : IDisposable
    {
        public readonly List<(string Name, Dictionary<string, object>? Par)> Logged = new();

        public Events() => SdkMgr.EventLogged += OnEvent;

        private void OnEvent(string name, Dictionary<string, object>? par) => Logged.Add((name, par));

        public int FbLevel(string name)
        {
            var e = Assert.Single(Logged, l => l.Name == name);
            return Assert.IsType<int>(e.Par!["fb_level"]);
        }

        public void Dispose() => SdkMgr.EventLogged -= OnEvent;
    }
}

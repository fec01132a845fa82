using System.Collections;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The bot's hand: slides beside the coin and flicks it back, failing a return by a dice roll whose odds
/// grow during a rally; winds up and shoots when it wins an exchange; drops its fist when it loses one.
/// </summary>
public class Enemy : PlayerController
{
    private Coroutine? ShootingCoin;
    private Coroutine? StartingFlick;
    public int Wins;
    public int Strength;
    public int Accuracy;
    public float BadFlickChance;
    public float BadFlickChanceIncrease;
    internal float OrgBadFlickChance;
    internal bool Attempted;
    internal bool IncreaseTension;

    /// <summary>The flick parameters from the stats the match controller chose.</summary>
    public void SetStats()
    {
        var rules = GameRules.Current;
        var acc = (float)Accuracy;
        var str = (float)Strength;
        BadFlickChance = Math.Clamp(rules.BotBadFlickChance - acc * rules.BotBadFlickPerAccuracy / 100f, 0f, 1f);
        OrgBadFlickChance = BadFlickChance;
        BadFlickChanceIncrease = Math.Clamp(rules.BotBadFlickIncrease - acc * rules.BotBadFlickIncreasePerAccuracy / 100f, rules.BotBadFlickIncreaseMin, 1f);
        FlickPowerIncrease = rules.BotFlickCharge + str / rules.BotStrengthDivisor;
    }

    public override void Update()
    {
        base.Update();
        var gm = GameMgr.Instance;
        // The flick power, the wind-up and the zoom grow once a rendered frame: not while the game stands still.
        if (gm == null || Time.Stopped) return;
        var state = gm.CurrentStage;
        var dt = Time.DeltaTime;

        if (!gm.Transitioning)
        {
            var hand = Transform.Position;
            var coin = gm.SpinCoin.Transform.Position;
            if (state == States.EnemyFlick && !gm.CoinMoving)
            {
                Transform.Position = MathEx.Lerp(hand, new Vector3(coin.X + 0.35f, hand.Y, hand.Z), dt * 2.5f);
                if (StartingFlick == null && !Attempted) StartingFlick = StartCoroutine(StartFlick());
            }
            else if (state == States.EnemyFlick)
            {
                var z = !Attempted ? hand.Z + 0.35f * coin.Z : hand.Z;
                Transform.Position = MathEx.Lerp(hand, new Vector3(coin.X + 0.35f, hand.Y, z), dt * 5f);
                FlickPower += FlickPowerIncrease;
                if (Vector3.Distance(coin, DorvelCollider.Transform.Position) <= 0.25f && !Attempted) AttemptFlick();
            }
            else if (gm.CoinMoving)
            {
                // Back to its starting line while the coin is away.
                Transform.Position = MathEx.Lerp(hand, new Vector3(hand.X, hand.Y, TableLayout.EnemyRootStart.Z), dt * 2.5f);
            }
        }

        if (state == States.DamagePlayer)
        {
            if (IncreaseTension)
            {
                gm.IncreaseTensionEnemy();
                gm.ZoomInOnHurtCoin();
                GameAudio.Charging(gm.HurtCoin.Transform.Position, 0.5f);
            }
            ShootingCoin ??= StartCoroutine(ShootCoinDelay());
        }

        if (Attempted && state == States.PlayerFlick) Attempted = false;
    }

    /// <summary>The return flick, good or bad by the dice.</summary>
    internal void AttemptFlick()
    {
        var gm = GameMgr.Instance!;
        var r = GameRandom.Range(0f, 1f);
        Attempted = true;
        FlickCoin();
        gm.PlayHitEffect(gm.SpinCoin.Transform.Position);
        var coinPos = gm.SpinCoin.Transform.Position;
        if (r >= BadFlickChance)
        {
            GameAudio.Snap(SnapKind.Good, coinPos, FlickPower);
            var direction = new Vector3(GameRandom.Range(-0.1f, 0.1f), 0f, -1f);
            if (TutorialMgr.ActivateTutorial) gm.FlickCoinTutorial(direction);
            else gm.FlickCoin(direction, FlickPower, -25f - 2f * FlickPower);
            Graded?.Invoke(FlickGrade.Good);
        }
        else
        {
            BadFlickChance = OrgBadFlickChance;
            GameAudio.Snap(SnapKind.Bad, coinPos, FlickPower);
            gm.SpinCoin.Crash();
            Graded?.Invoke(FlickGrade.Bad);
        }
        BadFlickChance += BadFlickChanceIncrease;
        FlickPower = 1f;
        FlickPowerIncrease += Strength / GameRules.Current.BotStrengthDivisor;
    }

    /// <summary>The opening flick of a bot turn with the coin lying still; it never fails.</summary>
    internal IEnumerator StartFlick()
    {
        var rules = GameRules.Current;
        var w = GameRandom.Range(rules.BotServeWaitLow, rules.BotServeWaitHigh);
        FlickPower += w * FlickPowerIncrease;
        yield return new WaitForSeconds(w);
        var gm = GameMgr.Instance!;
        if (gm.CoinMoving) yield break;
        FlickCoin();
        GameAudio.Snap(SnapKind.Good, gm.SpinCoin.Transform.Position, FlickPower);
        var direction = new Vector3(GameRandom.Range(-0.1f, 0.1f), 0f, -1f);
        gm.FlickCoin(direction, FlickPower, -25f);
        FlickPower = 1f;
        Attempted = true;
    }

    /// <summary>The bot's shot: a random wind-up with the camera shaking, then a random power.</summary>
    internal IEnumerator ShootCoinDelay()
    {
        var gm = GameMgr.Instance!;
        var rules = GameRules.Current;
        var d = GameRandom.Range(rules.BotShotWindUpLow, rules.BotShotWindUpHigh);
        gm.MainCamera.GetComponent<CameraShake>()?.ShakeCamera(d, 0.05f);
        IncreaseTension = true;
        yield return new WaitForSeconds(d);
        LeftArm.Enabled = true;
        ThumbIK.Enabled = false;
        ThumbHandle.LocalPosition = TableLayout.EnemyThumbRest;
        IncreaseTension = false;
        var m = GameRandom.Range(rules.BotShotPowerLow, rules.BotShotPowerHigh);
        gm.ShootCoin(new Vector3(0, 0, -1), d * m + rules.BotShotPowerBase, Accuracy);
        LeftArm.Play("Attack");
    }

    private float _windUp;

    /// <summary>
    /// The wind-up reads apart from a fist put down: while the bot charges its shot, the hand rises off
    /// the table and trembles harder the longer it holds. Only the drawn hand moves: the thumb's target,
    /// the coin on it and the fist's striking face (off while the bot attacks) stay where the match put them.
    /// </summary>
    protected override Vector3 PoseOffset()
    {
        _windUp = IncreaseTension ? MathF.Min(1f, _windUp + Time.DeltaTime * 2.5f) : 0f;
        if (_windUp <= 0f) return Vector3.Zero;
        var t = (float)Time.GameTime;
        var shake = 0.0025f + 0.0035f * _windUp;
        return new Vector3(MathF.Sin(t * 71f) * shake, 0.014f * _windUp + MathF.Sin(t * 53f + 1.3f) * shake * 0.6f, 0f);
    }

    /// <summary>The wind-up's progress, 0 at rest and 1 once the hand is fully raised (the screens read it).</summary>
    internal float WindUp => _windUp;

    /// <summary>Started by the match controller when the bot loses an exchange.</summary>
    public IEnumerator DropDorvelsDelay()
    {
        yield return new WaitForSeconds(GameRandom.Range(GameRules.Current.BotFistDropLow, GameRules.Current.BotFistDropHigh));
        DropDorvels();
    }

    protected override void DropDorvels()
    {
        base.DropDorvels();
        GameMgr.Instance?.ChangeState(States.DamageEnemy);
    }

    public override void ResetHand()
    {
        base.ResetHand();
        Attempted = false;
        ShootingCoin = null;
        StartingFlick = null;
    }
}

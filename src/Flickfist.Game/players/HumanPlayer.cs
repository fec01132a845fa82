using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Plays the human's hand as a person with <see cref="HumanSkill"/>'s limits would: through the pointer
/// only, and only on what the screen shows (the coin, the hands, the buttons), seen a perception delay
/// late. Something new (a coin coming, the turn to open, the fist to put down, a button to press) is
/// acted on a reaction time after it is seen; the fingertip lands beside the coin with an aim error that
/// grows with the distance travelled and the coin's speed; a release comes a timing error away from the
/// moment chosen for it; an opening flick is charged for a time of the player's own. The noise comes
/// from a generator of its own, so the game's draws stay what they would be for any other player.
/// </summary>
public sealed partial class HumanPlayer
{
    // The model acts once a frame.
    private const float FrameSeconds = FrameLoop.FrameSeconds;
    private const int History = 64;

    /// <summary>How close to its spot the fingertip must be before an opening flick is let go.</summary>
    private const float PlacedWithin = 0.008f;

    private readonly HumanSkill _skill;
    private readonly ModelRandom _rng;
    private readonly int _delayFrames;

    private struct Seen
    {
        public bool Valid;
        public States State;
        public bool Moving;
        public bool Transitioning;
        public Vector3 Coin, CoinVelocity, CoinCurve, Hit;
        public bool BotFistDown;
        public bool MatchEnded;
    }

    private readonly Seen[] _seen = new Seen[History];
    private int _frame;

    private Vector2 _pointer;
    private bool _down;
    private int _heldFrames;
    private int _cooldown;

    private enum Situation { None, Opening, Incoming, Elsewhere, Drop, Shoot, Screens }

    private Situation _situation = Situation.None;
    private int _reactAt;
    private float _aimBias;
    private int _timingBiasFrames;
    private int _releaseAt = int.MaxValue;
    private int _chargeFrames;
    private int _shotFrames;
    private float _frozenTargetX;
    private bool _hasFrozenTarget;

    private int _tapAt = -1;
    private Vector2 _tapPoint;
    private Button? _tapButton;

    private readonly ShopStrategy _shop;

    /// <param name="shop">What it buys on the menu; the cheapest card it can pay for by default.</param>
    public HumanPlayer(HumanSkill skill, int seed, ShopStrategy? shop = null)
    {
        _skill = skill;
        _shop = shop ?? ShopStrategy.Cheapest;
        _rng = new ModelRandom(seed);
        _delayFrames = Math.Clamp((int)MathF.Round(skill.PerceptionDelay / FrameSeconds), 0, History - 1);
    }

    public HumanSkill Skill => _skill;

    /// <summary>
    /// The model that plays a game seeded <paramref name="gameSeed"/>: its own noise is seeded apart from
    /// the game's, the same way in the lab and in the game, so a seed and a skill give one player.
    /// </summary>
    public static HumanPlayer ForGameSeed(HumanSkill skill, int gameSeed, ShopStrategy? shop = null) => new(skill, gameSeed ^ 0x5bd1e995, shop);

    /// <summary>Feeds this frame's pointer state before the frame runs.</summary>
    public void BeforeFrame()
    {
        _frame++;
        if (_cooldown > 0) _cooldown--;
        var gm = GameMgr.Instance;
        if (Screen.Width <= 0 || Screen.Height <= 0 || gm == null || gm.IsDestroyed || gm.Player is not Player player)
        {
            Release();
            Feed();
            return;
        }
        Look(gm, player);
        var seen = _seen[(_frame - _delayFrames + History) % History];
        if (!seen.Valid) seen = _seen[_frame % History];

        if (Autoplayer.CoveringPanelClose() is { } panelClose)
        {
            PlanTap(panelClose);
            Tapping();
            Feed();
            return;
        }
        if (seen.MatchEnded || gm.MatchEnded)
        {
            Enter(Situation.Screens);
            if (gm.MatchEnded && UIMgr.Instance?.EndUI?.ContinueButton is { } cont && cont.IsInteractable()) PlanTap(cont);
            Tapping();
            Feed();
            return;
        }

        switch (seen.State)
        {
            case States.Menu:
                Enter(Situation.Screens);
                if (_tapAt < 0 && !_down && NextMenuButton() is { } b) PlanTap(b);
                Tapping();
                break;
            case States.PlayerFlick:
            case States.EnemyFlick:
                Rally(gm, player, seen);
                break;
            case States.PlayerDrop:
                Enter(Situation.Drop);
                if (_down) Release();
                else if (Reacted && !gm.Transitioning && gm.CurrentStage == States.PlayerDrop && _cooldown == 0)
                {
                    Press(Autoplayer.TablePress);
                    _cooldown = 20;
                }
                break;
            case States.DamageEnemy:
                Shoot(gm, seen);
                break;
            default:
                Release();
                Enter(Situation.None);
                break;
        }
        Feed();
    }

    // ----- what the screen shows, remembered so it can be seen late -----

    private void Look(GameMgr gm, Player player)
    {
        ref var s = ref _seen[_frame % History];
        var coin = gm.SpinCoin;
        s.Valid = true;
        s.State = gm.CurrentStage;
        s.Moving = gm.CoinMoving;
        s.Transitioning = gm.Transitioning;
        s.Coin = coin.Transform.Position;
        s.CoinVelocity = coin.Rb.Velocity;
        // The curve a watcher reads from the coin's spin and its bending path.
        s.CoinCurve = coin.CurveAccelerationAt(coin.Rb.Velocity);
        s.Hit = player.HitSpot.Transform.Position;
        s.BotFistDown = gm.Enemy is Enemy bot && Autoplayer.FistSettled(bot);
        s.MatchEnded = gm.MatchEnded;
    }

    private bool Reacted => _frame >= _reactAt;

    /// <summary>Something new is seen: acting on it waits a reaction time, and its errors are drawn now.</summary>
    private void Enter(Situation s)
    {
        if (s == _situation) return;
        _situation = s;
        var rt = _rng.ExGaussian(_skill.ReactionMean, _skill.ReactionSpread);
        _reactAt = _frame + (int)MathF.Round(rt / FrameSeconds);
        _timingBiasFrames = (int)MathF.Round(_rng.Normal(0, _skill.ReleaseTimingError) / FrameSeconds);
        _chargeFrames = Math.Max(1, (int)MathF.Round(MathF.Max(0.05f, _rng.Normal(_skill.ChargeSeconds, _skill.ChargeSpread)) / FrameSeconds));
        _shotFrames = Math.Max(2, (int)MathF.Round(MathF.Max(0.05f, _rng.Normal(_skill.ShotHoldSeconds, 0.05f)) / FrameSeconds));
        _aimBias = float.NaN;
        _releaseAt = int.MaxValue;
        _tapAt = -1;
    }

    // ----- the shot -----

    private void Shoot(GameMgr gm, in Seen seen)
    {
        if (!seen.BotFistDown)
        {
            Release();
            Enter(Situation.None);
            return;
        }
        Enter(Situation.Shoot);
        if (!Reacted || gm.Transitioning) return;
        if (!_down)
        {
            if (_heldFrames == 0) Press(Autoplayer.TablePress);
            return;
        }
        _heldFrames++;
        if (_heldFrames >= _shotFrames)
        {
            _down = false;
            _heldFrames = 1; // one shot a turn
        }
    }

    // ----- the pointer -----

    private void Press(Vector2 at)
    {
        if (_down) return;
        _pointer = at;
        _down = true;
        _heldFrames = 0;
    }

    private void Release()
    {
        _down = false;
        _heldFrames = 0;
    }

    private void Feed() => Input.SetPointer(_pointer, _down);
}

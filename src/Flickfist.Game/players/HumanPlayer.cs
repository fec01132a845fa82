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
public sealed class HumanPlayer
{
    private const float FrameSeconds = 1f / 60f;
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

    public HumanPlayer(HumanSkill skill, int seed)
    {
        _skill = skill;
        _rng = new ModelRandom(seed);
        _delayFrames = Math.Clamp((int)MathF.Round(skill.PerceptionDelay / FrameSeconds), 0, History - 1);
    }

    public HumanSkill Skill => _skill;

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
                    Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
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
        s.CoinCurve = coin.CurveForce * Vector3.Cross(coin.Rb.Velocity, coin.Rb.AngularVelocity) / MathF.Max(coin.Rb.Mass, 1e-3f);
        s.Hit = player.HitSpot.Transform.Position;
        s.BotFistDown = gm.Enemy is Enemy bot && bot.LeftArm.CurrentState == "Drop" && bot.LeftArm.StateTime > 0.45f;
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

    // ----- the rally -----

    private void Rally(GameMgr gm, Player player, in Seen seen)
    {
        if (gm.Transitioning && !TutorialMgr.ActivateTutorial)
        {
            Release();
            Enter(Situation.None);
            return;
        }
        var incoming = seen.Moving && seen.CoinVelocity.Z < -0.05f;
        var opening = !seen.Moving && seen.State == States.PlayerFlick;
        var previous = _situation;
        Enter(opening ? Situation.Opening : incoming ? Situation.Incoming : Situation.Elsewhere);
        if (_situation != previous && _down) FreezeTarget(seen);

        if (_situation == Situation.Elsewhere)
        {
            // Our flick on its way out, or the bot about to open: follow the coin across, fingers off
            // while our own flick leaves.
            if (seen.State == States.PlayerFlick || _cooldown > 0)
            {
                Release();
                return;
            }
            if (!_down) Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
            else SteerTo(seen, seen.Coin.X + Autoplayer.AimOffsetX, Autoplayer.MeetZ);
            return;
        }

        if (!Reacted)
        {
            // Still taking in what changed: the hand goes on where it was going.
            if (_down && _hasFrozenTarget) SteerTo(seen, _frozenTargetX, Autoplayer.MeetZ);
            return;
        }
        _hasFrozenTarget = false;
        if (!_down)
        {
            if (_cooldown > 0) return;
            Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
            _heldFrames = 0;
            return;
        }
        if (!Autoplayer.PressOnJoystick())
        {
            LetGo();
            return;
        }
        _heldFrames++;

        var lead = _skill.Anticipation * _delayFrames * FrameSeconds;
        var hit = seen.Hit;
        if (_situation == Situation.Opening)
        {
            if (float.IsNaN(_aimBias)) _aimBias = _rng.Normal(0, AimSigma(MathF.Abs(seen.Coin.X + Autoplayer.AimOffsetX - hit.X), 0));
            var tx = seen.Coin.X + Autoplayer.AimOffsetX + _aimBias;
            SteerTo(seen, tx, seen.Coin.Z);
            if (gm.CurrentStage != States.PlayerFlick) return;
            var placed = MathF.Abs(hit.X - tx) < PlacedWithin && MathF.Abs(hit.Z - seen.Coin.Z) < PlacedWithin;
            // A person lets go once placed and charged, or gives up waiting to be exactly placed.
            if ((placed && _heldFrames >= _chargeFrames) || _heldFrames > _chargeFrames + 120)
            {
                LetGo();
                // Nothing may have happened (out of reach): that is a new look at the table.
                _situation = Situation.None;
            }
            return;
        }

        // A coin coming: where it will be, as far as this player reads it.
        var coinNow = seen.Coin + seen.CoinVelocity * lead + 0.5f * _skill.Anticipation * seen.CoinCurve * lead * lead;
        var vel = seen.CoinVelocity + _skill.Anticipation * seen.CoinCurve * lead;
        var curve = _skill.Anticipation * seen.CoinCurve;
        var meetZ = MathF.Min(Autoplayer.MeetZ, coinNow.Z);
        var tMeet = vel.Z < -0.05f ? MathF.Max(0, (meetZ - coinNow.Z) / vel.Z) : 0;
        var meetX = Math.Clamp(coinNow.X + vel.X * tMeet + 0.5f * curve.X * tMeet * tMeet, GameScene.TableMinX + 0.05f, GameScene.TableMaxX - 0.05f);
        if (float.IsNaN(_aimBias))
            _aimBias = _rng.Normal(0, AimSigma(MathF.Abs(meetX + Autoplayer.AimOffsetX - hit.X), new Vector2(vel.X, vel.Z).Length()));
        var targetX = meetX + Autoplayer.AimOffsetX + _aimBias;
        SteerTo(seen, targetX, meetZ);
        if (gm.CurrentStage != States.PlayerFlick) return;

        // The moment to let go: when the coin, as predicted, sits best beside the fingertip.
        var best = -1;
        var bestGrade = 0f;
        for (var k = 0; k <= 45; k++)
        {
            var t = k * FrameSeconds + 2f * Time.FixedDeltaTime;
            var p = coinNow + vel * t + 0.5f * curve * t * t;
            var g = Grade(player, hit, p);
            if (g > bestGrade)
            {
                bestGrade = g;
                best = k;
            }
            else if (best >= 0 && g < bestGrade)
            {
                break;
            }
        }
        // Re-planned while the coin is seen coming; once it has passed its best, the plan stands.
        if (best >= 0) _releaseAt = _frame + best + _timingBiasFrames;
        if (_frame >= _releaseAt) LetGo();
    }

    private float AimSigma(float distance, float speed) =>
        _skill.AimError + _skill.AimErrorPerDistance * distance + _skill.AimErrorPerSpeed * speed;

    private void FreezeTarget(in Seen seen)
    {
        _frozenTargetX = seen.Hit.X;
        _hasFrozenTarget = true;
    }

    /// <summary>How a release would grade with the fingertip at hit and the coin at p: 2 perfect, 1 good, 0 out of reach, -1 bad.</summary>
    private static float Grade(Player player, Vector3 hit, Vector3 p)
    {
        var d = Vector3.Distance(p, hit);
        if (d > player.DistFromCoin - 0.004f) return 0;
        var dx = hit.X - p.X;
        if (dx > player.DistForMiss - 0.004f) return -1;
        return (dx <= player.DistForPerfect - 0.004f ? 2f : 1f) + (0.5f - d) * 0.1f;
    }

    /// <summary>Drags toward the spot as the player sees the fingertip (late), at the hand's full speed.</summary>
    private void SteerTo(in Seen seen, float x, float z)
    {
        var js = VirtualJoystick.Instance;
        if (js == null || !_down) return;
        var error = new Vector2(x - seen.Hit.X, z - seen.Hit.Z);
        var perFrame = Autoplayer.SteerSpeed * MathF.Max(FrameSeconds * Time.TimeScale, 1e-4f);
        var want = error / perFrame;
        if (want.Length() > 1f) want = Vector2.Normalize(want);
        var start = js.StartMarker;
        var next = new Vector2(start.X, start.Y) + want;
        if (Vector2.DistanceSquared(next, _pointer) < 1e-8f) next.X += 1e-3f;
        _pointer = next;
    }

    private void LetGo()
    {
        Release();
        _cooldown = 10;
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
            if (_heldFrames == 0) Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
            return;
        }
        _heldFrames++;
        if (_heldFrames >= _shotFrames)
        {
            _down = false;
            _heldFrames = 1; // one shot a turn
        }
    }

    // ----- the screens -----

    private static Button? NextMenuButton()
    {
        var rankUp = RankMgr.Instance?.NewPanel;
        if (rankUp != null && rankUp.ActiveInHierarchy)
            return rankUp.Transform.FindDeep("CloseButton")?.GameObject.GetComponent<Button>() is { } c && c.IsInteractable() ? c : null;
        if (Autoplayer.CheapestAffordableUpgrade() is { } upgrade) return upgrade.Button;
        var start = UIMgr.Instance?.MenuUI?.StartButton;
        return start != null && start.IsInteractable() ? start : null;
    }

    /// <summary>
    /// Plans a tap on a button: it lands a reaction and a pointing time (Fitts' law) from now, scattered
    /// around the button's centre by a quarter of its size, as aimed pointing does; a miss is tried again.
    /// </summary>
    private void PlanTap(Button button)
    {
        if (_tapAt >= 0 && _tapButton == button) return;
        if (_down) return;
        var rect = button.RectTransform.ScreenRect;
        var w = MathF.Max(8f, MathF.Min(rect.Width, rect.Height));
        var distance = Vector2.Distance(_pointer, rect.Center);
        var mt = _skill.PointingIntercept + MathF.Log2(distance / w + 1f) / _skill.PointingThroughput;
        var rt = _rng.ExGaussian(_skill.ReactionMean, _skill.ReactionSpread);
        _tapAt = _frame + (int)MathF.Round((rt + mt) / FrameSeconds);
        var sd = w / 4.133f;
        _tapPoint = rect.Center + new Vector2(_rng.Normal(0, sd), _rng.Normal(0, sd));
        _tapButton = button;
    }

    private void Tapping()
    {
        if (_down)
        {
            Release();
            _tapAt = -1;
            _tapButton = null;
            return;
        }
        if (_tapAt >= 0 && _frame >= _tapAt) Press(_tapPoint);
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

/// <summary>A player model's own noise (splitmix64): never the game's generator.</summary>
public sealed class ModelRandom(int seed)
{
    private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15ul ^ 0xD1B54A32D192ED03ul;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in (0, 1).</summary>
    public double Uniform() => ((Next() >> 11) + 0.5) / (1ul << 53);

    public float Normal(float mean, float sd)
    {
        var u1 = Uniform();
        var u2 = Uniform();
        return mean + sd * (float)(Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    /// <summary>
    /// A reaction time: a normal plus an exponential tail, with the given mean and standard deviation; a
    /// third of the variance is tail, as reaction times are skewed to the slow side.
    /// </summary>
    public float ExGaussian(float mean, float sd)
    {
        var tau = sd * 0.55f;
        var sigma = MathF.Sqrt(MathF.Max(0, sd * sd - tau * tau));
        var t = Normal(mean - tau, sigma) - tau * (float)Math.Log(Uniform());
        return MathF.Max(0.1f, t);
    }
}

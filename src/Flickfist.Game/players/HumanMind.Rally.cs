using System.Numerics;

namespace Flickfist.Game;

// The rally: the coin's motion read from where it was seen, meeting it, the opening flick, and steering
// the fingertip there by dragging.
internal sealed partial class HumanMind
{
    /// <summary>Where the fingertip should sit beside the coin, as the tutorial's green spot taught it.</summary>
    private const float AimOffsetX = Autoplayer.AimOffsetX;

    /// <summary>The line across the table on which returns are met.</summary>
    private const float MeetZ = Autoplayer.MeetZ;

    /// <summary>The coin is seen to have jumped off its path (a rail, a flick, a new round) past this.</summary>
    private const float OffPath = 0.02f;

    private const int FitFrames = 12;

    /// <summary>How far past the fingertip's line a coin is seen before the player gives it up.</summary>
    private const float PastTip = 0.05f;

    private readonly Vector2[] _coinTrack = new Vector2[FitFrames];
    private readonly Vector2[] _tipTrack = new Vector2[4];
    private int _coinSeen, _tipSeen;
    private bool _coinJumped;

    // What the track says, as of the frame seen.
    private Vector2 _coinAt, _coinVel, _coinCurve;
    private Vector2 _tipAt, _tipVel;

    private int _releaseAt = int.MaxValue;
    private float _frozenTargetX;
    private bool _hasFrozenTarget;

    private void Track(in PlayerView seen)
    {
        _coinJumped = false;
        if (!seen.CoinShown)
        {
            _coinSeen = 0;
        }
        else
        {
            if (_coinSeen >= 5)
            {
                var expected = _coinAt + (_coinVel + _coinCurve * FrameSeconds * 0.5f) * FrameSeconds;
                // The picture moves the coin in physics steps, five to six frames: a fast coin is seen to stand
                // still for a frame now and then, a stutter of a frame's travel that is not a new path.
                if (Vector2.Distance(expected, seen.Coin) > OffPath + _coinVel.Length() * FrameSeconds)
                {
                    // A new path: keep only the last place seen with this one.
                    _coinTrack[0] = _coinTrack[(_coinSeen - 1) % FitFrames];
                    _coinSeen = 1;
                    _coinJumped = true;
                }
            }
            _coinTrack[_coinSeen % FitFrames] = seen.Coin;
            _coinSeen++;
            Fit(_coinTrack, _coinSeen, FitFrames, true, out _coinAt, out _coinVel, out _coinCurve);
        }
        _tipTrack[_tipSeen % _tipTrack.Length] = seen.Fingertip;
        _tipSeen++;
        Fit(_tipTrack, _tipSeen, _tipTrack.Length, false, out _tipAt, out _tipVel, out _);
    }

    /// <summary>
    /// Least squares through the last places seen (a frame apart): where the thing is now, its velocity
    /// and, with <paramref name="curved"/>, its acceleration, per second.
    /// </summary>
    private static void Fit(Vector2[] ring, int count, int size, bool curved, out Vector2 at, out Vector2 vel, out Vector2 acc)
    {
        var n = Math.Min(count, size);
        at = ring[(count - 1) % size];
        vel = Vector2.Zero;
        acc = Vector2.Zero;
        if (n < 2) return;
        if (!curved || n < 5)
        {
            // A line: t from -(n-1) to 0 frames.
            float st = 0, stt = 0;
            Vector2 sy = Vector2.Zero, sty = Vector2.Zero;
            for (var i = 0; i < n; i++)
            {
                var t = (float)(i - (n - 1));
                var y = ring[(count - n + i) % size];
                st += t;
                stt += t * t;
                sy += y;
                sty += t * y;
            }
            var d = n * stt - st * st;
            var b = (n * sty - st * sy) / d;
            at = (sy - b * st) / n;
            vel = b / FrameSeconds;
            return;
        }
        // A parabola: the normal equations, solved by Cramer's rule.
        double s0 = n, s1 = 0, s2 = 0, s3 = 0, s4 = 0;
        double y0x = 0, y1x = 0, y2x = 0, y0z = 0, y1z = 0, y2z = 0;
        for (var i = 0; i < n; i++)
        {
            double t = i - (n - 1);
            var y = ring[(count - n + i) % size];
            s1 += t;
            s2 += t * t;
            s3 += t * t * t;
            s4 += t * t * t * t;
            y0x += y.X;
            y1x += t * y.X;
            y2x += t * t * y.X;
            y0z += y.Y;
            y1z += t * y.Y;
            y2z += t * t * y.Y;
        }
        var det = Det(s0, s1, s2, s1, s2, s3, s2, s3, s4);
        if (Math.Abs(det) < 1e-9) return;
        var ax = Det(y0x, s1, s2, y1x, s2, s3, y2x, s3, s4) / det;
        var bx = Det(s0, y0x, s2, s1, y1x, s3, s2, y2x, s4) / det;
        var cx = Det(s0, s1, y0x, s1, s2, y1x, s2, s3, y2x) / det;
        var az = Det(y0z, s1, s2, y1z, s2, s3, y2z, s3, s4) / det;
        var bz = Det(s0, y0z, s2, s1, y1z, s3, s2, y2z, s4) / det;
        var cz = Det(s0, s1, y0z, s1, s2, y1z, s2, s3, y2z) / det;
        at = new Vector2((float)ax, (float)az);
        vel = new Vector2((float)bx, (float)bz) / FrameSeconds;
        acc = new Vector2((float)(2 * cx), (float)(2 * cz)) / (FrameSeconds * FrameSeconds);
    }

    private static double Det(double a, double b, double c, double d, double e, double f, double g, double h, double i) =>
        a * (e * i - f * h) - b * (d * i - f * g) + c * (d * h - e * g);

    private void Rally(in PlayerView seen)
    {
        var moving = _coinSeen >= 2 && _coinVel.Length() > 0.05f;
        var incoming = seen.CoinShown && moving && _coinVel.Y < -0.05f;
        var leaving = seen.CoinShown && moving && _coinVel.Y > 0.05f;
        var ourSide = _coinAt.Y < seen.Net;
        // With no prompt of its own, a player reads whose serve it is from the side the coin lies on.
        var opening = seen.CoinShown && !moving && ourSide && (seen.Screen == SeenScreen.Tutorial || !seen.CuesShown || OurFlickPrompt(seen.Prompt));

        if (leaving || (!opening && !incoming))
        {
            // A coin lying on the bot's side, about to come: hold on and follow it across. Our own flick on
            // its way out, or nothing in play: fingers off.
            var follow = seen.Screen == SeenScreen.Match && seen.CoinShown && !moving && !ourSide && _cooldown == 0;
            Enter(follow ? Situation.Elsewhere : Situation.None);
            if (!follow)
            {
                Release();
                return;
            }
            if (!_down) Press(TablePress(seen.ScreenSize));
            else SteerTo(seen, _coinAt.X + AimOffsetX, MeetZ);
            return;
        }

        var previous = _situation;
        Enter(opening ? Situation.Opening : Situation.Incoming);
        if (_situation == Situation.Incoming && _coinJumped && previous == Situation.Incoming)
        {
            // Off a rail: a new path to take in.
            React();
            _releaseAt = int.MaxValue;
        }
        if ((_situation != previous || _coinJumped) && _down && !_hasFrozenTarget)
        {
            _frozenTargetX = _tipAt.X;
            _hasFrozenTarget = true;
        }

        if (!Reacted)
        {
            // Still taking in what changed: the hand goes on where it was going.
            if (_down && _hasFrozenTarget) SteerTo(seen, _frozenTargetX, MeetZ);
            return;
        }
        _hasFrozenTarget = false;
        if (!_down)
        {
            // A coin seen gone past the fingertip is lost: no press can meet it now.
            if (_cooldown > 0 || (_situation == Situation.Incoming && _coinAt.Y < _tipAt.Y - PastTip)) return;
            Press(TablePress(seen.ScreenSize));
            return;
        }
        _heldFrames++;
        if (_situation == Situation.Opening) Open(seen);
        else Meet(seen);
    }

    private static bool OurFlickPrompt(string? prompt) =>
        prompt is MatchCues.ServeOutOfReach or MatchCues.HoldToCharge or MatchCues.ReleaseOnGold or MatchCues.ReleaseNow;

    // Our own opening: the fingertip is put beside the coin, then let go once charged and the ring glows gold.
    private void Open(in PlayerView seen)
    {
        if (float.IsNaN(_aimBias)) _aimBias = _rng.Normal(0, AimSigma(MathF.Abs(_coinAt.X + AimOffsetX - _tipAt.X), 0));
        var tx = _coinAt.X + AimOffsetX + _aimBias;
        SteerTo(seen, tx, _coinAt.Y);
        if (_heldFrames < _chargeFrames) return;
        var placed = Vector2.Distance(_tipAt, new Vector2(tx, _coinAt.Y)) < PlacedWithin;
        var waited = _heldFrames - _chargeFrames;
        // With no ring to read (the tutorial, the far hand), it lets go once it sees the fingertip in place.
        var go = seen.Screen == SeenScreen.Tutorial || !seen.CuesShown
            ? placed || waited > 120
            : seen.Ring == SeenRing.Perfect || (seen.Ring == SeenRing.Good && (placed || waited > 60));
        if (go)
        {
            LetGo();
            // Nothing may have happened (out of reach): that is a new look at the table.
            _situation = Situation.None;
        }
        else if (waited > 120)
        {
            // Held long with the ring never good: the aim was off; look again at where the spot is.
            _aimBias = float.NaN;
            _heldFrames = _chargeFrames;
        }
    }

    // A coin coming: where it will be, as far as this player reads it, and when to let go beside it.
    private void Meet(in PlayerView seen)
    {
        var lead = _skill.Anticipation * _delayFrames * FrameSeconds;
        var coinNow = _coinAt + _coinVel * lead + 0.5f * _skill.Anticipation * _coinCurve * lead * lead;
        var vel = _coinVel + _skill.Anticipation * _coinCurve * lead;
        var curve = _skill.Anticipation * _coinCurve;
        var meetZ = MathF.Min(MeetZ, coinNow.Y);
        var tMeet = vel.Y < -0.05f ? MathF.Max(0, (meetZ - coinNow.Y) / vel.Y) : 0;
        var meetX = Math.Clamp(coinNow.X + vel.X * tMeet + 0.5f * curve.X * tMeet * tMeet, GameScene.TableMinX + 0.05f, GameScene.TableMaxX - 0.05f);
        if (float.IsNaN(_aimBias)) _aimBias = _rng.Normal(0, AimSigma(MathF.Abs(meetX + AimOffsetX - _tipAt.X), vel.Length()));
        var targetX = meetX + AimOffsetX + _aimBias;
        SteerTo(seen, targetX, meetZ);

        // The moment to let go: when the coin, as foreseen, passes nearest the spot beside the fingertip
        // (the flick strikes a beat after the finger lets go).
        var tip = _tipAt + _tipVel * lead;
        var spot = new Vector2(tip.X - AimOffsetX, tip.Y);
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var k = 0; k <= 45; k++)
        {
            var t = k * FrameSeconds + 2f * Flickfist.Engine.Time.FixedDeltaTime;
            var d = Vector2.Distance(coinNow + vel * t + 0.5f * curve * t * t, spot);
            if (d >= bestDistance) break;
            bestDistance = d;
            best = k;
        }
        // Re-planned while the coin is seen coming nearer; once it is at its nearest, the plan stands.
        if (best > 0 || _releaseAt == int.MaxValue) _releaseAt = _frame + best + _timingBiasFrames;
        if (_frame >= _releaseAt)
        {
            LetGo();
            // Let go and nothing happened (too early, out of reach): that is a new thing to take in
            // before pressing again.
            React();
            _releaseAt = int.MaxValue;
        }
    }

    private float AimSigma(float distance, float speed) =>
        _skill.AimError + _skill.AimErrorPerDistance * distance + _skill.AimErrorPerSpeed * speed;

    /// <summary>
    /// Drags toward the spot as the player sees the fingertip (late, and carried on by as much of its seen
    /// motion as the player makes up for): a couple of whole pixels a frame that way, each off by the
    /// motor noise, and no drag once the hand would glide the rest of the way.
    /// </summary>
    private void SteerTo(in PlayerView seen, float x, float z)
    {
        if (!_down) return;
        var tip = _tipAt + _tipVel * (_skill.Anticipation * _delayFrames * FrameSeconds);
        var error = new Vector2(x, z) - tip;
        if (_hold == Hold.Keys)
        {
            Tap(seen, error);
            return;
        }
        if (OnPad)
        {
            Lean(seen, error);
            return;
        }
        var glide = _tipVel.Length() * GlideSeconds;
        if (error.Length() <= MathF.Max(0.002f, glide)) return;
        var dir = Vector2.Normalize(error) * DragPixels;
        var sd = _skill.MotorNoise * DragPixels;
        var step = new Vector2(MathF.Round(dir.X + _rng.Normal(0, sd)), MathF.Round(dir.Y + _rng.Normal(0, sd)));
        if (step == Vector2.Zero) step = MathF.Abs(dir.X) >= MathF.Abs(dir.Y) ? new Vector2(MathF.Sign(dir.X), 0) : new Vector2(0, MathF.Sign(dir.Y));
        // The hand seen from across the table moves against the screen's directions in its own.
        if (seen.Turned) step = -step;
        var size = seen.ScreenSize;
        _pointer = Vector2.Clamp(_pointer + step, Vector2.Zero, new Vector2(MathF.Max(0, size.X - 1), MathF.Max(0, size.Y - 1)));
    }

    private void LetGo()
    {
        Release();
        _cooldown = 10;
    }

    // ----- the stick -----

    /// <summary>The hand's speed at a full lean of the stick (table units a second), as a player learns it.</summary>
    private const float FullLeanSpeed = Autoplayer.SteerSpeed;

    /// <summary>How far a practised thumb leans at least to move at all: just past the stick's dead zone.</summary>
    private const float LeastLean = 0.3f;

    /// <summary>A thumb's tremor changes over about this long, not every frame: each frame keeps this much of the last.</summary>
    private const float TremorKeep = 0.8f;

    /// <summary>A 16-bit axis: the steps a pad reports its stick in.</summary>
    private const float AxisSteps = 32767f;

    private Vector2 _stick;
    private Vector2 _tremor;

    /// <summary>
    /// Leans the stick toward the spot: in proportion to the way left, full while it is more than a
    /// tenth of a second's travel, never less than it takes to move the hand, and not at all once there.
    /// The lean is off by a tremor that grows with it, and read by the pad in its 16-bit steps.
    /// </summary>
    private void Lean(in PlayerView seen, Vector2 error)
    {
        var way = error.Length();
        var lean = Vector2.Zero;
        if (way > 0.002f)
        {
            var want = error / (FullLeanSpeed * GlideSeconds);
            var size = Math.Clamp(want.Length(), LeastLean, 1f);
            lean = want / want.Length() * size;
        }
        var sd = _skill.MotorNoise * lean.Length() * MathF.Sqrt(1f - TremorKeep * TremorKeep);
        _tremor = _tremor * TremorKeep + new Vector2(_rng.Normal(0, sd), _rng.Normal(0, sd));
        var stick = lean == Vector2.Zero ? Vector2.Zero : lean + _tremor;
        if (seen.Turned) stick = -stick;
        if (stick.Length() > 1f) stick = Vector2.Normalize(stick);
        _stick = new Vector2(MathF.Round(stick.X * AxisSteps) / AxisSteps, MathF.Round(stick.Y * AxisSteps) / AxisSteps);
    }

    // ----- the keys -----

    private float _keyStop = float.NaN;

    /// <summary>
    /// Holds the steering key toward the spot across the table (keys steer the hand across only) at the
    /// hand's full speed, and lets go once the spot is seen within a stop of it: a stop drawn for each
    /// press, a frame's travel or so, wider with the skill's motor noise, as a key is let go a little
    /// early or late.
    /// </summary>
    private void Tap(in PlayerView seen, Vector2 error)
    {
        var across = error.X;
        if (float.IsNaN(_keyStop)) _keyStop = MathF.Abs(_rng.Normal(FullLeanSpeed * FrameSeconds, _skill.MotorNoise * FullLeanSpeed * FrameSeconds * 2f));
        if (MathF.Abs(across) <= _keyStop)
        {
            _keyStop = float.NaN;
            return;
        }
        var key = MathF.Sign(across);
        _stick = new Vector2(seen.Turned ? -key : key, 0);
    }
}

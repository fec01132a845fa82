using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// The rally: meeting the coin as it comes, the opening flick, and steering the fingertip there.
public sealed partial class HumanPlayer
{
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
            if (!_down) Press(Autoplayer.TablePress);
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
            Press(Autoplayer.TablePress);
            _heldFrames = 0;
            return;
        }
        if (!Autoplayer.PressOnJoystick())
        {
            LetGo();
            return;
        }
        _heldFrames++;

        var hit = seen.Hit;
        if (_situation == Situation.Opening)
        {
            Open(gm, seen, hit);
            return;
        }
        Meet(gm, player, seen, hit);
    }

    // Our own opening: the fingertip is put beside the coin, then let go once placed and charged.
    private void Open(GameMgr gm, in Seen seen, Vector3 hit)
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
    }

    // A coin coming: where it will be, as far as this player reads it, and when to let go beside it.
    private void Meet(GameMgr gm, Player player, in Seen seen, Vector3 hit)
    {
        var lead = _skill.Anticipation * _delayFrames * FrameSeconds;
        var coinNow = seen.Coin + seen.CoinVelocity * lead + 0.5f * _skill.Anticipation * seen.CoinCurve * lead * lead;
        var vel = seen.CoinVelocity + _skill.Anticipation * seen.CoinCurve * lead;
        var curve = _skill.Anticipation * seen.CoinCurve;
        var meetZ = MathF.Min(Autoplayer.MeetZ, coinNow.Z);
        var tMeet = vel.Z < -0.05f ? MathF.Max(0, (meetZ - coinNow.Z) / vel.Z) : 0;
        var meetX = Autoplayer.WithinReach(coinNow.X + vel.X * tMeet + 0.5f * curve.X * tMeet * tMeet);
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
            var g = Autoplayer.ReleaseScore(player, hit, p);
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
}

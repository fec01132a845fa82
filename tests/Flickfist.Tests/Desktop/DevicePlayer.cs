using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Tests.Desktop;

/// <summary>The keyboard or the gamepad, fed into <see cref="Input"/> as the window host feeds it.</summary>
internal sealed class Device
{
    public readonly bool Pad;
    private bool _hold;

    public Device(bool pad) => Pad = pad;

    /// <summary>Space (or A) held or not from the next frame on.</summary>
    public void Hold(bool held)
    {
        if (held && !_hold && !Pad) Input.QueueKey(Key.Space);
        _hold = held;
        if (Pad) Input.SetPadButton(PadButton.A, held);
        else Input.SetKeyHeld(Key.Space, held);
    }

    /// <summary>-1 left, 0 none, +1 right: the arrow keys on the keyboard, the left stick on the pad.</summary>
    public void Steer(int dir)
    {
        if (Pad) Input.SetPad(true, new Vector2(dir, 0));
        else
        {
            Input.SetKeyHeld(Key.Left, dir < 0);
            Input.SetKeyHeld(Key.Right, dir > 0);
        }
    }

    public bool Holding => _hold;

    /// <summary>Queues one press of confirm (Enter or A) for the next frame; <see cref="Lift"/> lets go the frame after.</summary>
    public void Confirm()
    {
        if (Pad) Input.SetPadButton(PadButton.A, true);
        else
        {
            Input.QueueKey(Key.Enter);
            Input.SetKeyHeld(Key.Enter, true);
        }
    }

    public void Back()
    {
        if (Pad) Input.SetPadButton(PadButton.B, true);
        else
        {
            Input.QueueKey(Key.Escape);
            Input.SetKeyHeld(Key.Escape, true);
        }
    }

    public void Nav(Key key, PadButton button)
    {
        if (Pad) Input.SetPadButton(button, true);
        else
        {
            Input.QueueKey(key);
            Input.SetKeyHeld(key, true);
        }
    }

    /// <summary>Lets go of every button but the held press.</summary>
    public void Lift()
    {
        foreach (var b in Enum.GetValues<PadButton>())
            if (b != PadButton.A || !_hold) Input.SetPadButton(b, false);
        foreach (var k in new[] { Key.Enter, Key.Escape, Key.Tab, Key.Up, Key.Down })
            Input.SetKeyHeld(k, false);
        Input.SetKeyHeld(Key.Space, _hold);
    }
}

/// <summary>
/// A player with no pointer at all: steers with the arrows or the stick, holds Space or A to charge and
/// lets go to flick when the coin is in reach, drops the fist and shoots with the same key, and goes
/// through the screens with confirm. It decides from the scene, as a person watching it would.
/// </summary>
internal sealed class DevicePlayer
{
    private readonly Device _d;
    private int _frames, _held, _cooldown, _pressGap;
    private States _last = (States)(-1);

    public int ConfirmsPressed;

    public DevicePlayer(Device device) => _d = device;

    public void BeforeFrame()
    {
        _d.Lift();
        var gm = GameMgr.Instance;
        if (gm == null || gm.IsDestroyed || gm.Player is not Player player) return;
        if (gm.CurrentStage != _last)
        {
            _last = gm.CurrentStage;
            _frames = 0;
        }
        _frames++;
        if (_cooldown > 0) _cooldown--;
        if (_pressGap > 0) _pressGap--;

        if (gm.MatchEnded || gm.CurrentStage == States.Menu)
        {
            _d.Hold(false);
            _d.Steer(0);
            var cont = UIMgr.Instance?.EndUI?.ContinueButton;
            var ready = gm.CurrentStage == States.Menu ? _frames > 20 : cont != null && cont.IsInteractable() && cont.GameObject.ActiveInHierarchy;
            if (ready && _pressGap == 0)
            {
                _d.Confirm();
                ConfirmsPressed++;
                _pressGap = 8;
            }
            return;
        }

        switch (gm.CurrentStage)
        {
            case States.PlayerFlick:
            case States.EnemyFlick:
                Rally(gm, player);
                break;
            case States.PlayerDrop:
                _d.Steer(0);
                // Tap, and tap again if the table was not ready for the first.
                _d.Hold(!gm.Transitioning && _frames > 8 && _frames / 6 % 2 == 1);
                break;
            case States.DamageEnemy:
                _d.Steer(0);
                var settled = gm.Enemy is Enemy bot && bot.LeftArm.CurrentState == "Drop" && bot.LeftArm.StateTime > 0.45f;
                if (!_d.Holding && settled && !gm.Transitioning && _held == 0) _d.Hold(true);
                if (_d.Holding && ++_held > 12) _d.Hold(false);
                break;
            default:
                _held = 0;
                _d.Hold(false);
                _d.Steer(0);
                break;
        }
    }

    private void Rally(GameMgr gm, Player player)
    {
        _held = 0;
        var coin = gm.SpinCoin.Transform.Position;
        var vel = gm.SpinCoin.Rb.Velocity;
        var hit = player.HitSpot.Transform.Position;
        var approaching = gm.CoinMoving && vel.Z < -0.05f;
        var targetX = coin.X - 0.145f;
        if (approaching)
        {
            var t = MathF.Max(0f, (hit.Z - coin.Z) / vel.Z);
            targetX = coin.X + vel.X * t - 0.145f;
        }
        var err = targetX - hit.X;
        _d.Steer(MathF.Abs(err) < 0.006f ? 0 : MathF.Sign(err));

        if (gm.CurrentStage != States.PlayerFlick || (gm.CoinMoving && !approaching) || _cooldown > 0)
        {
            _d.Hold(false);
            return;
        }
        if (!_d.Holding)
        {
            _d.Hold(true);
            _frames = 0;
            return;
        }
        var p = coin + vel * (2f * Time.FixedDeltaTime);
        var inReach = Vector3.Distance(p, hit) < player.DistFromCoin - 0.01f && hit.X - p.X <= player.DistForMiss - 0.01f;
        if (inReach && (gm.CoinMoving || _frames > 40))
        {
            _d.Hold(false);
            _cooldown = 10;
        }
    }
}

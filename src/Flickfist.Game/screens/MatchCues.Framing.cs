using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// The strike's flash and freeze-frame, and the camera's framing of the table at every aspect.
public partial class MatchCues
{
    /// <summary>A strike lands the frame a hand's hit count rises: flash the struck fist and hold the picture.</summary>
    private void Strikes(GameMgr gm)
    {
        var dt = Time.UnscaledDeltaTime;
        if (gm.Player.Hits > _playerHits) { _playerFlash = FlashSeconds; PictureHold.For(StrikeHold); }
        if (gm.Enemy.Hits > _enemyHits) { _enemyFlash = FlashSeconds; PictureHold.For(StrikeHold); }
        _playerHits = gm.Player.Hits;
        _enemyHits = gm.Enemy.Hits;
        _playerFlash = Flash(PlayerFistLook, _playerBase, _playerFlash, dt);
        _enemyFlash = Flash(EnemyFistLook, _enemyBase, _enemyFlash, dt);
    }

    private static float Flash(Material[] looks, Color[] base_, float left, float dt)
    {
        if (left <= 0f) return 0f;
        left = MathF.Max(0f, left - dt);
        // Full white through the freeze, then back to the hand's own colour.
        var k = MathEx.Clamp01(left / (FlashSeconds - StrikeHold));
        k *= k;
        // Reduced motion: a third of the way to white, a glint rather than a flash.
        if (UserSettings.Current.ReduceMotion) k *= SoftFlash;
        for (var i = 0; i < looks.Length; i++)
        {
            var b = base_[i];
            looks[i].Color = new Color(b.R + (1f - b.R) * k, b.G + (1f - b.G) * k, b.B + (1f - b.B) * k, b.A);
        }
        return left;
    }

    /// <summary>
    /// The camera's view as drawn: the fitted field of view (refitted every frame, so a resized window keeps
    /// its framing), slid after the hand steered toward a side edge, and narrowed for a moment after a
    /// perfect flick.
    /// </summary>
    private const float AttackLiftY = 0.05f, AttackLiftZ = 0.22f;

    private void Frame(GameMgr gm, float dt)
    {
        var cam = gm.MainCamera;
        if (Fov == null || cam == null) return;
        Fov.UpdateFOV();
        var fitted = cam.FieldOfView;
        // The hand steered out toward a side: the eye slides after it (and the view opens a touch), so the
        // whole hand stays on screen wherever the steering's limits let it go.
        var handX = _player!.HitSpot.Transform.Position.X;
        var steering = gm.CurrentStage is States.PlayerFlick or States.EnemyFlick;
        var beyond = steering ? MathF.Sign(handX) * MathF.Max(0f, MathF.Abs(handX) - 0.16f) : 0f;
        _framing = Approach(_framing, 1f + 0.12f * MathF.Abs(beyond), dt * 0.5f);
        _pan = MathEx.Lerp(_pan, beyond * 0.9f, MathEx.Clamp01(dt * 4f));
        // The player's attack: the thumb stands near the table's end and the camera creeps in while it
        // charges, which would take the hand, its coin and the meter below the screen. The eye draws back
        // and up for it, so they stay in the lower part of the picture; the strike's own framing is the rig's.
        var attacking = gm.CurrentStage == States.DamageEnemy && !_player.Shot;
        _attackLift = Approach(_attackLift, attacking ? 1f : 0f, Time.UnscaledDeltaTime * 3f);
        var lift = _attackLift * _attackLift * (3f - 2f * _attackLift);
        var creep = cam.Transform.LocalPosition.Z;
        cam.ViewOffset = new Vector3(_pan, lift * AttackLiftY, -lift * (AttackLiftZ + creep * 0.8f));
        _zoomAge += Time.UnscaledDeltaTime;
        // Reduced motion: no punch-in; the framing's slow follow of the hand stays, as it keeps the hand on screen.
        var z = _zoomAge < ZoomSeconds && !UserSettings.Current.ReduceMotion ? PerfectZoom * MathF.Sin(MathF.PI * MathF.Min(1f, _zoomAge / ZoomSeconds * 1.6f)) * (1f - _zoomAge / ZoomSeconds) : 0f;
        cam.FieldOfView = fitted * _framing * (1f - z);
    }
}

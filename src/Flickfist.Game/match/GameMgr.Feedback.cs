/*
 * Gives a strike its particles, haptics, slow motion and screen flash. The effect methods lift the
 * contact point and share PlayAt, which moves and restarts one scene object per effect. SlowMo and
 * PostProcessingImpact are coroutines: each yield holds the next step back. The flash tweens read
 * and write _vignetteValue and _flashColor through the two setters, which also pass each value on
 * to the volume's overrides.
 */
using System.Collections;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    private static readonly Vector3 EffectLift = new(0, 0.1f, 0);
    private static readonly WaitForSeconds SlowMoLead = new(0.125f);
    private static readonly WaitForSeconds SlowMoHold = new(0.15f);
    private static readonly WaitForSeconds FlashHold = new(0.15f);
    private static readonly WaitForSeconds FlashFade = new(0.1f);

    private float _vignetteValue;
    private Color _flashColor;

    public void PlayHitEffect(Vector3 pos) => PlayAt(HitEffect, pos + EffectLift);

    public void PlayPerfectHitEffect(Vector3 pos) => PlayAt(PerfectHitEffect, pos + EffectLift);

    public void PlayImpactEffect(Vector3 pos)
    {
        // Lifted once for both the particles and the blood; the blood comes from the hand being
        // struck, Player in DamagePlayer and Enemy in any other state.
        pos += EffectLift;
        PlayAt(ImpactEffect, pos);
        (CurrentStage == States.DamagePlayer ? Player : Enemy).PlayImpactBlood(pos);
    }

    private static void PlayAt(ParticleSystem effect, Vector3 pos)
    {
        effect.Transform.Position = pos;
        effect.GameObject.SetActive(true);
        effect.Play();
    }

    /// <summary>Plays a haptic only while the player has vibration switched on.</summary>
    public void Vibrate(HapticKind kind)
    {
        if (AccountMgr.AccountData.Vibrate) Haptics.Play(kind);
    }

    private IEnumerator SlowMo()
    {
        // The lead lets the strike land at the current speed before time drops to a quarter; the
        // end sets 1, whatever scale was in force before.
        yield return SlowMoLead;
        Time.TimeScale = 0.25f;
        yield return SlowMoHold;
        Time.TimeScale = 1f;
    }

    /// <summary>A strike on the human's fist: the edges darken and the picture flashes the profile's colour.</summary>
    private IEnumerator PostProcessingImpact()
    {
        var profile = Volume!.Profile;
        profile.TryGet(out Vignette vig);
        profile.TryGet(out ColorAdjustments colorAdjustment);
        Vig = vig;
        ColorAdjustment = colorAdjustment;

        vig.Active = true;
        vig.Intensity = 0f;
        // Reset along with the override, because the tween's getter reads this field and would
        // otherwise start from the last strike's value.
        _vignetteValue = 0f;
        var vigIn = Tween.To(() => _vignetteValue, SetVignette, 0.35f, 0.15f);

        colorAdjustment.Active = true;
        // Must be read before the flash overwrites the filter: the first tween heads for it and
        // the last line restores it.
        var oldColor = colorAdjustment.ColorFilter;
        // Reduced motion: the picture lightens a little instead of flashing white; the vignette still says "hit".
        var flash = UserSettings.Current.ReduceMotion ? Color.Lerp(oldColor, Color.White, MatchCues.SoftFlash) : Color.White;
        colorAdjustment.ColorFilter = flash;
        _flashColor = flash;
        var flashIn = Tween.To(() => _flashColor, SetFlash, oldColor, 0.1f);

        yield return FlashHold;

        var vigOut = Tween.To(() => _vignetteValue, SetVignette, 0f, 0.1f);
        var flashOut = Tween.To(() => _flashColor, SetFlash, flash, 0.1f);

        yield return FlashFade;

        // A tween still running would write over the restored colour later in this frame.
        vigIn.Kill();
        flashIn.Kill();
        vigOut.Kill();
        flashOut.Kill();
        vig.Active = false;
        colorAdjustment.Active = false;
        colorAdjustment.ColorFilter = oldColor;
    }

    private void SetVignette(float v)
    {
        // Stored even when the override is null, so a later tween picks up from the value this one
        // reached.
        _vignetteValue = v;
        if (Vig != null) Vig.Intensity = v;
    }

    private void SetFlash(Color c)
    {
        _flashColor = c;
        if (ColorAdjustment != null) ColorAdjustment.ColorFilter = c;
    }
}

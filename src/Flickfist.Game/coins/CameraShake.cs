using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Jitters the camera around where it stood when the shake was asked for, then puts it back.</summary>
public class CameraShake : Behaviour
{
    private Transform camTransform = null!;
    private float shakeDuration;
    private float shakeAmount = 0.7f;
    private float decreaseFactor = 1.0f;
    private bool shaketrue;
    private Vector3 originalPos;

    // The jitter is look only, so it has its own generator: drawn from the game's, every shaken frame
    // would move the bot's and the rewards' later draws.
    private readonly CosmeticRandom _jitter = new(0x5AC3);

    protected override void Awake() => camTransform = Transform;

    protected override void OnEnable() => originalPos = camTransform.LocalPosition;

    public void ShakeCamera(float duration, float amount)
    {
        // Reduced motion keeps the camera still; no rule reads where the camera stands.
        if (UserSettings.Current.ReduceMotion) return;
        originalPos = camTransform.LocalPosition;
        shaketrue = true;
        shakeDuration = duration;
        shakeAmount = amount;
    }

    public override void Update()
    {
        // Idle, the camera is left alone so the zoom and the rig's tweens are not disturbed. In a frame
        // without game time (a pause) it stands too: a jitter drawn there would move every later one, and
        // the picture after a pause would not be the one it would have been.
        if (!shaketrue || Time.Stopped) return;
        if (shakeDuration > 0)
        {
            var target = originalPos + _jitter.InsideUnitSphere() * shakeAmount;
            camTransform.LocalPosition = MathEx.Lerp(camTransform.LocalPosition, target, Time.DeltaTime * 3f);
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            camTransform.LocalPosition = originalPos;
            shaketrue = false;
        }
    }

    internal bool Shaking => shaketrue;
}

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

    protected override void Awake() => camTransform = Transform;

    protected override void OnEnable() => originalPos = camTransform.LocalPosition;

    public void ShakeCamera(float duration, float amount)
    {
        originalPos = camTransform.LocalPosition;
        shaketrue = true;
        shakeDuration = duration;
        shakeAmount = amount;
    }

    public override void Update()
    {
        // Idle, the camera is left alone so the zoom and the rig's tweens are not disturbed.
        if (!shaketrue) return;
        if (shakeDuration > 0)
        {
            var target = originalPos + GameRandom.InsideUnitSphere * shakeAmount;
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

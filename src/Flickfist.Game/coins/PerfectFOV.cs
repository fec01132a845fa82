using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Fits the main camera once at start: a screen narrower than the framed aspect keeps the framed
/// horizontal view (the table's full width) by widening the vertical one; a wider one opens a little.
/// </summary>
public class PerfectFOV : Behaviour
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    private float targetAspectRatio = 0.5625f;
    public float targetVerticalFieldOfView = 30f;
    private float targetHorizontalFieldOfView;

    /// <summary>How much wider the vertical view is at 16 : 10 and beyond than at the framed aspect.</summary>
    internal const float WideOpening = 0.2f;

    public override void Start() => UpdateFOV();

    public void UpdateFOV()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var a = (float)Screen.Width / Screen.Height;
        if (a < targetAspectRatio)
        {
            targetHorizontalFieldOfView = VerticalFOVtoHorizontalFOV(targetVerticalFieldOfView, targetAspectRatio);
            cam.FieldOfView = HorizontalFOVtoVerticalFOV(targetHorizontalFieldOfView, a);
        }
        else
        {
            // Wider than the framed portrait, the view opens by up to a fifth (at 16 : 10), so the hands at
            // the near end stay whole below the table.
            var wide = Math.Clamp((a - targetAspectRatio) / (1.6f - targetAspectRatio), 0f, 1f);
            cam.FieldOfView = targetVerticalFieldOfView * (1f + WideOpening * wide);
        }
    }

    private static float VerticalFOVtoHorizontalFOV(float verticalFOV, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(verticalFOV * Deg2Rad * 0.5f) * aspectRatio) * Rad2Deg;

    private static float HorizontalFOVtoVerticalFOV(float horizontalFOV, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(horizontalFOV * Deg2Rad * 0.5f) / aspectRatio) * Rad2Deg;

    internal float TargetHorizontalFieldOfView => targetHorizontalFieldOfView;
}

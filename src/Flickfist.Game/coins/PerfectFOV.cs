using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Fits the main camera once at start: a screen narrower than the framed aspect keeps the framed
/// horizontal view (the table's full width) by widening the vertical one; a wider one keeps the framed
/// vertical view, so the table fills the height of a landscape window as it does a phone's.
/// </summary>
public class PerfectFOV : Behaviour
{
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    private float targetAspectRatio = 0.5625f;
    public float targetVerticalFieldOfView = 30f;
    private float targetHorizontalFieldOfView;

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
            // Wider than the framed portrait, the width is room to spare: the view from the near hand to the
            // far wall is the portrait's, and the sides show the room round the table.
            cam.FieldOfView = targetVerticalFieldOfView;
        }
    }

    private static float VerticalFOVtoHorizontalFOV(float verticalFOV, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(verticalFOV * Deg2Rad * 0.5f) * aspectRatio) * Rad2Deg;

    private static float HorizontalFOVtoVerticalFOV(float horizontalFOV, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(horizontalFOV * Deg2Rad * 0.5f) / aspectRatio) * Rad2Deg;

    internal float TargetHorizontalFieldOfView => targetHorizontalFieldOfView;
}

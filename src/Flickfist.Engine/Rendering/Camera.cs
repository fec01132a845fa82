namespace Flickfist.Engine;

/// <summary>A perspective camera looking along its local +z.</summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in SceneRegistry.Components)
            {
                if (c is not Camera cam || cam.IsDestroyed || !cam.IsActiveAndEnabled) continue;
                if (cam.CompareTag(MainCameraTag)) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>Vertical field of view, degrees; 60 by default.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance to the near clipping plane, metres; 0.03 by default.</summary>
    public float NearClip { get; set; } = 0.03f;

    /// <summary>Distance to the far clipping plane, metres; 50 by default.</summary>
    public float FarClip { get; set; } = 50f;

    /// <summary>What the picture is cleared to (a display colour); a dark blue-grey by default.</summary>
    public Color Background { get; set; } = new(0.05f, 0.05f, 0.08f);

    /// <summary>The light every surface gets from nowhere in particular (a display colour); a dim grey-blue by default.</summary>
    public Color Ambient { get; set; } = new(0.25f, 0.25f, 0.3f);

    /// <summary>
    /// A shift of the eye the picture is drawn from, world units: a pan for the eye alone (keeping
    /// something in frame), which nothing that reads the camera's transform sees.
    /// </summary>
    public System.Numerics.Vector3 ViewOffset { get; set; }

    /// <summary>Where the picture is drawn from: the camera's own place, shifted by <see cref="ViewOffset"/>.</summary>
    public System.Numerics.Vector3 ViewPosition => Transform.Position + ViewOffset;
}

namespace Flickfist.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new();
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light of the scene; the host uses the first directional one that casts shadows as the key light.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool CastShadows { get; set; }

    /// <summary>
    /// For a directional light: the spot it pools on, like a lamp over the table. The window host fits the
    /// shadow map to a sphere of <see cref="AreaRadius"/> round it and lets the light fade beyond it, so the
    /// room falls off into the dark. A radius of 0 lights everything evenly.
    /// </summary>
    public System.Numerics.Vector3 AreaCenter { get; set; }
    public float AreaRadius { get; set; }
}

/// <summary>A perspective camera looking along its local +z.</summary>
public sealed class Camera : Component
{
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in SceneRegistry.Components)
            {
                if (c is not Camera cam || cam.IsDestroyed || !cam.IsActiveAndEnabled) continue;
                if (cam.CompareTag("MainCamera")) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.03f;
    public float FarClip { get; set; } = 50f;
    public Color Background { get; set; } = new(0.05f, 0.05f, 0.08f);
    public Color Ambient { get; set; } = new(0.25f, 0.25f, 0.3f);
}

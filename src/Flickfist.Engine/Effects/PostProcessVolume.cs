namespace Flickfist.Engine;

public abstract class VolumeOverride
{
    public bool Active { get; set; }
}

public sealed class Vignette : VolumeOverride
{
    /// <summary>0 (none) to 1 (dark edges).</summary>
    public float Intensity { get; set; }
    public Color Color { get; set; } = Color.Black;
    public float Smoothness { get; set; } = 0.4f;
}

public sealed class ColorAdjustments : VolumeOverride
{
    /// <summary>Multiplied into the picture.</summary>
    public Color ColorFilter { get; set; } = Color.White;
}

/// <summary>The overrides a volume holds; the host's post-processing pass reads them every frame.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeOverride> _overrides = new();

    public IReadOnlyList<VolumeOverride> Overrides => _overrides;

    public T Add<T>() where T : VolumeOverride, new()
    {
        var o = new T();
        _overrides.Add(o);
        return o;
    }

    public bool TryGet<T>(out T value) where T : VolumeOverride
    {
        foreach (var o in _overrides)
        {
            if (o is T t)
            {
                value = t;
                return true;
            }
        }
        value = null!;
        return false;
    }
}

/// <summary>Screen effects over the 3D picture (vignette, colour filter).</summary>
public sealed class PostProcessVolume : Component
{
    public VolumeProfile Profile { get; set; } = new();

    /// <summary>The volume that the host draws with: the first active one.</summary>
    public static PostProcessVolume? Current => GameObject.FindObjectOfType<PostProcessVolume>();
}

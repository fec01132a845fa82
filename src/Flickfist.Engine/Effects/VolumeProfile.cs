/*
 * Stores effect settings in one list, which Add appends to and TryGet searches by type.
 */
namespace Flickfist.Engine;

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

    /// <summary>
    /// The first match in insertion order wins, even while its Active is false; on a miss, value is
    /// null.
    /// </summary>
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

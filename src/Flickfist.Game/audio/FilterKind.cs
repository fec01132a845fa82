namespace Flickfist.Game;

/// <summary>The one filter a layer may pass through.</summary>
public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

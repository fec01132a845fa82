using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The data behind a tiling-free surface: the source texture, its transformed version, the lookup
/// table that undoes the transform, the colour-space frame and the range factors. The
/// <c>current…</c> fields record the settings the generated data was made with; when they differ from
/// the live ones the data is stale (<see cref="IsStale"/>).
/// </summary>
public sealed class ProceduralTexture2D
{
    public enum TextureType
    {
        Color = 0,
        Normal = 1,
        Other = 2,
    }

    /// <summary>Quality percentages; <c>None</c> is -1, not 0.</summary>
    public enum CompressionLevel
    {
        None = -1,
        LowQuality = 0,
        NormalQuality = 50,
        HighQuality = 100,
    }

    public Texture2D? input;
    public TextureType type = TextureType.Color;
    public bool includeAlpha;
    public bool generateMipMaps = true;
    public FilterMode filterMode = FilterMode.Trilinear;
    public int anisoLevel = 16;
    public CompressionLevel compressionQuality = CompressionLevel.HighQuality;

    public Texture2D? Tinput;
    public Texture2D? invT;
    public Vector3 colorSpaceOrigin;
    public Vector3 colorSpaceVector1;
    public Vector3 colorSpaceVector2;
    public Vector3 colorSpaceVector3;
    public Vector4 compressionScalers;
    public long memoryUsageBytes;

    public Texture2D? currentInput;
    public TextureType currentType = TextureType.Color;
    public bool currentIncludeAlpha;
    public bool currentGenerateMipMaps;
    public FilterMode currentFilterMode = FilterMode.Point;
    public int currentAnisoLevel;
    public CompressionLevel currentCompressionQuality = CompressionLevel.LowQuality;

    /// <summary>True when the generated data is missing or was made from other settings than the live ones.</summary>
    public bool IsStale =>
        Tinput == null || invT == null || currentInput != input || currentType != type || currentIncludeAlpha != includeAlpha ||
        currentGenerateMipMaps != generateMipMaps || currentFilterMode != filterMode || currentAnisoLevel != anisoLevel ||
        currentCompressionQuality != compressionQuality;
}

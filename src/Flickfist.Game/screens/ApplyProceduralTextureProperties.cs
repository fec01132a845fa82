using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Copies up to three procedural-texture assets (albedo, normal map, mask) into one material's named
/// properties, which the surface shader reads. Synced once when the component wakes.
/// </summary>
public class ApplyProceduralTextureProperties : Behaviour
{
    public Material? m_Material;
    public ProceduralTexture2D? proceduralTexAssetAlbedo;
    public ProceduralTexture2D? proceduralTexAssetNormal;
    public ProceduralTexture2D? proceduralTexAssetMask;

    protected override void Awake() => SyncMatWithProceduralTextureAsset();

    public void SyncMatWithProceduralTextureAsset()
    {
        if (m_Material == null) return;
        if (proceduralTexAssetAlbedo != null) SetGroup(m_Material, proceduralTexAssetAlbedo, "_Albedo", withColorSpace: true);
        // The normal map has no colour-space frame.
        if (proceduralTexAssetNormal != null) SetGroup(m_Material, proceduralTexAssetNormal, "_Normal", withColorSpace: false);
        if (proceduralTexAssetMask != null) SetGroup(m_Material, proceduralTexAssetMask, "_Mask", withColorSpace: true);
    }

    private void SetGroup(Material material, ProceduralTexture2D asset, string suffix, bool withColorSpace)
    {
        if (asset.Tinput == null || asset.invT == null)
        {
            // Without the generated textures there are no sizes to give; the group keeps what it had.
            Log.Error(GameObject.Name + ": the procedural texture for \"" + suffix[1..] + "\" has not been generated (Tinput or invT missing).");
            return;
        }
        material.SetTexture("_Tinput" + suffix, asset.Tinput);
        material.SetTexture("_invT" + suffix, asset.invT);
        material.SetVector("_InputSize" + suffix, new Vector4(asset.Tinput.Width, asset.Tinput.Height, 1f / asset.invT.Height, 0f));
        material.SetVector("_CompressionScalars" + suffix, asset.compressionScalers);
        if (!withColorSpace) return;
        material.SetVector("_ColorSpaceOrigin" + suffix, new Vector4(asset.colorSpaceOrigin, 0f));
        material.SetVector("_ColorSpaceVector1" + suffix, new Vector4(asset.colorSpaceVector1, 0f));
        material.SetVector("_ColorSpaceVector2" + suffix, new Vector4(asset.colorSpaceVector2, 0f));
        material.SetVector("_ColorSpaceVector3" + suffix, new Vector4(asset.colorSpaceVector3, 0f));
    }
}

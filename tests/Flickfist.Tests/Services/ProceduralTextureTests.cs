/*
 * Checks how ApplyProceduralTextureProperties copies procedural texture assets into a material's
 * shader properties, and that the table's wood suits the shader and arrives there. Most tests
 * build a material, attach it through Component, assign assets made by Asset, call
 * SyncMatWithProceduralTextureAsset themselves, and use Names to see which properties were
 * written. The last test makes no sync call and relies on the game's start-up to have done it.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

public class ProceduralTextureTests
{
    /// <summary>
    /// Gives every vector its own numbers, so a mix-up between properties shows. The factor k
    /// scales the vectors but not the textures, which lets two assets be told apart: k = 2 turns
    /// the third axis into (14, 16, 18).
    /// </summary>
    private static ProceduralTexture2D Asset(int w = 512, int h = 512, int lutHeight = 4, float k = 1f) => new()
    {
        Tinput = new Texture2D(w, h),
        invT = new Texture2D(256, lutHeight),
        colorSpaceOrigin = new Vector3(0.1f, 0.2f, 0.3f) * k,
        colorSpaceVector1 = new Vector3(1, 2, 3) * k,
        colorSpaceVector2 = new Vector3(4, 5, 6) * k,
        colorSpaceVector3 = new Vector3(7, 8, 9) * k,
        compressionScalers = new Vector4(0.5f, 0.25f, 2f, 1f) * k,
    };

    private static ApplyProceduralTextureProperties Component(Material? material)
    {
        Fresh.Engine();
        var c = new GameObject("surface").AddComponent<ApplyProceduralTextureProperties>();
        c.m_Material = material;
        return c;
    }

    /// <summary>
    /// Texture and vector names share one set in ordinal order, where capitals sort before small
    /// letters, so "_Tinput" comes before "_invT" whatever the machine's culture.
    /// </summary>
    private static SortedSet<string> Names(Material m) => new(m.Textures.Keys.Concat(m.Vectors.Keys), StringComparer.Ordinal);

    [Fact]
    public void The_albedo_asset_sets_its_eight_properties_with_the_size_vector_of_the_example()
    {
        var material = new Material(ShaderKind.ProceduralSurface);
        var asset = Asset();
        var c = Component(material);
        c.proceduralTexAssetAlbedo = asset;
        c.SyncMatWithProceduralTextureAsset();
        Assert.Equal(new SortedSet<string>(new[]
        {
            "_Tinput_Albedo", "_invT_Albedo", "_InputSize_Albedo", "_CompressionScalars_Albedo",
            "_ColorSpaceOrigin_Albedo", "_ColorSpaceVector1_Albedo", "_ColorSpaceVector2_Albedo", "_ColorSpaceVector3_Albedo",
        }, StringComparer.Ordinal), Names(material));
        Assert.Same(asset.Tinput, material.GetTexture("_Tinput_Albedo"));
        Assert.Same(asset.invT, material.GetTexture("_invT_Albedo"));
        // Width and height come from Tinput and the third value is one over the height of the
        // lookup table: 1 / 4 = 0.25.
        Assert.Equal(new Vector4(512, 512, 0.25f, 0), material.GetVector("_InputSize_Albedo"));
        Assert.Equal(new Vector4(0.5f, 0.25f, 2f, 1f), material.GetVector("_CompressionScalars_Albedo"));
        // Three-component vectors are widened with 0 in the last place.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0), material.GetVector("_ColorSpaceOrigin_Albedo"));
        Assert.Equal(new Vector4(1, 2, 3, 0), material.GetVector("_ColorSpaceVector1_Albedo"));
        Assert.Equal(new Vector4(4, 5, 6, 0), material.GetVector("_ColorSpaceVector2_Albedo"));
        Assert.Equal(new Vector4(7, 8, 9, 0), material.GetVector("_ColorSpaceVector3_Albedo"));
    }

    [Fact]
    public void Only_a_normal_map_changes_exactly_four_properties_all_ending_in_normal()
    {
        var material = new Material(ShaderKind.ProceduralSurface);
        // A property that does not come from the component. It is taken out of the name set below,
        // so only the written names are compared.
        material.SetVector("_Other", Vector4.One);
        var c = Component(material);
        // The asset also carries a full colour frame, yet the normal group gets none of it: just
        // the two textures, the size and the compression values. A lookup table one row high makes
        // the third size value 1 / 1 = 1.
        c.proceduralTexAssetNormal = Asset(64, 32, 1);
        c.SyncMatWithProceduralTextureAsset();
        var changed = Names(material);
        changed.Remove("_Other");
        Assert.Equal(new[] { "_CompressionScalars_Normal", "_InputSize_Normal", "_Tinput_Normal", "_invT_Normal" }, changed);
        Assert.Equal(new Vector4(64, 32, 1, 0), material.GetVector("_InputSize_Normal"));
    }

    [Fact]
    public void The_three_groups_are_independent_and_an_empty_asset_leaves_its_group_as_it_was()
    {
        var material = new Material(ShaderKind.ProceduralSurface);
        var c = Component(material);
        c.proceduralTexAssetAlbedo = Asset(k: 1);
        c.proceduralTexAssetMask = Asset(k: 2);
        c.SyncMatWithProceduralTextureAsset();
        // Eight albedo and eight mask properties.
        Assert.Equal(16, Names(material).Count);
        Assert.Equal(new Vector4(14, 16, 18, 0), material.GetVector("_ColorSpaceVector3_Mask"));
        Assert.Equal(new Vector4(7, 8, 9, 0), material.GetVector("_ColorSpaceVector3_Albedo"));

        // Removing an asset does not clear what it wrote: albedo keeps (7, 8, 9) from the first
        // sync, while the new mask asset overwrites its group, 7 * 3 = 21.
        c.proceduralTexAssetAlbedo = null;
        c.proceduralTexAssetMask = Asset(k: 3);
        c.SyncMatWithProceduralTextureAsset();
        Assert.Equal(new Vector4(7, 8, 9, 0), material.GetVector("_ColorSpaceVector3_Albedo"));
        Assert.Equal(new Vector4(21, 24, 27, 0), material.GetVector("_ColorSpaceVector3_Mask"));
    }

    [Fact]
    public void Without_a_material_nothing_happens()
    {
        var c = Component(null);
        c.proceduralTexAssetAlbedo = Asset();
        c.SyncMatWithProceduralTextureAsset();
        // Getting here shows that the sync returned without throwing; the component must not have
        // made a material of its own either.
        Assert.Null(c.m_Material);
    }

    [Fact]
    public void An_asset_never_generated_is_reported_and_sets_none_of_its_group()
    {
        var material = new Material(ShaderKind.ProceduralSurface);
        var c = Component(material);
        // A new asset has no baked textures. The usable normal asset beside it shows that one bad
        // group does not stop the others.
        c.proceduralTexAssetAlbedo = new ProceduralTexture2D();
        c.proceduralTexAssetNormal = Asset();
        using var log = new Fresh.LogCapture();
        c.SyncMatWithProceduralTextureAsset();
        Assert.All(Names(material), n => Assert.EndsWith("_Normal", n));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Albedo"));
    }

    [Fact]
    public void The_wood_patch_runs_its_grain_along_y_where_the_surface_slides_it()
    {
        // The surface shader offsets its samples along y only, so that the three blended samples' rings
        // line up; a patch whose grain ran along x would blend into crossed stripes.
        var t = TableSurfaceTexture.MakeWoodPatch(TableSurfaceTexture.Size);
        double alongY = 0, alongX = 0;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
            {
                var i = (y * t.Width + x) * 4;
                // Neighbours wrap round, so the last row is compared with the first and the last
                // column with the first column. Only the first byte of each texel is measured.
                var below = (((y + 1) % t.Height) * t.Width + x) * 4;
                var right = (y * t.Width + (x + 1) % t.Width) * 4;
                alongY += Math.Abs(t.Pixels[i] - t.Pixels[below]);
                alongX += Math.Abs(t.Pixels[i] - t.Pixels[right]);
            }
        // Requires more than twice as much change across the grain as along it. The message
        // divides by the number of texels, Length / 4, to show the mean difference per neighbour.
        Assert.True(alongY * 2 < alongX, $"neighbours along y differ by {alongY / t.Pixels.Length * 4:0.00}, along x by {alongX / t.Pixels.Length * 4:0.00}");
    }

    [Fact]
    public void The_table_surface_is_synced_at_start_up_from_the_baked_wood()
    {
        Fresh.Game();
        var material = GameScene.Last.Table.Top.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(ShaderKind.ProceduralSurface, material.Shader);
        // The component must hold the same material object as the renderer, or the synced values
        // would not reach what is drawn.
        Assert.Same(material, GameScene.Last.Table.Surface.m_Material);
        Assert.Equal(new SortedSet<string>(new[]
        {
            "_ColorSpaceOrigin_Albedo", "_ColorSpaceVector1_Albedo", "_ColorSpaceVector2_Albedo", "_ColorSpaceVector3_Albedo",
            "_CompressionScalars_Albedo", "_InputSize_Albedo", "_Tinput_Albedo", "_invT_Albedo",
        }, StringComparer.Ordinal), Names(material));
        var asset = TableSurfaceTexture.Albedo;
        Assert.Same(asset.Tinput, material.GetTexture("_Tinput_Albedo"));
        Assert.Same(asset.invT, material.GetTexture("_invT_Albedo"));
        // The size halves from 128 to 1 in eight levels: 128, 64, 32, 16, 8, 4, 2, 1. The lookup
        // table has one row per level, so the third size value is 1 / 8.
        var levels = ProceduralTextureBaker.MipCount(TableSurfaceTexture.Size, TableSurfaceTexture.Size);
        Assert.Equal(8, levels);
        Assert.Equal(new Vector4(128, 128, 1f / levels, 0), material.GetVector("_InputSize_Albedo"));
        Assert.Equal(new Vector4(asset.colorSpaceVector1, 0), material.GetVector("_ColorSpaceVector1_Albedo"));
    }
}

using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    public const string ImpactBloodPool = "ImpactBlood";
    public const string BloodPool = "Blood";

    // A strike sprays once per hit and a match has at most five; splats pile up from many drops.
    internal const int ImpactBloodPoolSize = 4;
    internal const int BloodPoolSize = 40;

    /// <summary>
    /// The SDK manager (first, so that it wakes before the match controller's start-up starts the SDKs),
    /// the object pools, and the table surface's procedural texture.
    /// </summary>
    private static void BuildServices(Refs r)
    {
        // A root object: it is the one that survives scene loads.
        r.Managers.Sdk = new GameObject("SdkMgr").AddComponent<SdkMgr>();

        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools = new[]
        {
            new ObjectPooler.Pool { tag = ImpactBloodPool, prefab = BloodDrops(r), size = ImpactBloodPoolSize },
            new ObjectPooler.Pool { tag = BloodPool, prefab = BloodSplats(), size = BloodPoolSize },
        };
        r.Managers.Pooler = pooler;

        var surface = r.Table.Top.AddComponent<ApplyProceduralTextureProperties>();
        surface.m_Material = r.Table.Top.GetComponent<MeshRenderer>()?.Material;
        // The wood is baked (60 to 70 ms) and synced when the table's material is first looked at, not while
        // the scene is built: a headless run never draws the table, and the window bakes it on another core
        // while it opens.
        surface.m_Material?.SetLater(_ =>
        {
            surface.proceduralTexAssetAlbedo = TableSurfaceTexture.Albedo;
            surface.SyncMatWithProceduralTextureAsset();
        });
        r.Table.Surface = surface;
    }
}

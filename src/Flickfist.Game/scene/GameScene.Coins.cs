using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public static partial class GameScene
{
    internal const float CoinRadius = 0.05f;
    internal const float CoinThickness = 0.01f;

    // The solid shape is a little thinner than the coin, so a coin riding at its height clears the table top
    // by a millimetre instead of rubbing on it.
    private const float CoinColliderHeight = 0.008f;

    private static readonly Color Gold = new(1f, 0.78f, 0.34f);

    /// <summary>The toss coin, the spinning coin and the attack coin.</summary>
    private static void BuildCoins(Refs r)
    {
        // Toss coin: flat on the table's centre line where the camera looks; its face is its local y.
        var toss = new GameObject("Toss Coin");
        toss.Transform.Position = new Vector3(0, TableTop + CoinThickness * 0.5f, -0.5f);
        var tossRb = toss.AddComponent<Rigidbody>();
        tossRb.Mass = 1f;
        tossRb.Drag = 0.05f;
        tossRb.ContinuousCollision = true;
        var tossCol = toss.AddComponent<CylinderCollider>();
        tossCol.Radius = CoinRadius;
        tossCol.Height = CoinThickness;
        tossCol.Bounciness = 0.3f;
        AddCoinMesh(toss);
        r.Coins.Flip = toss.AddComponent<FlipCoin>();

        // Spinning coin: laid at (-90, 180, 0) it lies flat, so its face is its local z; the solid shape
        // and the mesh sit on a child turned to match. The trigger sphere on the root meets the wall triggers.
        var spin = new GameObject("Spin Coin");
        spin.Transform.Position = TableLayout.PlayerCoinStart;
        spin.Transform.Rotation = MathEx.FromEuler(-90, 180, 0);
        var spinRb = spin.AddComponent<Rigidbody>();
        spinRb.Mass = 1f;
        spinRb.Drag = 0.1f;
        spinRb.ContinuousCollision = true;
        spinRb.Constraints = RigidbodyConstraints.FreezePositionY;
        var spinVolume = spin.AddComponent<SphereCollider>();
        spinVolume.Radius = CoinRadius;
        spinVolume.IsTrigger = true;
        spin.Layer = PhysicsLayers.WallSensor;
        var spinBody = new GameObject("Spin Coin Body", spin);
        spinBody.Transform.LocalRotation = MathEx.FromEuler(90, 0, 0);
        var spinCol = spinBody.AddComponent<CylinderCollider>();
        spinCol.Radius = CoinRadius;
        spinCol.Height = CoinColliderHeight;
        spinCol.Friction = 0.1f;
        AddCoinMesh(spinBody);
        var spinCoin = spin.AddComponent<SpinCoin>();
        spinCoin.Rb = spinRb;
        r.Coins.Spin = spinCoin;
        spin.SetActive(false);

        // Attack coin: laid at (0, 180, 0), so its face is its local y. No drag: a shot always arrives.
        var hurt = new GameObject("Hurt Coin");
        hurt.Transform.Rotation = MathEx.FromEuler(0, 180, 0);
        var hurtRb = hurt.AddComponent<Rigidbody>();
        hurtRb.Mass = 1f;
        hurtRb.Drag = 0f;
        hurtRb.ContinuousCollision = true;
        hurtRb.Constraints = RigidbodyConstraints.FreezePositionY;
        var hurtCol = hurt.AddComponent<CylinderCollider>();
        hurtCol.Radius = CoinRadius;
        hurtCol.Height = CoinColliderHeight;
        AddCoinMesh(hurt);
        var hurtCoin = hurt.AddComponent<HurtCoin>();
        hurtCoin.Rb = hurtRb;
        r.Coins.Hurt = hurtCoin;
        hurt.SetActive(false);
    }

    private static void AddCoinMesh(GameObject go)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = CachedMesh("coin", static () => CoinMesh.Build(CoinRadius, CoinThickness, CoinAxis.Y));
        mr.Material = new Material(ShaderKind.Metal)
        {
            Name = "coin", Color = Gold, Metallic = 1f, Smoothness = 0.85f, MainTexture = SceneTextures.CoinFaces,
        };
    }
}

using System.Collections.Concurrent;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Builds the one scene "Game" in code: the table, the camera rig, lights, coins, hands, effects, the
/// managers and the screens. Each topic lives in its own partial file; this file sets the order.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";

    /// <summary>Table top height; coins ride half their thickness above it (<see cref="TableLayout.CoinRideY"/>).</summary>
    public const float TableTop = 0.377f;

    /// <summary>The net across the table: the human's half is below it, the bot's half from it on.</summary>
    public const float NetZ = -0.511f;

    /// <summary>What the builder made, for the managers' wiring and for tests: one small group per part.</summary>
    public sealed partial class Refs
    {
        public readonly TableRefs Table = new();
        public readonly CameraRefs Camera = new();
        public readonly CoinsRefs Coins = new();
        public readonly EffectsRefs Effects = new();
        public readonly HandsRefs Hands = new();
        public readonly ManagersRefs Managers = new();
    }

    public sealed class TableRefs
    {
        public GameObject Top = null!;
        public GameObject Ground = null!;
        public GameObject RailLeft = null!;
        public GameObject RailRight = null!;
        public ApplyProceduralTextureProperties Surface = null!;
    }

    public sealed class CameraRefs
    {
        public GameObject Rig = null!;
        public Camera Main = null!;
        public PostProcessVolume Volume = null!;
        public CameraShake Shake = null!;
        public PerfectFOV PerfectFov = null!;
    }

    public sealed class CoinsRefs
    {
        public FlipCoin Flip = null!;
        public SpinCoin Spin = null!;
        public HurtCoin Hurt = null!;
    }

    public sealed class EffectsRefs
    {
        public ParticleSystem? Hit;
        public ParticleSystem? PerfectHit;
        public ParticleSystem? Impact;
        public ParticleSystem? Confetti;
    }

    public sealed class HandsRefs
    {
        public Player Player = null!;

        /// <summary>The bot's hand; null in a duel.</summary>
        public Enemy Enemy = null!;

        /// <summary>A duel's far hand, played by the second player; null in the one-player game.</summary>
        public Player? Far;

        /// <summary>The hand at the far end, whoever plays it.</summary>
        public PlayerController Top = null!;
        public VirtualJoystick Joystick = null!;
    }

    public sealed class ManagersRefs
    {
        /// <summary>The object every manager hangs under.</summary>
        public GameObject Root = null!;
        public GameMgr Game = null!;
        public RankMgr Ranks = null!;
        public UpgradeMgr Upgrades = null!;
        public LevelLoader Loader = null!;
        public SdkMgr Sdk = null!;
        public ObjectPooler Pooler = null!;
    }

    /// <summary>The last built scene's objects.</summary>
    public static Refs Last
    {
        get => LastBuilt.Value.Refs;
        private set => LastBuilt.Value.Refs = value;
    }

    private sealed class Built
    {
        internal Refs Refs = new();
    }

    private static readonly WorldLocal<Built> LastBuilt = new(static () => new Built());

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // Before anything of the scene is made: what the scene starts from, written down.
        SceneStart.Begin(SceneStart.Take());
        var r = new Refs();
        // Before any text is laid out, so the first frame is already in the player's language.
        Languages.Apply();
        PhysicsLayers.Apply();
        BuildRoom();
        BuildTable(r);
        BuildRails(r);
        BuildCamera(r);
        BuildCameraEffects(r);
        BuildLights();
        // The drag control before the hands: it turns this frame's pointer into a heading before they read it.
        BuildJoystick(r);
        BuildHands(r);
        BuildCoins(r);
        BuildEffects(r);
        BuildServices(r);
        // The screens before the managers: the match controller's start-up already writes the HUD's clock.
        BuildScreens(r);
        // The managers come last: they reference what was built above.
        BuildManagers(r);
        BuildCues(r);
        BuildProgression(r);
        BuildTutorial(r);
        BuildDebugPanel(r);
        Last = r;
    }

    // The scene's meshes (the room, the table, the coins, the hands) are made from constants, and nothing
    // changes one once it is made: each is made by the first load that asks for it and shared by every
    // later load in every world of the process (worlds on other threads build at once). A window uploads
    // each once; a lab's match no longer makes 1.2 MB of them anew.
    private static readonly ConcurrentDictionary<string, Mesh> MeshCache = new();

    private static Mesh CachedMesh(string key, Func<Mesh> make) => MeshCache.GetOrAdd(key, static (_, m) => m(), make);

    private static void BuildCamera(Refs r)
    {
        var rig = new GameObject("CameraRig");
        rig.Transform.Position = TableLayout.CameraRigRest;
        rig.Transform.EulerAngles = TableLayout.CameraRigRestAngles;
        // The rig's first child carries the post-processing volume.
        var volumeGo = new GameObject("PostProcessing", rig);
        var volume = volumeGo.AddComponent<PostProcessVolume>();
        volume.Profile.Add<Vignette>().Color = Color.Black;
        volume.Profile.Add<ColorAdjustments>().ColorFilter = new Color(1f, 0.55f, 0.5f);
        var camGo = new GameObject("Main Camera", rig) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 48f;
        cam.Background = new Color(0.06f, 0.05f, 0.07f);
        cam.Ambient = new Color(0.2f, 0.2f, 0.24f);
        r.Camera.Rig = rig;
        r.Camera.Main = cam;
        r.Camera.Volume = volume;
    }

    /// <summary>The camera's shake and its field-of-view fitting (framed for 9 : 16 at 48 degrees).</summary>
    private static void BuildCameraEffects(Refs r)
    {
        var camGo = r.Camera.Main.GameObject;
        r.Camera.Shake = camGo.AddComponent<CameraShake>();
        var fov = camGo.AddComponent<PerfectFOV>();
        fov.targetVerticalFieldOfView = 48f;
        r.Camera.PerfectFov = fov;
    }

    private static void BuildLights()
    {
        var key = new GameObject("Key Light");
        key.Transform.EulerAngles = new Vector3(58, 18, 0);
        var kl = key.AddComponent<Light>();
        kl.Color = new Color(1f, 0.9f, 0.75f);
        kl.Intensity = 1.05f;
        kl.CastShadows = true;
        // A lamp over the table: the light pools on it and the room beyond falls into the dark.
        kl.AreaCenter = new Vector3(0, TableTop, (TableMinZ + TableMaxZ) / 2f);
        kl.AreaRadius = 1.0f;
        var fill = new GameObject("Fill Light");
        fill.Transform.EulerAngles = new Vector3(30, -110, 0);
        var fl = fill.AddComponent<Light>();
        fl.Color = new Color(0.55f, 0.65f, 1f);
        fl.Intensity = 0.35f;
    }

    private static void BuildManagers(Refs r)
    {
        var managers = new GameObject("Managers");
        r.Managers.Root = managers;
        var gm = new GameObject("GameMgr", managers).AddComponent<GameMgr>();
        gm.MainCamera = r.Camera.Main;
        gm.FlipCoin = r.Coins.Flip;
        gm.SpinCoin = r.Coins.Spin;
        gm.HurtCoin = r.Coins.Hurt;
        gm.HitEffect = r.Effects.Hit!;
        gm.PerfectHitEffect = r.Effects.PerfectHit!;
        gm.ImpactEffect = r.Effects.Impact!;
        gm.Confetti = r.Effects.Confetti!;
        gm.NameList = BotNameList;
        gm.Player = r.Hands.Player;
        gm.Enemy = r.Hands.Top;
        r.Managers.Game = gm;
        new GameObject("Sound", managers).AddComponent<SoundDriver>();
    }

    /// <summary>Invented player names for the bots, one per line.</summary>
    internal const string BotNameList =
        "FlickMaster\nCoinCrusher\nThumbWar99\nKnuckles\nSpinDoctor\nPennyPincher\nBaronVonFlick\nMissTwister\n" +
        "IronKnuckle\nLuckyLoonie\nSirSpinsALot\nDimeDevil\nQuarterBack\nNickelNinja\nGoldfinger\nTheTable\n" +
        "CurveBallCarl\nFistOfFury\nSnapQueen\nRicochet\nTinyTornado\nMidnightMint\nBulletBetty\nCopperHead\n" +
        "ZigZagZoe\nHeadsOrTails\nRollingThunder\nTheFlickening\nSlyFox\nPocketRocket\nBigBucks\nMintCondition\n" +
        "Wobbles\nStormChaser\nJackpotJim\nSpinCycle\nNoMercy\nCaptainCoin\nFlashFlick\nTableTitan\nKnuckleBuster\nLadyLuck";
}

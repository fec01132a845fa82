/*
 * Checks how the engine runs component callbacks through scene loads and activation changes, and
 * how transforms and Euler angles compose. Callback order is observed through Lifecycle, whose
 * static Log gathers lines from its instances, so a test clears it before creating objects and
 * then compares it with an exact sequence. Reloader asks for a load from inside its own Update and
 * reports to its test through static fields, which outlive the scene being replaced.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

public class SceneTests
{
    private sealed class Lifecycle : Behaviour
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        public GameObject? Other;
        /// <summary>
        /// Records whether Other was assigned by the time Awake ran, which tells a held-back Awake
        /// from an immediate one.
        /// </summary>
        protected override void Awake() => Log.Add($"awake {Label} other={(Other != null ? "set" : "null")}");
        protected override void OnEnable() => Log.Add("enable " + Label);
        public override void Start() => Log.Add("start " + Label);
        public override void Update() => Log.Add("update " + Label);
        protected override void OnDisable() => Log.Add("disable " + Label);
        protected override void OnDestroy() => Log.Add("destroy " + Label);
    }

    [Fact]
    public void Scene_build_holds_back_awake_until_the_data_is_set_and_start_follows_next_frame()
    {
        var host = Fresh.Engine();
        Lifecycle.Log.Clear();
        var loaded = 0;
        SceneManager.SceneLoaded += _ => loaded++;
        SceneManager.Register("T", _ =>
        {
            var a = new GameObject("a").AddComponent<Lifecycle>();
            // Set after AddComponent has returned, yet Awake must see it; an Awake run at once
            // would log an empty label and other=null.
            a.Label = "a";
            a.Other = new GameObject("x");
            var b = new GameObject("b").AddComponent<Lifecycle>();
            b.Label = "b";
        });
        SceneManager.LoadScene("T");
        Assert.Equal(["awake a other=set", "enable a", "awake b other=null", "enable b"], Lifecycle.Log);
        Assert.Equal(1, loaded);
        host.RunFrame();
        // Skip(4) drops the lines written by the load itself. Both Starts come before the first
        // Update of the frame.
        Assert.Equal(["start a", "start b", "update a", "update b"], Lifecycle.Log.Skip(4));
    }

    [Fact]
    public void Loading_destroys_everything_not_kept_across_loads()
    {
        Fresh.Engine();
        SceneManager.Register("T", _ => new GameObject("scene-object"));
        SceneManager.LoadScene("T");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        // Taken before the second load, because afterwards Find returns the new object of the same
        // name.
        var first = GameObject.Find("scene-object");
        SceneManager.LoadScene("T");
        Assert.True(first!.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotSame(first, GameObject.Find("scene-object"));
    }

    [Fact]
    public void A_load_asked_inside_a_frame_happens_at_its_end()
    {
        var host = Fresh.Engine();
        SceneManager.Register("T", _ => new GameObject("o").AddComponent<Reloader>());
        SceneManager.LoadScene("T");
        var first = GameObject.Find("o")!;
        host.RunFrame(); // Start
        Reloader.Ask = true;
        host.RunFrame();
        Assert.True(first.IsDestroyed);
        Assert.True(Reloader.UpdateFinishedOnOldScene);
    }

    private sealed class Reloader : Behaviour
    {
        public static bool Ask;
        public static bool UpdateFinishedOnOldScene;

        public override void Update()
        {
            if (!Ask) return;
            // Cleared before the load, since the new scene holds another Reloader that reads the
            // same static flag and would load again.
            Ask = false;
            SceneManager.LoadScene("T");
            // A load carried out inside LoadScene would have destroyed this object by now, so true
            // means it was put off.
            UpdateFinishedOnOldScene = !GameObject.IsDestroyed;
        }
    }

    [Fact]
    public void Deactivation_runs_disable_and_reactivation_enable_without_a_second_awake()
    {
        Fresh.Engine();
        Lifecycle.Log.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent).AddComponent<Lifecycle>();
        child.Label = "c";
        parent.SetActive(false);
        Assert.False(child.GameObject.ActiveInHierarchy);
        parent.SetActive(true);
        // Outside a scene build AddComponent runs Awake and OnEnable at once, before Label is set;
        // Skip(2) passes over those two unlabelled lines.
        Assert.Equal(["disable c", "enable c"], Lifecycle.Log.Skip(2));
        Assert.Single(Lifecycle.Log, l => l.StartsWith("awake"));
    }

    [Fact]
    public void Inactive_objects_wake_on_first_activation()
    {
        Fresh.Engine();
        Lifecycle.Log.Clear();
        var go = new GameObject("g");
        go.SetActive(false);
        var l = go.AddComponent<Lifecycle>();
        l.Label = "g";
        Assert.Empty(Lifecycle.Log);
        go.SetActive(true);
        Assert.Equal(["awake g other=null", "enable g"], Lifecycle.Log);
    }

    [Fact]
    public void World_transforms_compose_through_parents()
    {
        Fresh.Engine();
        var root = new GameObject("root");
        root.Transform.Position = new Vector3(1, 0, 0);
        root.Transform.EulerAngles = new Vector3(0, 180, 0);
        var child = new GameObject("child", root);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The half turn about Y sends the child's (0, 0, 1) to (0, 0, -1), and the root's offset
        // makes it (1, 0, -1).
        var p = child.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(-1f, p.Z, 4);
        // A world position is taken back through the parent: (0, 2, 0) less (1, 0, 0) is (-1, 2,
        // 0), and undoing the half turn gives (1, 2, 0).
        child.Transform.Position = new Vector3(0, 2, 0);
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.LocalPosition, new VecEq());
    }

    [Theory]
    [InlineData(55, 0, 0)]
    [InlineData(-90, 180, 0)]
    [InlineData(75, 0, 0)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip_in_the_games_convention(float x, float y, float z)
    {
        var q = MathEx.FromEuler(x, y, z);
        // Compares rotations, not angles: at a pitch of -90 yaw and roll share an axis, so many
        // triples describe one rotation.
        var back = MathEx.FromEuler(MathEx.ToEuler(q));
        // q and -q are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void A_look_down_of_55_degrees_turns_forward_down()
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathEx.FromEuler(55, 0, 0));
        Assert.Equal(-MathF.Sin(55 * MathEx.Deg2Rad), f.Y, 5);
        Assert.Equal(MathF.Cos(55 * MathEx.Deg2Rad), f.Z, 5);
    }

    private sealed class VecEq : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Pins down when host.RunFrame calls Start, FixedUpdate, Update and LateUpdate on behaviours, and
 * in what order. Small probe behaviours write a callback name and a label into one static list;
 * the tests build them, run whole frames and compare the list with the expected sequence.
 * Fresh.Engine comes first in each test and the list is cleared right after it, because the list
 * outlives a single test. The order of the Make calls matters: the expected sequences follow
 * creation order, not activation order.
 */
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

// The loop walks only the behaviours that implement a pass; these hold it to the order and the calls
// that walking every behaviour gave.
public class FrameLoopPassTests
{
    /// <summary>
    /// Static because the engine creates the probes through AddComponent, which leaves no chance to
    /// hand them a list. xUnit runs the tests of one class one after another, so their entries do
    /// not mix.
    /// </summary>
    private static readonly List<string> Log = new();

    /// <summary>
    /// Overrides only Start and LateUpdate, so an update or fixed entry with its label would mean
    /// the loop called a pass it does not implement. Left unsealed because Busy derives from it.
    /// </summary>
    private class Late : Behaviour
    {
        public string Label = "";
        public override void Start() => Log.Add("start " + Label);
        public override void LateUpdate() => Log.Add("late " + Label);
    }

    // Inherits LateUpdate from its base and adds the other two.
    private sealed class Busy : Late
    {
        public override void FixedUpdate() => Log.Add("fixed " + Label);
        public override void Update() => Log.Add("update " + Label);
    }

    private sealed class Plain : Behaviour
    {
        public string Label = "";
        /// <summary>
        /// Runs after the start entry is written, so whatever the hook triggers is logged behind
        /// the entry of the behaviour that triggered it.
        /// </summary>
        public Action? OnStart;

        public override void Start()
        {
            Log.Add("start " + Label);
            OnStart?.Invoke();
        }

        public override void Update() => Log.Add("update " + Label);
    }

    // Hides Update with a method of its own: the loop calls the engine's slot, so never this.
    private sealed class Hiding : Behaviour
    {
        public new void Update() => Log.Add("hidden update");
    }

    /// <summary>
    /// The object is switched on or off before the component is added, so an inactive behaviour is
    /// never seen active. The label is set only after AddComponent returns; a Start run inside
    /// AddComponent would log an empty label and fail the comparisons. Hiding matches no case and
    /// stays without a label.
    /// </summary>
    private static T Make<T>(string label, bool active = true) where T : Behaviour, new()
    {
        var go = new GameObject(label);
        go.SetActive(active);
        var b = go.AddComponent<T>();
        switch (b)
        {
            case Late l: l.Label = label; break;
            case Plain p: p.Label = label; break;
        }
        return b;
    }

    [Fact]
    public void Each_pass_calls_what_a_behaviour_implements_in_creation_order()
    {
        var host = Fresh.Engine();
        Log.Clear();
        Make<Plain>("a");
        Make<Busy>("b");
        Make<Late>("c");
        Make<Hiding>("h");
        Make<Plain>("d");

        // Enough frames for a fixed step to fall in one of them.
        for (var i = 0; i < 3; i++) host.RunFrame();

        Assert.Equal(["start a", "start b", "start c", "start d"], Log.Where(l => l.StartsWith("start")));
        // Three frames write nine update entries; Take(3) keeps those of the first frame. Neither
        // c nor h may appear, since Late has no Update and Hiding does not override it.
        Assert.Equal(["update a", "update b", "update d"], Log.Where(l => l.StartsWith("update")).Take(3));
        Assert.Equal(["late b", "late c"], Log.Where(l => l.StartsWith("late")).Take(2));
        Assert.Contains("fixed b", Log);
        Assert.All(Log.Where(l => l.StartsWith("fixed")), l => Assert.Equal("fixed b", l));
        Assert.DoesNotContain("hidden update", Log);
        // Within a frame: Start before Update before LateUpdate, each pass in creation order.
        var firstLate = Log.IndexOf("late b");
        // IndexOf finds the first occurrence, so this compares the first frame: the last behaviour
        // to update still comes before the first one to run LateUpdate.
        Assert.True(Log.IndexOf("update d") < firstLate);
        Assert.True(Log.IndexOf("start d") < Log.IndexOf("update a"));
    }

    [Fact]
    public void A_behaviour_activated_later_starts_before_its_first_update_and_keeps_its_place()
    {
        var host = Fresh.Engine();
        Log.Clear();
        Make<Plain>("a");
        var late = Make<Plain>("later", active: false);
        Make<Plain>("z");
        host.RunFrame();
        Assert.DoesNotContain("start later", Log);

        Log.Clear();
        late.GameObject.SetActive(true);
        host.RunFrame();
        // The late starter updates between a and z, its place by creation, although it was
        // activated after both had already run.
        Assert.Equal(["start later", "update a", "update later", "update z"], Log);

        // Started once: deactivating and activating again does not start it again.
        Log.Clear();
        late.GameObject.SetActive(false);
        host.RunFrame();
        late.GameObject.SetActive(true);
        host.RunFrame();
        Assert.DoesNotContain("start later", Log);
        // The first two entries come from the frame with the object off, the last three from the
        // frame after it is on again.
        Assert.Equal(["update a", "update z", "update a", "update later", "update z"], Log);
    }

    [Theory]
    [InlineData("its object activated")]
    [InlineData("its parent activated")]
    [InlineData("the component switched on")]
    [InlineData("moved under an active parent")]
    public void A_behaviour_that_becomes_ready_in_any_way_starts_in_the_next_frame(string how)
    {
        var host = Fresh.Engine();
        Log.Clear();
        var hiddenParent = new GameObject("hidden parent");
        hiddenParent.SetActive(false);
        var go = new GameObject("waiting");
        var waiting = go.AddComponent<Plain>();
        waiting.Label = "waiting";
        // Each case holds the behaviour back by a different means. No frame has run yet, so its
        // Start is still pending when it is blocked.
        switch (how)
        {
            case "its object activated": go.SetActive(false); break;
            case "its parent activated":
            case "moved under an active parent": go.Transform.SetParent(hiddenParent.Transform); break;
            case "the component switched on": waiting.Enabled = false; break;
        }
        Make<Plain>("other");
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.DoesNotContain("start waiting", Log);

        Log.Clear();
        switch (how)
        {
            case "its object activated": go.SetActive(true); break;
            case "its parent activated": hiddenParent.SetActive(true); break;
            case "the component switched on": waiting.Enabled = true; break;
            // Passing null detaches the object from the inactive parent and makes it a root, which
            // is enough to make it active.
            case "moved under an active parent": go.Transform.SetParent(null); break;
        }
        host.RunFrame();
        // The waiting behaviour was created before the other one, so it also updates first, in the
        // same frame as its late Start.
        Assert.Equal(["start waiting", "update waiting", "update other"], Log);
    }

    [Fact]
    public void A_behaviour_a_start_switches_on_earlier_in_the_list_starts_by_the_next_frame()
    {
        var host = Fresh.Engine();
        Log.Clear();
        var early = Make<Plain>("early", active: false);
        var switcher = Make<Plain>("switcher");
        // The early behaviour stands before the switcher, so the start pass has already gone by it
        // when this runs. Two frames are run so that its Start may fall in either; the count below
        // demands exactly one.
        switcher.OnStart = () => early.GameObject.SetActive(true);
        host.RunFrame();
        host.RunFrame();
        Assert.Equal(1, Log.Count(l => l == "start early"));
        Assert.True(Log.IndexOf("start switcher") < Log.IndexOf("start early"));
        Assert.Contains("update early", Log);
    }

    [Fact]
    public void A_behaviour_made_in_a_start_starts_in_the_same_frame_and_updates_from_the_next()
    {
        var host = Fresh.Engine();
        Log.Clear();
        var maker = Make<Plain>("maker");
        maker.OnStart = () => Make<Plain>("made");
        host.RunFrame();
        // One frame yields all four entries: a behaviour added during the start pass is started in
        // that pass and then takes part in the update pass.
        Assert.Equal(["start maker", "start made", "update maker", "update made"], Log);
    }

    [Fact]
    public void A_destroyed_behaviour_drops_out_of_every_pass()
    {
        var host = Fresh.Engine();
        Log.Clear();
        var busy = Make<Busy>("b");
        Make<Plain>("p");
        host.RunFrame();
        EngineObject.Destroy(busy.GameObject);
        host.RunFrame();
        // Cleared only after a full frame has followed the Destroy, so the test does not depend on
        // whether removal happens at once or at the end of the frame.
        Log.Clear();
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.Equal(["update p", "update p", "update p"], Log);
    }
}

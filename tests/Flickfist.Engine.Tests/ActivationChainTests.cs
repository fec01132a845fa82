/*
 * Applies one named change to a small tree of game objects, then compares, for every object in the
 * list, the ActiveInHierarchy the engine keeps with an answer worked out afresh from the parents.
 * Changes supplies the names, the theory runs once for each, and its switch turns the name into
 * calls on the tree. A name added to Changes needs its own case there: without one the tree stays
 * as built and the test still passes.
 */
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine;

/// <summary>
/// An object's activation in the hierarchy is kept as flags change instead of being walked up each time it
/// is asked; after any change to the tree it must still be what the chain of own flags says, everywhere.
/// </summary>
public class ActivationChainTests
{
    private static bool FromChain(GameObject go)
    {
        // The walk starts at the object itself, so its own flag counts as well as those above it.
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return !go.IsDestroyed;
    }

    public static TheoryData<string> Changes => new()
    {
        "root off", "root off and on", "middle off", "middle off then root off then middle on",
        "leaf off", "moved under an inactive branch", "moved out of an inactive branch", "moved to the top",
        "inactive moved under an active branch", "made under an inactive parent", "middle destroyed",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_object_is_active_in_the_hierarchy_exactly_when_its_chain_is(string change)
    {
        Fresh.Engine();
        var root = new GameObject("root");
        var middle = new GameObject("middle", root);
        var leaf = new GameObject("leaf", middle);
        var under = new GameObject("under leaf", leaf);
        var other = new GameObject("other root");
        var off = new GameObject("off branch", other);
        // Its parent stays on, so the tree starts with one inactive branch for the moves to use.
        off.SetActive(false);
        var all = new List<GameObject> { root, middle, leaf, under, other, off };

        switch (change)
        {
            case "root off": root.SetActive(false); break;
            case "root off and on":
                root.SetActive(false);
                root.SetActive(true);
                break;
            case "middle off": middle.SetActive(false); break;
            case "middle off then root off then middle on":
                middle.SetActive(false);
                root.SetActive(false);
                // Middle's own flag is on again but root's is still off, so middle, leaf and under
                // must stay inactive.
                middle.SetActive(true);
                break;
            case "leaf off": leaf.SetActive(false); break;
            case "moved under an inactive branch": leaf.Transform.SetParent(off.Transform); break;
            case "moved out of an inactive branch":
                leaf.Transform.SetParent(off.Transform);
                leaf.Transform.SetParent(root.Transform);
                break;
            case "moved to the top":
                middle.SetActive(false);
                // Leaf was inactive only through middle; at the top its own flag decides, and
                // under follows it.
                leaf.Transform.SetParent(null);
                break;
            case "inactive moved under an active branch":
                off.Transform.SetParent(leaf.Transform);
                off.SetActive(true);
                break;
            case "made under an inactive parent": all.Add(new GameObject("new", off)); break;
            case "middle destroyed":
                EngineObject.Destroy(middle);
                break;
        }
        foreach (var go in all) Assert.True(FromChain(go) == go.ActiveInHierarchy, $"{go.Name}: kept {go.ActiveInHierarchy}, chain {FromChain(go)}");
    }
}

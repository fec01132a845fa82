using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Flickfist.Engine;

/// <summary>
/// Jitter2 2.13 keeps the pairs of shapes whose boxes overlap in an open-addressed table of at least
/// 16 384 slots, and its narrow phase walks every slot on every step. The game has a dozen bodies and about
/// as many live pairs, so that walk was a third of a frame's cost. A new world's empty table is resized to a
/// small one by Jitter's own resize; Jitter grows it again by itself (to its own minimum) if more than half
/// of it fills, and never shrinks a table below its minimum, so the small one stays small. What the table
/// holds, and so the simulation, is the same at either size: only the order of its slots changes, and that
/// already moves with the process's hash seed.
/// </summary>
public static partial class PhysicsWorld
{
    /// <summary>Slots in a new world's pair table: a power of two, as Jitter's probing needs.</summary>
    internal const int PairTableSlots = 256;

    private static bool _pairTableWarned;

    /// <summary>
    /// Resizes the new world's empty pair table to <see cref="PairTableSlots"/> slots; false (and the
    /// library's table kept) if the table is not there as this code knows it, or already holds pairs.
    /// </summary>
    internal static bool ShrinkPairTable(World world)
    {
        try
        {
            var set = JitterPairTable.Of(world.DynamicTree);
            if (set == null) throw new MissingFieldException(nameof(DynamicTree), JitterPairTable.Field);
            if (JitterPairTable.Count(set) != 0) return false;
            JitterPairTable.Resize(set, PairTableSlots);
            return true;
        }
        catch (MemberAccessException e) // a missing field or method: a Jitter2 that keeps its pairs differently
        {
            if (!_pairTableWarned) Log.Warning("Physics: Jitter's pair table is not what this version expects; keeping its own size (" + e.Message + ")");
            _pairTableWarned = true;
            return false;
        }
    }

    /// <summary>Slots in the live world's pair table, -1 if it cannot be seen; for the test that guards the resize.</summary>
    internal static int PairTableLength => JitterPairTable.Length(JitterPairTable.Of(_world.DynamicTree));

    /// <summary>Resizes the live world's pair table (keeping its pairs); for the test that compares sizes.</summary>
    internal static void ResizePairTable(int slots) => JitterPairTable.Resize(JitterPairTable.Of(_world.DynamicTree)!, slots);
}

/// <summary>
/// Jitter2's private pair table. The field is looked up by a constant name on a known type and the methods
/// through <see cref="UnsafeAccessorAttribute"/>, so trimming and ahead-of-time compilation keep all of them.
/// </summary>
internal static class JitterPairTable
{
    private const string SetType = "Jitter2.Collision.PairHashSet, Jitter2";
    internal const string Field = "potentialPairs";

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField(Field, BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? SlotsField = Type.GetType(SetType)?.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    internal static object? Of(DynamicTree tree) => PairsField?.GetValue(tree);

    internal static int Length(object? set) => set != null && SlotsField?.GetValue(set) is Array a ? a.Length : -1;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Count")]
    internal static extern int Count([UnsafeAccessorType(SetType)] object set);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    internal static extern void Resize([UnsafeAccessorType(SetType)] object set, int size);
}

using System.Runtime.CompilerServices;

namespace Flickfist.Engine;

/// <summary>
/// A value of one run, kept in the current <see cref="EngineWorld"/>: what a class would otherwise hold in
/// a static field, so that each world has its own and none outlives its world. Declare one as a static
/// readonly field and read <see cref="Value"/>; the first read in a world makes the value with the given
/// maker, every later read in that world returns it without allocating.
/// </summary>
/// <remarks>
/// The engine names no game type: a game class keeps its run state in a small holder class of its own,
/// <c>static readonly WorldLocal&lt;Holder&gt; Run = new(() =&gt; new Holder());</c>.
/// </remarks>
public sealed class WorldLocal<T> where T : class
{
    private readonly int _slot;
    private readonly Func<T> _make;

    public WorldLocal(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _make = make;
        _slot = WorldSlots.Take();
    }

    /// <summary>This world's value, made on the first read in it.</summary>
    public T Value
    {
        get
        {
            var world = EngineWorld.Current;
            var slots = world.Slots;
            // Only this WorldLocal writes its slot, so what is there is a T: no type check on the hot path.
            if ((uint)_slot < (uint)slots.Length && slots[_slot] is { } value) return Unsafe.As<T>(value);
            return Make(world);
        }
    }

    /// <summary>The value in a given world (made there if it has none yet), whichever world is current.</summary>
    public T In(EngineWorld world)
    {
        var slots = world.Slots;
        if ((uint)_slot < (uint)slots.Length && slots[_slot] is { } value) return Unsafe.As<T>(value);
        return Make(world);
    }

    private T Make(EngineWorld world)
    {
        if (world.Slots.Length <= _slot) Array.Resize(ref world.Slots, Math.Max(_slot + 1, world.Slots.Length * 2));
        var made = _make();
        world.Slots[_slot] = made;
        return made;
    }
}

/// <summary>Hands out slot numbers to <see cref="WorldLocal{T}"/>s, process-wide: a slot names a kind of value, not a run.</summary>
internal static class WorldSlots
{
    internal const int Initial = 64;

    private static int _next = -1;

    internal static int Take() => Interlocked.Increment(ref _next);
}

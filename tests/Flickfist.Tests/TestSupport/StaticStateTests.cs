using System.Linq.Expressions;
using System.Reflection;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.TestSupport;

public class StaticStateTests
{
    [Fact]
    public void Every_mutable_static_of_the_game_is_reset_or_named_as_kept()
    {
        var unaccounted = StaticState.GameFields().Select(StaticState.NameOf)
            .Where(n => !StaticState.Covered.Contains(n) && !StaticState.LeftAlone.ContainsKey(n))
            .ToList();
        Assert.True(unaccounted.Count == 0,
            "mutable statics that StaticState.Reset neither resets nor names as kept: " + string.Join(", ", unaccounted));
        // A name left in the list after its field went would hide the next field of that name.
        var gone = StaticState.Covered.Concat(StaticState.LeftAlone.Keys)
            .Except(StaticState.GameFields().Select(StaticState.NameOf)).ToList();
        Assert.True(gone.Count == 0, "StaticState names statics the game no longer has: " + string.Join(", ", gone));
    }

    // A field in the list that Reset forgets: a match is played to dirty what play dirties, every value
    // field is changed by hand on top, and after Reset each must be back (a value) or let go (a reference).
    [Fact]
    public void Reset_puts_every_covered_static_back_after_a_match()
    {
        StaticState.Reset();
        var fields = CoveredFields().ToList();
        var clean = fields.Select(f => Read(f)).ToList();

        new Reliability.Autoplay(Fresh.Game()).PlayMatches(1);
        foreach (var (field, owner) in fields)
        {
            var value = field.GetValue(owner);
            if (field.FieldType.IsValueType || field.FieldType == typeof(string)) field.SetValue(owner, Dirty(field.FieldType, value));
            // A hook or a listener a test left behind.
            else if (typeof(Delegate).IsAssignableFrom(field.FieldType)) field.SetValue(owner, DoNothing(field.FieldType));
        }
        var dirty = fields.Select(f => Read(f)).ToList();

        StaticState.Reset();
        for (var i = 0; i < fields.Count; i++)
        {
            var (field, owner) = fields[i];
            var name = $"{owner?.ToString() ?? field.DeclaringType!.ToString()}.{field.Name}";
            var now = field.GetValue(null);
            if (field.FieldType.IsValueType || field.FieldType == typeof(string))
                Assert.True(Equals(clean[i], now), $"{name} is {now} after Reset, not {clean[i]}");
            else if (dirty[i] != null && !ReferenceEquals(dirty[i], clean[i]))
                Assert.False(ReferenceEquals(dirty[i], now), $"{name} still holds the object it held before Reset");
        }
    }

    private static object? Read((FieldInfo Field, object? Owner) f) => f.Field.GetValue(null);

    private static IEnumerable<(FieldInfo Field, object? Owner)> CoveredFields()
    {
        foreach (var f in StaticState.GameFields())
        {
            if (!StaticState.Covered.Contains(StaticState.NameOf(f))) continue;
            if (!f.DeclaringType!.IsGenericTypeDefinition)
            {
                yield return (f, null);
                continue;
            }
            // An open generic's statics live once per closing: check each manager's.
            foreach (var closed in StaticState.SingletonTypes())
                yield return (closed.GetField(f.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!, closed);
        }
    }

    private static object Dirty(Type type, object? value) => value switch
    {
        bool b => !b,
        int n => n + 7,
        long n => n + 7,
        float x => x + 0.5f,
        double x => x + 0.5,
        string s => s + " (dirty)",
        null when type == typeof(string) => "dirty",
        Enum e => Enum.GetValues(type).Cast<object>().First(v => !v.Equals(e)),
        // A struct of plain fields (a handle, a pair): its first field changed.
        _ when type.IsValueType && value != null => DirtyStruct(type, value),
        _ => throw new InvalidOperationException($"no dirty value for a {type} yet; add one here"),
    };

    private static Delegate DoNothing(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static object DirtyStruct(Type type, object boxed)
    {
        var first = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)[0];
        first.SetValue(boxed, Dirty(first.FieldType, first.GetValue(boxed)));
        return boxed;
    }
}

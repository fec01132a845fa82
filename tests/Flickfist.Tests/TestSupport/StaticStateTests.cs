using Xunit;

namespace Flickfist.Tests.TestSupport;

public class StaticStateTests
{
    [Fact]
    public void Every_mutable_static_of_the_game_is_a_named_process_wide_value()
    {
        var fields = StaticState.GameFields().Select(StaticState.NameOf).ToList();
        var unnamed = fields.Where(n => !StaticState.ProcessWide.ContainsKey(n)).ToList();
        Assert.True(unnamed.Count == 0,
            "mutable statics that would outlive their world (keep them in a WorldLocal, or name them as process-wide): " + string.Join(", ", unnamed));
        // A name left in the list after its field went would hide the next field of that name.
        var gone = StaticState.ProcessWide.Keys.Except(fields).ToList();
        Assert.True(gone.Count == 0, "StaticState names statics the game no longer has: " + string.Join(", ", gone));
    }
}

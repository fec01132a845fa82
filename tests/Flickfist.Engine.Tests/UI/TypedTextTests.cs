using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine.UI;

/// <summary>What a frame reports as typed: every character in order, and nothing made for a single key in play.</summary>
public sealed class TypedTextTests
{
    private readonly HeadlessHost _host = Fresh.Engine();

    [Theory]
    [InlineData("", "")]
    [InlineData(" ", " ")]
    [InlineData("a", "a")]
    [InlineData("\u007f", "\u007f")] // the last of the shared characters
    [InlineData("ж", "ж")] // past them: made as before
    [InlineData("ab", "ab")]
    [InlineData(" ж1", " ж1")]
    public void A_frame_reports_what_was_typed_in_it(string typed, string reported)
    {
        foreach (var c in typed) Input.QueueChar(c);
        _host.RunFrame();
        Assert.Equal(reported, Input.TypedText);
        _host.RunFrame();
        Assert.Equal("", Input.TypedText);
    }

    [Fact]
    public void Space_pressed_in_play_makes_no_string()
    {
        // Space flicks the coin, and the window also reports it as a typed character at every press.
        for (var i = 0; i < 4; i++)
        {
            Input.QueueChar(' ');
            _host.RunFrame();
            _host.RunFrame();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Input.QueueChar(' ');
            _host.RunFrame();
            Assert.Equal(" ", Input.TypedText);
            _host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

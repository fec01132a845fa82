/*
 * Checks how command line flags and the remembered window combine into the placement for one run,
 * by parsing real arguments and resolving them against one fixed set of saved settings.
 */
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly UserSettings Saved = new() { WindowWidth = 700, WindowHeight = 1100, WindowX = 10, WindowY = 20, Fullscreen = true };

    /// <summary>
    /// Either flag discards the saved position, and --window also discards the saved fullscreen,
    /// though --fullscreen alone keeps the saved size. The last member is true only in the row
    /// without flags.
    /// </summary>
    public static TheoryData<string[], WindowPlacement> Cases => new()
    {
        { [], new WindowPlacement(700, 1100, 10, 20, true, true) },
        { ["--window", "400x800"], new WindowPlacement(400, 800, null, null, false, false) },
        { ["--fullscreen"], new WindowPlacement(700, 1100, null, null, true, false) },
        { ["--window", "400x800", "--fullscreen"], new WindowPlacement(400, 800, null, null, true, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_line_overrides_the_remembered_window_for_the_run(string[] args, WindowPlacement expected)
    {
        var opts = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, WindowPlacement.Resolve(opts, Saved));
    }
}

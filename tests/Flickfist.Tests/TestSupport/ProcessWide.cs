using Xunit;

namespace Flickfist.Tests.TestSupport;

/// <summary>
/// Each test runs in a world of its own (Fresh), so the test classes run side by side; the engine's tests
/// too. These are the tests that change what the process has once, not a world: environment variables (read by every scene
/// build that fetches the remote settings), the console's streams, the log file, the display's pointer. They run one at a time,
/// after the tests that run side by side, so no other test sees what they set.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide state";
}

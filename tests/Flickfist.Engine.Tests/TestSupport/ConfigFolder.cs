using System.Runtime.CompilerServices;
using Flickfist.Engine;

namespace Flickfist.Tests.TestSupport;

/// <summary>
/// Points the per-user config folder at a throw-away one before any test runs, for this process and for
/// every game process it starts (they inherit the variable): no test may read or write the settings of
/// whoever runs the suite.
/// </summary>
internal static class ConfigFolder
{
    public static readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flickfist-tests", "config-" + Guid.NewGuid().ToString("N"));

    [ModuleInitializer]
    internal static void Isolate()
    {
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable(UserSettings.FolderVariable, Path);
        UserSettings.Folder = Path;
    }
}

using System.Reflection;

namespace Flickfist.Engine;

/// <summary>
/// The facts of a run: the persistent data folder, quitting, the window's focus (each the current world's);
/// and the process's own: the product's name and the version.
/// </summary>
public static class Application
{
    /// <summary>One world's data folder, quitting and focus.</summary>
    internal sealed class State
    {
        internal string? DataPath;
        internal bool IsQuitting;
        // Volatile: a signal handler on another thread asks the world's loop to end.
        internal volatile bool QuitRequested;
        internal bool IsFocused = true;
        internal bool HasHadFocus;
        internal bool? ReportedFocus;
    }

    private static State S => EngineWorld.Current.AppState;

    // Process-wide: one executable, one name.
    private static string? _productName;

    /// <summary>
    /// The game's name as the player's system sees it: the data folder is named after it and the log file
    /// after its lower case. Set by the executable before anything reads it; until then the entry
    /// assembly's name stands in.
    /// </summary>
    public static string ProductName
    {
        get => _productName ??= (Assembly.GetEntryAssembly() ?? typeof(Application).Assembly).GetName().Name ?? "Game";
        set => _productName = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("a product name cannot be empty", nameof(value)) : value;
    }

    /// <summary>
    /// Folder that survives between runs; the save file and logs live here. Created when first set. A world
    /// has none until its host sets one (the game sets the player's, <see cref="DefaultDataPath"/>, or the
    /// one it is told), and reading it before then throws: a world a thread made for itself, with no host
    /// behind it, must never read or write the player's own files.
    /// </summary>
    /// <exception cref="InvalidOperationException">This world was given no data folder.</exception>
    public static string PersistentDataPath
    {
        get => S.DataPath ?? throw new InvalidOperationException(NoDataFolder);
        set => S.DataPath = value;
    }

    internal const string NoDataFolder =
        "This engine world has no data folder, so it reads and writes no file of the game's (no save, no log, no settings): " +
        "its host sets Application.PersistentDataPath first. A thread that reaches for the engine with no world bound gets an empty world of its own, which has none.";

    /// <summary>
    /// Which build this is: the version and the commit it was built from, "0.1.0+1a2b3c4" ("-dirty" for a
    /// tree with changes). Every project of the repository is stamped alike at its build, so the engine's
    /// own stamp is the game's, whichever executable (the game, the lab, a test host) loaded it.
    /// </summary>
    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Application).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    public static bool IsQuitting
    {
        get => S.IsQuitting;
        internal set => S.IsQuitting = value;
    }

    public static bool QuitRequested => S.QuitRequested;

    /// <summary>False while the window has lost the focus it had, or is minimised.</summary>
    public static bool IsFocused => S.IsFocused;

    /// <summary>True once the window has had the focus at least once in this run.</summary>
    public static bool HasHadFocus => S.HasHadFocus;

    /// <summary>
    /// The host reports the window's focus here (focused and not minimised), every frame or on change;
    /// behaviours hear <see cref="Behaviour.OnApplicationFocus"/> only when it changes. A window that never
    /// had the focus (a display without a window manager) never reports a loss: nothing was lost.
    /// </summary>
    public static void SetFocus(bool focused)
    {
        if (Input.Tap != null && !Input.Tap.Feed(new InputEvent(InputEventKind.Focus, flag: focused))) return;
        var s = S;
        if (focused) s.HasHadFocus = true;
        else if (!s.HasHadFocus) return;
        s.IsFocused = focused;
        if (s.ReportedFocus == focused) return;
        s.ReportedFocus = focused;
        FrameLoop.DispatchFocus(focused);
    }

    /// <summary>Asks the current world's loop to end after its frame (another thread: <see cref="EngineWorld.RequestQuit"/>).</summary>
    public static void Quit() => S.QuitRequested = true;

    /// <summary>The platform's per-user data folder for the game, named after <see cref="ProductName"/>.</summary>
    public static string DefaultDataPath()
    {
        var name = ProductName;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), name);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", name);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, name);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", name);
    }
}

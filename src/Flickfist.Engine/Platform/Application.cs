using System.Reflection;

namespace Flickfist.Engine;

/// <summary>Process-wide facts: the persistent data folder, the version, quitting.</summary>
public static class Application
{
    private static string? _dataPath;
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

    /// <summary>Folder that survives between runs; the save file and logs live here. Created when first set.</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    /// <summary>
    /// Which build this is: the version and the commit it was built from, "0.1.0+1a2b3c4" ("-dirty" for a
    /// tree with changes). Every project of the repository is stamped alike at its build, so the engine's
    /// own stamp is the game's, whichever executable (the game, the lab, a test host) loaded it.
    /// </summary>
    public static string Version { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Application).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    public static bool IsQuitting { get; internal set; }
    // Volatile: a signal handler on another thread asks the main loop to end.
    private static volatile bool _quitRequested;

    public static bool QuitRequested => _quitRequested;
    /// <summary>False while the window has lost the focus it had, or is minimised.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>True once the window has had the focus at least once in this run.</summary>
    public static bool HasHadFocus { get; private set; }

    private static bool? _reportedFocus;

    /// <summary>
    /// The host reports the window's focus here (focused and not minimised), every frame or on change;
    /// behaviours hear <see cref="Behaviour.OnApplicationFocus"/> only when it changes. A window that never
    /// had the focus (a display without a window manager) never reports a loss: nothing was lost.
    /// </summary>
    public static void SetFocus(bool focused)
    {
        if (Input.Tap != null && !Input.Tap.Feed(new InputEvent(InputEventKind.Focus, flag: focused))) return;
        if (focused) HasHadFocus = true;
        else if (!HasHadFocus) return;
        IsFocused = focused;
        if (_reportedFocus == focused) return;
        _reportedFocus = focused;
        FrameLoop.DispatchFocus(focused);
    }

    public static void Quit() => _quitRequested = true;

    internal static void ResetQuit()
    {
        _quitRequested = false;
        IsQuitting = false;
        IsFocused = true;
        HasHadFocus = false;
        _reportedFocus = null;
    }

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

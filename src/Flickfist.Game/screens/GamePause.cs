using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The pause menu and the ways out. Escape or Start in a match, or the window losing the focus, freezes
/// the match (time scale 0: the physics, the clock and every timed sequence stop) under a menu: Resume,
/// Settings, Quit to menu (the match is dropped: nothing is paid, counted or saved for it) and Quit game.
/// Back on the main menu asks before the game quits. It also keeps the screens' keyboard and pad
/// navigation off while a match is in play, where Space and the arrows belong to the hand.
/// </summary>
public class GamePause : BaseUI
{
    private sealed class Holder
    {
        internal GamePause? Live;
    }

    // The pause menu of this world's scene.
    private static readonly WorldLocal<Holder> Run = new(static () => new Holder());

    private static GamePause? _live
    {
        get => Run.Value.Live;
        set => Run.Value.Live = value;
    }

    // ----- scene data -----
    internal GameScene.SettingsRefs Settings = null!;
    internal QuitQuestion Question = null!;
    internal Canvas ScreensCanvas = null!;

    private bool _paused;

    /// <summary>The match is frozen under the pause menu.</summary>
    public static bool IsPaused => _live != null && !_live.IsDestroyed && _live._paused;

    protected override void Awake() => _live = this;

    protected override void OnDestroy()
    {
        if (_live == this) _live = null;
    }

    /// <summary>The states in which a match is in play and can be paused.</summary>
    public static bool InMatch(GameMgr gm) =>
        !gm.MatchEnded && gm.CurrentStage is >= States.FindingPlayer and <= States.RoundOver;

    public override void Update()
    {
        var gm = GameMgr.Instance;
        if (gm == null) return;
        var inMatch = InMatch(gm);
        FocusNavigator.Enabled = !inMatch || _paused;
        // In a duel two pads may be in play, and either player's Back pauses too.
        var start = Input.GetAnyPadButtonDown(PadButton.Start) || gm.Duel != null && Input.GetAnyPadButtonDown(PadButton.Back);

        // The settings opened over the pause menu lift the screens' canvas above it until they close.
        if (ScreensCanvas.SortOrder != 0 && !Settings.Screen.Panel.GameObject.ActiveSelf) ScreensCanvas.SortOrder = 0;
        if (_paused)
        {
            // Anything that sets the clock going again (the SDK manager on a regained focus) is overruled.
            Time.TimeScale = 0f;
            if (start) Resume();
            return;
        }
        if (inMatch && (FocusNavigator.BackPressed || start || !Application.IsFocused))
        {
            Pause();
            return;
        }
        if (gm.CurrentStage == States.Menu && FocusNavigator.BackPressed && !Question.IsShown) Question.Show();
    }

    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        Time.TimeScale = 0f;
        FocusNavigator.Enabled = true;
        Show();
        Panel.Alpha = 1f;
        Log.Info("Paused");
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (Settings.Screen.Panel.GameObject.ActiveSelf) Settings.Screen.Hide();
        Hide();
        Time.TimeScale = 1f;
        Log.Info("Resumed");
    }

    /// <summary>The settings over the pause menu; they close back to it.</summary>
    public void OpenSettings()
    {
        Settings.Screen.Transform.SetSiblingIndex(int.MaxValue);
        ScreensCanvas.SortOrder = GameScene.ScreensOverPauseOrder;
        Settings.Modal.Open();
    }

    /// <summary>Drops the match: the scene loads afresh on the menu, with nothing paid or saved for it.</summary>
    public void QuitToMenu()
    {
        Log.Info("Match abandoned from the pause menu; back to the menu");
        _paused = false;
        Time.TimeScale = 1f;
        // A duel dropped is over: the menu comes back, not another duel.
        if (GameMgr.Instance?.Duel != null)
        {
            GameMgr.Instance.LeaveDuel();
            return;
        }
        LevelLoader.Instance?.ReloadLevel();
    }

    /// <summary>Ends the game as closing the window does: the host stops, the due save is written, status 0.</summary>
    public static void QuitGame()
    {
        Log.Info("Quit from the game's menu");
        Application.Quit();
    }
}

using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.Duel;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Replays;

/// <summary>
/// A replay and the preferences of this machine: it plays by the charging its player had set, and leaves the
/// preferences of the one who watches it as they were.
/// </summary>
// The recordings press Settings' switches, which write the one preferences file the suite shares.
[Collection(ProcessWide.Name)]
public class ReplaySettingsTests
{
    /// <summary>Someone's own preferences, none of them the defaults, as the watcher's machine keeps them.</summary>
    private const string WatcherPreferences = """
        {
          "windowWidth": 700,
          "windowHeight": 1000,
          "musicVolume": 0.3,
          "reduceMotion": false,
          "toggleCharge": false,
          "textSize": 125
        }
        """;

    private static string WatcherFolder()
    {
        var folder = Fresh.TempDir();
        File.WriteAllText(Path.Combine(folder, UserSettings.FileName), WatcherPreferences);
        return folder;
    }

    /// <summary>The built game's headless check of <paramref name="file"/>, with the watcher's preferences in <paramref name="config"/>.</summary>
    private static (int Code, string Out, string Err) Check(string file, string config) =>
        GameExecutable.Run(["--headless", "--replay", file], new Dictionary<string, string?> { [UserSettings.FolderVariable] = config });

    /// <summary>A recorder on a fresh world whose first scene is about to load, as the game's start makes one.</summary>
    private static (HeadlessHost Host, ReplayRecorder Recorder, string File) Recording(int seed, Action setUp)
    {
        var host = Fresh.Engine(seed);
        UserSettings.Current.Language = "en";
        AccountMgr.Load();
        TutorialMgr.ActivateTutorial = false;
        GameRandom.InitState(seed);
        setUp();
        var file = Path.Combine(Fresh.TempDir(), "run" + ReplayFile.Extension);
        var recorder = ReplayRecorder.Start(seed, file, null);
        Input.Tap = recorder;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.RunFrame();
        return (host, recorder, file);
    }

    [Fact]
    public void A_duel_charged_by_toggle_replays_to_the_same_states_for_a_watcher_who_charges_by_holding()
    {
        var (host, recorder, file) = Recording(41, () =>
        {
            UserSettings.Current.ToggleCharge = true;
            var d = DuelSetup.Current;
            (d.Stage, d.NearDevice, d.FarDevice, d.Opener) = (DuelStage.Playing, HandDevice.Pointer, HandDevice.RightKeys, DuelOpener.Near);
        });
        try
        {
            var t = new DuelTable(host);
            t.Until(() => !t.Gm.Transitioning && t.Gm.CurrentStage == States.PlayerFlick, 400, "player 1's serve");
            // A tap starts the charge and the next lets it go; held, the same taps would be two feeble flicks.
            t.Tap(t.Near);
            t.Run(40);
            Assert.False(t.Gm.CoinMoving);
            t.Tap(t.Near);
            t.Until(() => t.Gm.CoinMoving, 30, "the serve");
            // Player 2 charges by toggle too, from the far end.
            t.Press(HandDevice.RightKeys, true);
            t.Press(HandDevice.RightKeys, false);
            t.Run(150);
        }
        finally
        {
            recorder.Finish();
            Input.Tap = null;
        }

        // Played in a world of its own, which charges by holding as a new machine does.
        var (player, _) = ReplayTests.Play(ReplayFile.Read(file));
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.True(player.Finished);

        var config = WatcherFolder();
        var (code, stdout, err) = Check(file, config);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("\"replay\":\"verified\"", stdout);
        Assert.Equal(WatcherPreferences, File.ReadAllText(Path.Combine(config, UserSettings.FileName)));
    }

    [Fact]
    public void A_replay_that_presses_the_settings_switches_leaves_the_watchers_preferences_as_they_were()
    {
        var (host, recorder, file) = Recording(42, () => { });
        try
        {
            host.Run(30);
            Pointer.Tap(host, GameScene.Last.Menu.SettingsButton.RectTransform);
            host.Run(30);
            Pointer.Tap(host, GameScene.Last.Settings.MotionToggle.RectTransform);
            Pointer.Tap(host, GameScene.Last.Settings.ChargeToggle.RectTransform);
            Pointer.Tap(host, GameScene.Last.Settings.TextSizeButton.RectTransform);
            host.Run(10);
            // The recording's own player did change theirs.
            Assert.True(UserSettings.Current.ReduceMotion && UserSettings.Current.ToggleCharge);
        }
        finally
        {
            recorder.Finish();
            Input.Tap = null;
        }

        var config = WatcherFolder();
        var (code, stdout, err) = Check(file, config);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("\"replay\":\"verified\"", stdout);
        Assert.Equal(WatcherPreferences, File.ReadAllText(Path.Combine(config, UserSettings.FileName)));
    }
}

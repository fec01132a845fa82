using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Replays;

/// <summary>
/// The pointer as the window feeds it (where it is, every frame, and a click's press and release as they came
/// between two frames) replays to the same states, a click that loads a scene included.
/// </summary>
public class ReplayQuickClickTests
{
    /// <summary>Frames as the window runs them: the pointer said where it rests before each, up.</summary>
    private static void Rest(HeadlessHost host, Vector2 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.SetPointer(at, false);
            host.RunFrame();
        }
    }

    /// <summary>A touchpad's tap on a button: its press and release both before the next frame, then the pointer said again.</summary>
    private static void QuickClick(HeadlessHost host, RectTransform button, int framesAfter)
    {
        var at = button.ScreenRect.Center;
        Input.SetPointer(at, true);
        Input.SetPointer(at, false);
        Input.SetPointer(at, false);
        host.RunFrame();
        Rest(host, at, framesAfter);
    }

    [Fact]
    public void Quick_clicks_from_the_menu_into_a_duel_replay_to_the_same_states_and_starts()
    {
        const int seed = 43;
        var host = Fresh.Engine(seed);
        UserSettings.Current.Language = "en";
        AccountMgr.Load();
        TutorialMgr.ActivateTutorial = false;
        GameRandom.InitState(seed);
        var file = Path.Combine(Fresh.TempDir(), "clicks" + ReplayFile.Extension);
        var recorder = ReplayRecorder.Start(seed, file, null);
        Input.Tap = recorder;
        try
        {
            GameScene.Register();
            SceneManager.LoadScene(GameScene.Name);
            Rest(host, new Vector2(270, 480), 30);
            QuickClick(host, GameScene.Last.Duel.MenuButton.RectTransform, 30);
            Assert.True(GameScene.Last.Duel.Screen.Panel.GameObject.ActiveInHierarchy, "the duel's screen is open");
            var before = GameMgr.Instance;
            QuickClick(host, GameScene.Last.Duel.StartButton.RectTransform, 60);
            Assert.True(GameMgr.Instance is { Duel: not null } gm && gm != before, "the duel's scene is loaded");
        }
        finally
        {
            recorder.Finish();
            Input.Tap = null;
        }

        var (player, _) = ReplayTests.Play(ReplayFile.Read(file));
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.True(player.Finished);
    }
}

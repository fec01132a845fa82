/*
 * Records a duel started from its choosing screen and then its rematch, both driven by DuelTable,
 * and plays the recording back to see that it reaches the same states. The run as a whole goes
 * into one file, while the ReplayStore keeps one file for each duel. The recorder must be in
 * Input.Tap before the first scene loads, and must be finished before a file is read.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.Replays;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>A duel is recorded like any run: its replay, and each duel's kept file, play both hands back and verify.</summary>
public class DuelReplayTests
{
    [Fact]
    public void A_duel_begun_on_its_screen_and_its_rematch_replay_to_the_same_states_and_each_kept_duel_plays_alone()
    {
        const int seed = 21;
        var host = Fresh.Engine(seed);
        AccountMgr.Load();
        TutorialMgr.ActivateTutorial = false;
        // The engine, the random numbers and the recorder share one seed, so a playback starting
        // from the recorded seed draws the same numbers.
        GameRandom.InitState(seed);
        var store = new ReplayStore(Path.Combine(Fresh.TempDir(), ReplayStore.FolderName));
        var file = Path.Combine(Fresh.TempDir(), "duel" + ReplayFile.Extension);
        var recorder = ReplayRecorder.Start(seed, file, store);
        Input.Tap = recorder;
        TableEnd? firstWinner;
        try
        {
            // As --duel does: the first scene opens on the duel's screen, and Enter starts with its devices.
            DuelSetup.Current.Stage = DuelStage.Choosing;
            GameScene.Register();
            SceneManager.LoadScene(GameScene.Name);
            host.Run(3);
            Input.QueueKey(Key.Enter);
            host.Until(() => GameMgr.Instance is { Duel: not null }, 300, "the duel's scene");
            // This DuelTable takes over the running host instead of starting its own, which keeps
            // both duels in one recording.
            var duel = new DuelTable(host);
            duel.PlayToTheEnd();
            firstWinner = duel.Gm.DuelWinner;
            Assert.NotNull(firstWinner);

            var rematch = UIMgr.Instance!.EndUI.RematchButton;
            host.Until(() => rematch.GameObject.ActiveInHierarchy, 300, "the rematch offered");
            Pointer.Tap(host, rematch.RectTransform);
            // The first duel's manager also has a Duel, so the wait asks for a different instance
            // whose match has not ended.
            host.Until(() => GameMgr.Instance is { Duel: not null, MatchEnded: false } gm && gm != duel.Gm, 300, "the rematch's scene");
            var second = new DuelTable(host);
            // The loser of the first serves the second, without a toss.
            second.Until(() => !second.Gm.Transitioning && second.Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 200, "the rematch's first round");
            Assert.Equal(firstWinner == TableEnd.Near ? States.EnemyFlick : States.PlayerFlick, second.Gm.CurrentStage);
            second.PlayToTheEnd();
            // Recording goes on until the second duel is counted, because the playback below is
            // expected to check two matches.
            host.Until(() => MatchStats.PaidOut == 2, 300, "the rematch counted");
        }
        finally
        {
            // Finishing here closes the recording even when a step above fails, and clearing the
            // tap keeps it away from later tests.
            recorder.Finish();
            Input.Tap = null;
        }

        var (player, _) = ReplayTests.Play(ReplayFile.Read(file));
        Assert.False(player.Diverged, $"diverged at frame {player.DivergedAt}: {player.DivergenceReason}");
        Assert.Equal(2, player.MatchesChecked);

        // And as a player checks one: the executable's headless replay.
        var (code, stdout, err) = GameExecutable.Run(["--headless", "--replay", file]);
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Contains("\"matches\":2", stdout);

        // The second file by name is taken for the rematch, so the store's names must sort in the
        // order of play.
        var kept = Directory.GetFiles(store.Folder).Order().ToArray();
        Assert.Equal(2, kept.Length);
        var rematchFile = ReplayFile.Read(kept[1]);
        // The rematch's header starts with the duel already playing and its server settled, so the
        // file needs neither the choosing screen nor the first duel.
        Assert.True(rematchFile.Header.Start!.Duel is { Stage: DuelStage.Playing, Opener: not DuelOpener.Toss });
        var (alone, _) = ReplayTests.Play(rematchFile);
        Assert.False(alone.Diverged, $"diverged at frame {alone.DivergedAt}: {alone.DivergenceReason}");
        Assert.Equal(1, alone.MatchesChecked);
    }
}

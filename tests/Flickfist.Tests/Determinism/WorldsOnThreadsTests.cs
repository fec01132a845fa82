using System.Security.Cryptography;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Determinism;

/// <summary>
/// A run is its world: two worlds on two threads at once share nothing that moves the game. Each plays a
/// seeded match exactly as it plays alone, down to the frame count, the generator's state and the save.
/// </summary>
public class WorldsOnThreadsTests
{
    private readonly record struct Ending(long Frames, ulong RandomState, int Wins, string SaveSha256);

    // On a thread of its own, in a world of its own, as the lab plays a job.
    private static Ending PlayAlone(int seed)
    {
        var host = Fresh.Game(seed);
        new Autoplay(host).PlayUntilPaidOut(1);
        var save = File.ReadAllBytes(AccountMgr.FullPath);
        var ending = new Ending(host.Frames, GameRandom.Fingerprint, MatchStats.Wins, Convert.ToHexStringLower(SHA256.HashData(save)));
        EngineWorld.Bound?.Dispose();
        return ending;
    }

    /// <summary>A match on a thread of its own, started when <paramref name="start"/> lets every thread go at once.</summary>
    private sealed class Player
    {
        private readonly Thread _thread;
        private Ending _ending;
        private Exception? _failed;

        public Player(int seed, Barrier? start)
        {
            _thread = new Thread(() =>
            {
                try
                {
                    start?.SignalAndWait();
                    _ending = PlayAlone(seed);
                }
                catch (Exception e)
                {
                    _failed = e;
                }
            });
            _thread.Start();
        }

        public Ending Join()
        {
            Assert.True(_thread.Join(TimeSpan.FromMinutes(3)), "the match on its thread did not end within three minutes");
            if (_failed != null) throw new InvalidOperationException("the match on its thread failed", _failed);
            return _ending;
        }
    }

    [Fact]
    public void Two_seeded_matches_played_at_once_on_two_threads_each_end_as_they_do_alone()
    {
        var aloneA = new Player(11, null).Join();
        var aloneB = new Player(29, null).Join();
        Assert.NotEqual(aloneA, aloneB); // two seeds, two games: otherwise the check below shows nothing

        using var start = new Barrier(2);
        var a = new Player(11, start);
        var b = new Player(29, start);

        Assert.Equal(aloneA, a.Join());
        Assert.Equal(aloneB, b.Join());
    }

    [Fact]
    public void A_world_started_on_a_thread_sees_nothing_of_another_threads_run()
    {
        Fresh.Game(5);
        TutorialMgr.ActivateTutorial = true;
        Time.TimeScale = 0.25f;
        AccountMgr.AccountData.Currency = 777;
        Input.SetPointer(new System.Numerics.Vector2(100, 200), true);
        var mine = EngineWorld.Current;

        (bool Tutorial, float Scale, bool HasScene, bool SameAccount, bool SameWorld) seen = default;
        var thread = new Thread(() =>
        {
            var other = EngineWorld.Current;
            seen = (TutorialMgr.ActivateTutorial, Time.TimeScale, SceneManager.ActiveScene != null, AccountMgr.AccountData.Currency == 777, ReferenceEquals(other, mine));
        });
        thread.Start();
        thread.Join();

        Assert.Equal((false, 1f, false, false, false), seen);
        // And this thread's run is as it was left.
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.Equal(0.25f, Time.TimeScale);
        Assert.Same(mine, EngineWorld.Current);
    }

    [Fact]
    public void A_thread_with_no_world_bound_has_no_data_folder_and_its_save_says_so_and_writes_nothing()
    {
        Fresh.Game(5);
        var mine = Application.PersistentDataPath;
        var players = Application.DefaultDataPath() + AccountMgr.SavePath;
        var playersSaveWasThere = File.Exists(players);

        var refusals = new List<Exception?>();
        var thread = new Thread(() =>
        {
            AccountMgr.AccountData.Currency = 777;
            foreach (var use in new Action[] { AccountMgr.Save, AccountMgr.Load, () => _ = Application.PersistentDataPath })
                refusals.Add(Record.Exception(use));
            EngineWorld.Bound?.Dispose();
        });
        thread.Start();
        thread.Join();

        Assert.Equal(3, refusals.Count);
        Assert.All(refusals, e => Assert.Contains("no data folder", Assert.IsType<InvalidOperationException>(e).Message));
        Assert.Equal(playersSaveWasThere, File.Exists(players));
        // The world this thread is bound to keeps the folder it was given.
        Assert.Equal(mine, Application.PersistentDataPath);
    }
}

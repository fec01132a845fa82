/*
 * Drives scene loads through LevelLoader by running frames on a headless host, with small
 * behaviours issuing the requests from their Update, several in one frame. Each test then compares
 * the scene's LoadCount and the captured "OnSceneLoaded" log lines with what it had before. Two
 * situations are covered: a loader that belongs to the scene and is replaced with it, and one kept
 * across loads, which has to become idle again by itself. DidStartLevelLoad is the state that both
 * depend on, since a loader ignores requests while it is set.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>Scene loads through the loader: one load per burst of requests, and a fresh loader after it.</summary>
public class LevelLoaderTests
{
    /// <summary>Asks the loader for a scene a number of times within one Update, as repeated clicks in a frame would.</summary>
    private sealed class Requester : Behaviour
    {
        /// <summary>
        /// Counts down to zero within a single Update, so the whole burst falls in one frame and
        /// later frames ask for nothing until a test sets it again.
        /// </summary>
        public int Requests;
        public string Scene = GameScene.Name;

        public override void Update()
        {
            for (; Requests > 0; Requests--) LevelLoader.Instance!.LoadLevel(Scene);
        }
    }

    private static int Loaded(Fresh.LogCapture log, string name) => log.Count("OnSceneLoaded: " + name);

    [Fact]
    public void Requests_in_the_same_frame_load_the_scene_once_and_the_new_loader_accepts_the_next_at_once()
    {
        using var scene = ProgressScene.Load();
        // Capture starts after the scene is up, so the loads done by the setup are not counted.
        using var log = new Fresh.LogCapture();
        // The setup has already loaded this scene, so the tests compare with this starting count
        // and not with a fixed number.
        var loads = SceneManager.ActiveScene!.LoadCount;
        var oldLoader = LevelLoader.Instance!;

        new GameObject("Requester").AddComponent<Requester>().Requests = 3;
        scene.Host.RunFrame();

        Assert.Equal(loads + 1, SceneManager.ActiveScene!.LoadCount);
        Assert.Equal(1, Loaded(log, "Game"));
        // The loader lives in the scene, so the load destroys it; the replacement starts with its
        // flag down and needs no reset.
        Assert.True(oldLoader.IsDestroyed);
        var loader = LevelLoader.Instance!;
        Assert.NotSame(oldLoader, loader);
        Assert.False(loader.DidStartLevelLoad);

        new GameObject("Requester").AddComponent<Requester>().Requests = 1;
        scene.Host.RunFrame();
        Assert.Equal(loads + 2, SceneManager.ActiveScene!.LoadCount);
        Assert.Equal(2, Loaded(log, "Game"));
    }

    [Fact]
    public void A_request_while_a_load_is_under_way_is_ignored_silently()
    {
        using var scene = ProgressScene.Load();
        using var log = new Fresh.LogCapture();
        var loader = LevelLoader.Instance!;
        // Raised by hand with no load running, so the flag alone must be enough to turn requests
        // away.
        loader.DidStartLevelLoad = true;
        var loads = SceneManager.ActiveScene!.LoadCount;

        new GameObject("Requester").AddComponent<Requester>().Requests = 2;
        // Three frames rather than one, so that a load merely put off to a later frame would show
        // too.
        scene.Host.Run(3);

        Assert.Equal(loads, SceneManager.ActiveScene!.LoadCount);
        Assert.False(loader.IsDestroyed);
        // Other Info lines may appear; what is ruled out is a line of any other level or a report
        // of a loaded scene.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info || l.Text.StartsWith("OnSceneLoaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loader_kept_across_loads_is_idle_again_once_the_next_scene_has_loaded()
    {
        var host = Fresh.Engine();
        using var log = new Fresh.LogCapture();
        // Neither scene builds a loader, so the kept one is the only Instance throughout.
        SceneManager.Register("Plain", _ => new GameObject("Floor"));
        SceneManager.Register("Other", _ => new GameObject("Wall"));
        SceneManager.LoadScene("Plain");
        var keeper = new GameObject("Loader");
        EngineObject.DontDestroyOnLoad(keeper);
        var loader = keeper.AddComponent<LevelLoader>();
        var requester = new GameObject("Requester").AddComponent<Requester>();
        // Kept as well, so the same requester can ask again after the scene has changed.
        EngineObject.DontDestroyOnLoad(requester.GameObject);
        requester.Scene = "Other";
        requester.Requests = 2;

        host.RunFrame();

        Assert.Equal("Other", SceneManager.ActiveScene!.Name);
        Assert.Equal(1, SceneManager.ActiveScene.LoadCount);
        Assert.Same(loader, LevelLoader.Instance);
        Assert.False(loader.DidStartLevelLoad);
        Assert.Equal(1, Loaded(log, "Other"));
        Assert.NotNull(GameObject.Find("Wall"));

        requester.Scene = "Plain";
        requester.Requests = 1;
        host.RunFrame();
        Assert.Equal("Plain", SceneManager.ActiveScene!.Name);
        // "Plain" has now been loaded twice under this capture, but the first load came before the
        // loader component was added, so only the second is reported.
        Assert.Equal(1, Loaded(log, "Plain"));
        host.Run(2); // the finished load's sequence ends without asking again
        Assert.Equal("Plain", SceneManager.ActiveScene!.Name);
        Assert.Equal(1, Loaded(log, "Plain"));
    }

    [Fact]
    public void Reload_loads_the_active_scene_once()
    {
        using var scene = ProgressScene.Load();
        using var log = new Fresh.LogCapture();
        var loads = SceneManager.ActiveScene!.LoadCount;
        // Makes sure the loader is idle, otherwise the first request would be ignored as well.
        LevelLoader.Instance!.DidStartLevelLoad = false;

        var reloader = new GameObject("Reloader").AddComponent<Reloader>();
        reloader.Times = 2;
        scene.Host.RunFrame();

        Assert.Equal(loads + 1, SceneManager.ActiveScene!.LoadCount);
        Assert.Equal(1, Loaded(log, "Game"));
    }

    private sealed class Reloader : Behaviour
    {
        public int Times;

        public override void Update()
        {
            for (; Times > 0; Times--) LevelLoader.Instance!.ReloadLevel();
        }
    }
}

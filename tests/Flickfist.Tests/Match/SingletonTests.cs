/*
 * Checks what Probe.Instance returns in four situations: after a scene reload, with two managers
 * present, with none, and after the game quits. Probe is a bare Singleton subclass, so the lookup
 * rules are tested without a real game manager. SceneManager and FrameLoop are reached through
 * static calls, so each test calls Reset before it builds its scene. Tests that judge messages
 * open a LogCapture before the lookup under test.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Match;

public class SingletonTests
{
    public sealed class Probe : Singleton<Probe>
    {
        public int Number;
    }

    private static void Reset()
    {
        Fresh.Engine();
    }

    [Fact]
    public void After_a_scene_reload_the_first_lookup_finds_the_new_scenes_manager()
    {
        Reset();
        var loads = 0;
        // The loader stamps each new Probe with the running load count, so Number tells which load
        // made it: 1 after the first LoadScene, 2 after the second.
        SceneManager.Register("S", _ => new GameObject("mgr").AddComponent<Probe>().Number = ++loads);
        SceneManager.LoadScene("S");
        var first = Probe.Instance;
        Assert.Equal(1, first!.Number);
        SceneManager.LoadScene("S");
        var second = Probe.Instance;
        Assert.Equal(2, second!.Number);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Two_managers_log_the_error_once_and_every_lookup_returns_the_first()
    {
        Reset();
        using var log = new Fresh.LogCapture();
        var a = new GameObject("a").AddComponent<Probe>();
        new GameObject("b").AddComponent<Probe>();
        Assert.Same(a, Probe.Instance);
        // Repeated lookups matter here: an error logged on each one would give a count of 3 below.
        Assert.Same(a, Probe.Instance);
        Assert.Same(a, Probe.Instance);
        Assert.Equal(1, log.Count("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));
    }

    [Fact]
    public void A_scene_without_the_manager_gets_a_bare_one_kept_across_loads()
    {
        Reset();
        using var log = new Fresh.LogCapture();
        var made = Probe.Instance!;
        Assert.Equal("(singleton) Probe", made.GameObject.Name);
        Assert.True(made.GameObject.KeepAcrossLoads);
        Assert.Contains(("[Singleton] An instance of Probe is needed in the scene, so '(singleton) Probe' was created with DontDestroyOnLoad."),
            log.Lines.Select(l => l.Text));
        Assert.Same(made, Probe.Instance);
    }

    [Fact]
    public void After_quitting_the_lookup_warns_and_returns_nothing()
    {
        Reset();
        // A manager exists before the quit, so the null below comes from quitting and not from an
        // empty scene.
        new GameObject("m").AddComponent<Probe>();
        using var log = new Fresh.LogCapture();
        FrameLoop.Quit();
        Assert.Null(Probe.Instance);
        Assert.Contains((LogLevel.Warning, "[Singleton] Instance 'Probe' already destroyed on application quit. Won't create again - returning null."), log.Lines);
    }
}

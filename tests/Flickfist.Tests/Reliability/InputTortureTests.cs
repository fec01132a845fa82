using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// A hundred thousand frames of nonsense, from a new player's first start: random presses, drags and
/// releases anywhere (on and off the screen), taps on whatever button happens to be live, bursts of taps on
/// one button, keys and typed characters, and window sizes from a minimised window to a huge landscape
/// one. Stretches of nonsense alternate with stretches of the autoplayer, so every screen gets its share.
/// Nothing may throw, every match must end, and after every match the game must come back to the menu.
/// </summary>
public sealed class InputTortureTests(ITestOutputHelper output) : IDisposable
{
    private const int Frames = 100_000;

    /// <summary>Frames from the end of a match to the next menu before the game counts as stuck on the way.</summary>
    private const int MenuWithin = 30_000;

    private static readonly (int W, int H)[] Sizes =
    [
        (540, 960), (1080, 1920), (1080, 2340), (320, 480), (64, 64), (1920, 1080), (2560, 1080),
        (4000, 8000), (1, 1), (0, 0), (960, 540), (777, 333),
    ];

    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private static readonly string Typed = "aZ09 _-#@!~\n\t\u00e9\u4e2d" + char.ConvertFromUtf32(0x1F600) + "\u0000\u007f";

    private readonly string _folder = Fresh.TempDir();
    private readonly Random _random = new(20261223);
    private readonly List<Selectable> _live = new();

    private Vector2 _pointer;
    private bool _down;
    private Selectable? _burstTarget;
    private int _burstTaps;

    public void Dispose()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        OutsideServices.Shutdown();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private Vector2 AnyPoint()
    {
        // Mostly on the screen, sometimes well off it.
        var w = Math.Max(Screen.Width, 1);
        var h = Math.Max(Screen.Height, 1);
        return _random.Next(10) == 0
            ? new Vector2(_random.Next(-2 * w, 3 * w), _random.Next(-2 * h, 3 * h))
            : new Vector2((float)_random.NextDouble() * w, (float)_random.NextDouble() * h);
    }

    private Vector2? LiveButtonCentre(Selectable? only = null)
    {
        if (only != null) return only.IsDestroyed || !only.IsInteractable() ? null : only.RectTransform.ScreenRect.Center;
        GameObject.FindObjectsOfType(_live);
        _live.RemoveAll(s => !s.IsInteractable());
        if (_live.Count == 0) return null;
        var pick = _live[_random.Next(_live.Count)];
        if (_random.Next(8) == 0)
        {
            // The hidden tester's panel wants ten taps in a row; now and then any button gets a burst.
            _burstTarget = pick;
            _burstTaps = 12;
        }
        return pick.RectTransform.ScreenRect.Center;
    }

    /// <summary>This frame's nonsense.</summary>
    private void Chaos()
    {
        if (_burstTaps > 0)
        {
            // Press on even frames, release on odd ones.
            if (!_down)
            {
                var at = LiveButtonCentre(_burstTarget);
                if (at == null) _burstTaps = 0;
                else _pointer = at.Value;
                _down = at != null;
            }
            else
            {
                _down = false;
                _burstTaps--;
            }
        }
        else
        {
            switch (_random.Next(100))
            {
                case < 4:
                    _down = !_down;
                    _pointer = AnyPoint();
                    break;
                case < 9:
                    if (!_down && LiveButtonCentre() is { } centre)
                    {
                        _pointer = centre;
                        _down = true;
                    }
                    break;
                case < 40:
                    if (_down)
                    {
                        // A drag: mostly small steps, sometimes a leap.
                        var step = _random.Next(20) == 0 ? 400f : 12f;
                        _pointer += new Vector2((float)(_random.NextDouble() - 0.5) * step, (float)(_random.NextDouble() - 0.5) * step);
                    }
                    break;
            }
        }
        if (_random.Next(50) == 0) Input.QueueKey(Keys[_random.Next(Keys.Length)]);
        if (_random.Next(50) == 0)
        {
            var at = _random.Next(Typed.Length);
            if (char.IsHighSurrogate(Typed[at]) && at + 1 < Typed.Length)
            {
                Input.QueueChar(Typed[at]);
                Input.QueueChar(Typed[at + 1]);
            }
            else
            {
                Input.QueueChar(Typed[at]);
            }
        }
        Input.SetPointer(_pointer, _down);
    }

    /// <summary>
    /// A duel the nonsense started waits for a second person at the far end, whom this test does not
    /// have: it is left as a player leaves one, by Escape and the pause menu's way back to the menu.
    /// </summary>
    private void LeaveDuel()
    {
        if (!GamePause.IsPaused)
        {
            _down = false;
            Input.SetPointer(_pointer, false);
            if (!Input.GetKey(Key.Escape)) Input.QueueKey(Key.Escape);
            return;
        }
        _pointer = GameScene.Last.Pause.MenuButton.RectTransform.ScreenRect.Center;
        _down = !_down;
        Input.SetPointer(_pointer, _down);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_hundred_thousand_frames_of_random_input_throw_nothing_and_every_match_comes_back_to_the_menu()
    {
        var host = Fresh.Game(seed: 4242, dataDir: _folder, newAccount: true);
        var play = new Autoplay(host);
        host.BeforeFrame = null; // this test decides, frame by frame, who holds the pointer
        var autoplayer = new Flickfist.Game.Autoplayer();
        // Only this test's own errors: the log is the process's, and other tests write to it alongside.
        using var log = new Fresh.LogCapture(LogLevel.Error);

        var seen = new HashSet<string>();
        var chaos = true;
        var phaseLeft = 0;
        GameMgr? endedMatch = null;
        var endedAt = 0;
        var matches = 0;
        var longestReturn = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            if (--phaseLeft <= 0)
            {
                chaos = !chaos;
                phaseLeft = chaos ? _random.Next(20, 500) : _random.Next(100, 1200);
                _down = false;
                _burstTaps = 0;
                // The autoplayer comes back as a person picking the phone up again: finger off, nothing assumed.
                if (!chaos) autoplayer = new Flickfist.Game.Autoplayer();
            }
            if (_random.Next(400) == 0)
            {
                var (w, h) = Sizes[_random.Next(Sizes.Length)];
                Screen.Width = w;
                Screen.Height = h;
                seen.Add($"size {w}x{h}");
            }
            if (GameMgr.Instance is { Duel: not null, MatchEnded: false }) LeaveDuel();
            else if (chaos) Chaos();
            else autoplayer.BeforeFrame();
            play.Step();

            var gm = GameMgr.Instance;
            var r = GameScene.Last;
            if (gm == null) continue;
            if (gm != endedMatch && endedMatch != null)
            {
                // A new scene after a match: it must open on the menu, or be the rematch of a duel.
                if (gm.Duel == null) Assert.Equal(States.Menu, gm.CurrentStage);
                longestReturn = Math.Max(longestReturn, frame - endedAt);
                endedMatch = null;
                // Half the menus get a long stretch of nonsense of their own, so the menu's own screens get found.
                if (_random.Next(2) == 0)
                {
                    chaos = true;
                    phaseLeft = _random.Next(200, 800);
                }
            }
            if (gm.MatchEnded && endedMatch == null && gm != _lastEnded)
            {
                endedMatch = gm;
                _lastEnded = gm;
                endedAt = frame;
                matches++;
                seen.Add("result");
            }
            if (endedMatch != null && frame - endedAt > MenuWithin)
                Assert.Fail($"match {matches} ended {MenuWithin} frames ago and the menu has not come back (state {gm.CurrentStage})");

            if (TutorialMgr.ActivateTutorial) seen.Add("tutorial");
            if (!gm.MatchEnded) seen.Add(gm.CurrentStage.ToString());
            if (r.Menu.Screen.Panel.GameObject.ActiveInHierarchy) seen.Add("menu");
            if (r.Settings.Screen.Panel.GameObject.ActiveInHierarchy) seen.Add("settings");
            if (r.Debug.Screen.DebugPanel.ActiveInHierarchy) seen.Add("debug panel");
            if (r.Debug.Mediation.Screen.ActiveInHierarchy) seen.Add("mediation debugger");
            if (EventSystem.FocusedField != null) seen.Add("name field");
        }
        output.WriteLine($"{matches} matches; longest return to the menu {longestReturn} frames; seen: {string.Join(", ", seen.Order())}");

        Assert.Empty(log.Lines.Take(20).Select(l => l.Text));
        Assert.True(matches >= 10, $"only {matches} matches were played to their end");
        foreach (var screen in new[] { "tutorial", "menu", "settings", "FindingPlayer", "CoinFlip", "PlayerFlick", "EnemyFlick", "result", "debug panel", "name field" })
            Assert.Contains(screen, seen);
    }

    private GameMgr? _lastEnded;

}

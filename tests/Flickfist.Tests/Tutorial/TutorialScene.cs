using System.Numerics;
using System.Text.Json;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Tutorial;

/// <summary>
/// The scene "Game" on an empty data folder: a new account, so the tutorial has taken over by the end of
/// the first frame. The finger is driven as a player would drive it; analytics events are recorded as sent.
/// </summary>
internal sealed class TutorialScene : IDisposable
{
    public HeadlessHost Host { get; private set; } = null!;
    public readonly List<string> Events = new();

    /// <summary>Where the finger goes down: the middle of the screen, clear of every button.</summary>
    public static readonly Vector2 Finger = new(270, 400);

    public static TutorialScene Load(int seed = 1234)
    {
        var scene = new TutorialScene();
        // Listening before the first frame: the tutorial starts in it.
        scene.Host = Fresh.Game(seed, newAccount: true, beforeFirstFrame: () => SdkMgr.EventLogged += scene.Record);
        return scene;
    }

    private void Record(string name, Dictionary<string, object>? par) => Events.Add(name);

    public void Dispose() => SdkMgr.EventLogged -= Record;

    public GameMgr Gm => GameMgr.Instance!;
    public TutorialMgr Tm => TutorialMgr.Instance!;
    public Player Player => (Player)Gm.Player;
    public SpinCoin Coin => Gm.SpinCoin;
    public GameScene.Refs Refs => GameScene.Last;

    public string Title => Tm.TitleText.Value;
    public string Instructions => Tm.InstructionsText.Value;

    public int Count(string eventName) => Events.Count(e => e == eventName);

    /// <summary>A tap: finger down for one frame, lifted the next; a flick is graded on the frame after.</summary>
    public void Flick()
    {
        Pointer.Down(Host, Finger);
        Pointer.Up(Host, Finger);
        Pointer.Hover(Host, Finger);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Pointer.Hover(Host, Finger);
    }

    /// <summary>Runs frames with the finger resting until the condition holds; fails the test if it never does.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what) =>
        TestSupport.Frames.Until(condition, maxFrames, what, () => Pointer.Hover(Host, Finger), () => $"step {Tm.Step}, title '{Title}'");

    /// <summary>The first flick of step 1, from where the hand rests: a good strike; then the 2 s of praise.</summary>
    public void CompleteStepOne()
    {
        Flick();
        Until(() => Tm.Step == 3, 200, "step 3");
    }

    /// <summary>Waits for the next serve to come at the hand and flicks it back as it arrives.</summary>
    public void ReturnServe()
    {
        Until(() => Gm.CoinMoving && Coin.Rb.Velocity.Z < -0.1f, 300, "a serve");
        var hitZ = Player.HitSpot.Transform.Position.Z;
        Until(() => Coin.Transform.Position.Z <= hitZ + 0.05f, 200, "the serve at the hand");
        Flick();
    }

    /// <summary>Waits for the next serve and lets it pass the hand.</summary>
    public void LetServePass()
    {
        Until(() => Gm.CoinMoving && Coin.Rb.Velocity.Z < -0.1f, 300, "a serve");
    }

    public static string AnalyticsPath => Path.Combine(Application.PersistentDataPath, LocalSocialSdk.FileName);

    public static List<string> AnalyticsEvents()
    {
        var names = new List<string>();
        foreach (var line in File.ReadAllLines(AnalyticsPath))
        {
            using var doc = JsonDocument.Parse(line);
            names.Add(doc.RootElement.GetProperty("event").GetString()!);
        }
        return names;
    }

    public static AccountData SavedAccount()
    {
        Assert.True(AccountMgr.TryReadSave(out var account, out var error), error);
        return account;
    }
}

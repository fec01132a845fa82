using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// The game as the executable runs it headless with --autoplay, in this process: a fresh engine, a data
/// folder of its own, the scene "Game" loaded, and the autoplayer feeding the pointer before every frame.
/// The autoplayer runs outside <see cref="Frame"/>, so timing that call times the game alone. A duel's
/// session plays both hands, player 1's autoplayer on the mouse and player 2's on the second controller,
/// as --duel --autoplay does.
/// </summary>
public sealed class AutoplaySession : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Autoplayer Autoplayer = new();
    public readonly string DataDir;

    private readonly Autoplayer? _far;

    public AutoplaySession(int seed, bool duel = false)
    {
        // A world of its own: nothing of a previous session (a league rise's panel, a quitting singleton) is seen.
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        DataDir = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        GameRandom.InitState(seed);
        if (duel)
        {
            var d = DuelSetup.Current;
            (d.Stage, d.NearDevice, d.FarDevice) = (DuelStage.Playing, HandDevice.Pointer, HandDevice.Pad2);
            _far = new Autoplayer(device: HandDevice.Pad2, farEnd: true);
        }
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
    }

    /// <summary>Feeds the autoplayer's pointer (and a duel's second autoplayer's pad); call before <see cref="Frame"/>.</summary>
    public void Feed()
    {
        Autoplayer.BeforeFrame();
        _far?.BeforeFrame();
    }

    /// <summary>One frame of the game: the frame loop and nothing else.</summary>
    public void Frame() => Host.RunFrame();

    /// <summary>Runs whole frames until <paramref name="paidOut"/> matches have paid out; false if the limit came first.</summary>
    public bool RunUntilPaidOut(int paidOut, long maxFrames)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (MatchStats.PaidOut >= paidOut) return true;
            Feed();
            Frame();
        }
        return MatchStats.PaidOut >= paidOut;
    }

    public void Dispose()
    {
        // The world goes, and with it the services' open files.
        EngineWorld.Bound?.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>The scene "Game" on a returning player's menu, with the screens at hand and the account's saves counted.</summary>
internal sealed class ScreensScene : IDisposable
{
    public readonly HeadlessHost Host;

    /// <summary>Saves written since the scene was loaded (each one replaces the file once).</summary>
    public int Saves;

    private readonly Action<string> _countSave;

    public ScreensScene(int seed = 1234, Action? beforeFirstFrame = null)
    {
        Host = Fresh.Game(seed, beforeFirstFrame: beforeFirstFrame);
        _countSave = _ => Saves++;
        AccountMgr.BeforeReplace += _countSave;
    }

    public void Dispose() => AccountMgr.BeforeReplace -= _countSave;

    public static UIMgr Ui => UIMgr.Instance!;
    public static GameMgr Gm => GameMgr.Instance!;
    public static GameScene.Refs Refs => GameScene.Last;
    public static MenuUI Menu => Ui.MenuUI;
    public static FindingEnemyUI Finding => Ui.FindingEnemyPanel;
    public static CoinTossUI Toss => Ui.CoinTossUI;
    public static GameUI Hud => Ui.GameUI;
    public static EndUI End => Ui.EndUI;

    public static bool Shown(BaseUI screen) => screen.Panel.GameObject.ActiveInHierarchy;

    /// <summary>The account as the save file holds it now.</summary>
    public static AccountData Saved()
    {
        Assert.True(SaveFileReader.TryReadFile(AccountMgr.FullPath, out var account, out var reason), reason);
        return account;
    }

    public void Frames(int n) => Host.Run(n);

    /// <summary>One press of a key as the window host feeds it: queued and held for a frame, then let go.</summary>
    public void Tap(Key key)
    {
        Input.QueueKey(key);
        Input.SetKeyHeld(key, true);
        Frames(1);
        Input.SetKeyHeld(key, false);
        Frames(1);
    }

    /// <summary>One press of a pad button: held for a frame, then let go.</summary>
    public void Tap(PadButton button, int pad = 0)
    {
        Input.SetPadButton(pad, button, true);
        Frames(1);
        Input.SetPadButton(pad, button, false);
        Frames(1);
    }

    /// <summary>Runs frames until the condition holds; returns how many it took. Fails the test if it never does.</summary>
    public int Until(Func<bool> condition, int maxFrames, string what) => Host.Until(condition, maxFrames, what);

    /// <summary>The largest uniform scale a transform reaches over the next frames.</summary>
    public float PeakScale(Transform t, int frames)
    {
        var peak = t.LocalScale.X;
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame();
            peak = MathF.Max(peak, t.LocalScale.X);
        }
        return peak;
    }

    /// <summary>Presses the menu's start button through the pointer, at its centre.</summary>
    public void PressStart() => Pointer.Tap(Host, Menu.StartButton.RectTransform);
}

using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Progression;

/// <summary>
/// The scene "Game" started for a returning player whose account the test shapes first: the account is
/// saved and the scene loaded again, so every manager starts from it as it would in the game.
/// </summary>
internal sealed class ProgressScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();

    private ProgressScene(HeadlessHost host)
    {
        Host = host;
        SdkMgr.EventLogged += OnEvent;
    }

    public static ProgressScene Load(Action<AccountData>? setup = null, int seed = 1234)
    {
        RankMgr.ShowRankUp = false;
        var host = Fresh.Game(seed);
        setup?.Invoke(AccountMgr.AccountData);
        AccountMgr.Save();
        TutorialMgr.ActivateTutorial = false;
        var scene = new ProgressScene(host);
        scene.Reload();
        return scene;
    }

    /// <summary>
    /// Loads the scene afresh and runs its first frame, as the continue button's reload does. The stand-in
    /// that starts a match at any tap on the menu is taken out, so a press on a widget is only that.
    /// </summary>
    public void Reload()
    {
        SceneManager.LoadScene(GameScene.Name);
        GameObject.Find("MatchStarter")?.SetActive(false);
        Host.RunFrame();
    }

    public static AccountData Account => AccountMgr.AccountData;
    public static GameScene.Refs Refs => GameScene.Last;
    public GameMgr Gm => GameMgr.Instance!;
    public RankMgr Ranks => GameScene.Last.Managers.Ranks;
    public UpgradeMgr Upgrades => GameScene.Last.Managers.Upgrades;

    /// <summary>The account as the save file holds it now.</summary>
    public static AccountData Saved()
    {
        if (!AccountMgr.TryReadSave(out var saved, out var error)) throw new InvalidOperationException(error);
        return saved;
    }

    public static byte[] SavedBytes() => File.ReadAllBytes(AccountMgr.FullPath);

    public static void SetLevels(AccountData account, int strength, int accuracy, int earnings)
    {
        account.Upgrades[UpgradeType.Strength] = strength;
        account.Upgrades[UpgradeType.Accuracy] = accuracy;
        account.Upgrades[UpgradeType.Earnings] = earnings;
    }

    private void OnEvent(string name, Dictionary<string, object>? parameters) => Events.Add((name, parameters));

    public void Dispose()
    {
        SdkMgr.EventLogged -= OnEvent;
        RankMgr.ShowRankUp = false;
    }
}

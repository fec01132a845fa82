using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The testers' panel, opened by ten taps on a hidden target: the version, the blood switch and where the
/// settings came from, a hand toggle for the switch, and the ad-mediation SDK's own debugging screen.
/// It shows and hides itself; nothing else in the game calls it.
/// </summary>
public class DebugUI : Behaviour
{
    /// <summary>Taps since the scene loaded or the panel was last closed.</summary>
    public int TapCount;

    // ----- scene data -----
    internal GameObject DebugPanel = null!;
    internal Button MediationDebugButton = null!;
    internal Button CloseButton = null!;
    internal Button TapButton = null!;
    internal Text VersionText = null!;

    /// <summary>Left as the layout has it.</summary>
    internal Text DebugText = null!;

    internal Text BloodText = null!;
    internal Button BloodToggle = null!;

    /// <summary>Taps that open the panel.</summary>
    public const int TapsToOpen = 10;

    public override void Start()
    {
        CloseButton.OnClick.AddListener(ClosePanel);
        MediationDebugButton.OnClick.AddListener(static () => OutsideServices.AdMediation.ShowMediationDebugger());
        TapButton.OnClick.AddListener(IncreaseTapCount);
        BloodToggle.OnClick.AddListener(ManualToggleBlood);
    }

    private bool _onMenu = true;

    // The panel leaves PLAY uncovered: a match started behind it takes the panel down with the menu,
    // rather than playing under it. Opened again during a match, it stays until closed.
    public override void Update()
    {
        var onMenu = GameMgr.Instance is not { } gm || gm.CurrentStage == States.Menu;
        if (_onMenu && !onMenu && DebugPanel.ActiveSelf) ClosePanel();
        _onMenu = onMenu;
    }

    private void IncreaseTapCount()
    {
        TapCount++;
        // Every tap past the tenth refreshes the open panel.
        if (TapCount > TapsToOpen - 1)
        {
            DebugPanel.SetActive(true);
            Show();
        }
    }

    private void Show()
    {
        BloodText.Value = (SdkMgr.BloodEnabled ? "Blood ENABLED" : "Blood DISABLED") + " - " + SdkMgr.RemoteStatus;
        VersionText.Value = "v." + Application.Version;
    }

    private void ManualToggleBlood()
    {
        SdkMgr.BloodEnabled = !SdkMgr.BloodEnabled;
        SdkMgr.RemoteStatus = RemoteConfigStatus.manual;
        Show();
    }

    private void ClosePanel()
    {
        TapCount = 0;
        DebugPanel.SetActive(false);
    }
}

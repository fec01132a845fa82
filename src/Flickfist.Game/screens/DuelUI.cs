using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The duel's screen: who plays which hand and with what, each player's device picked among the five (the
/// two must differ; one not connected is said so and cannot start), the keys of each, and that both hands
/// play at level 0. START begins the duel in a freshly loaded scene; BACK returns to the menu.
/// </summary>
public class DuelUI : BaseUI
{
    // ----- scene data -----
    internal Button NearButton = null!, FarButton = null!, StartButton = null!, BackButton = null!;

    /// <summary>The menu's way in, which has the focus again when this screen goes back to the menu.</summary>
    internal Button? MenuButton;
    internal Text NearDevice = null!, FarDevice = null!, NearKeys = null!, FarKeys = null!;

    private HandDevice _near, _far;
    private bool _nearPresent, _farPresent;

    private static readonly HandDevice[] Devices = Enum.GetValues<HandDevice>();

    public override void Start()
    {
        NearButton.OnClick.AddListener(() => Pick(ref _near, _far));
        FarButton.OnClick.AddListener(() => Pick(ref _far, _near));
        StartButton.OnClick.AddListener(Begin);
        BackButton.OnClick.AddListener(Back);
        if (DuelSetup.Current.Stage == DuelStage.Choosing) Show();
    }

    private long _shownIn = -1;

    public override void Show()
    {
        base.Show();
        _shownIn = Time.FrameCount;
        UIMgr.Instance?.MenuUI.Hide();
        var duel = DuelSetup.Current;
        (_near, _far) = (duel.NearDevice, duel.FarDevice);
        if (_near == _far) _far = Next(_far, _near);
        Refresh();
    }

    public override void Update()
    {
        // A controller plugged in or pulled out while the players choose.
        if (!Panel.GameObject.ActiveSelf) return;
        if (Present(_near) != _nearPresent || Present(_far) != _farPresent) Refresh();
        // Enter or A starts, unless the focus stands on a device's button, which they go round instead; the
        // navigator's first key only brings the focus out, so the screen takes that one itself.
        var focus = FocusNavigator.Focused;
        var onDevice = focus != null && (ReferenceEquals(focus, NearButton) || ReferenceEquals(focus, FarButton));
        // The Enter or A that pressed the menu's duel button opened this screen: it does not also start.
        if (Time.FrameCount == _shownIn) return;
        if (!onDevice && (Input.GetKeyDown(Key.Enter) || Input.GetAnyPadButtonDown(PadButton.A))) Begin();
    }

    /// <summary>Whether a device can play now: a controller must be connected.</summary>
    internal static bool Present(HandDevice device) => device switch
    {
        HandDevice.Pad1 => Input.IsPadConnected(0),
        HandDevice.Pad2 => Input.IsPadConnected(1),
        _ => true,
    };

    /// <summary>Both players have a device that can play, and not the same one.</summary>
    internal bool Ready => _near != _far && Present(_near) && Present(_far);

    private void Pick(ref HandDevice mine, HandDevice other)
    {
        mine = Next(mine, other);
        Refresh();
    }

    private static HandDevice Next(HandDevice device, HandDevice taken)
    {
        var i = Array.IndexOf(Devices, device);
        do i = (i + 1) % Devices.Length;
        while (Devices[i] == taken);
        return Devices[i];
    }

    private void Refresh()
    {
        _nearPresent = Present(_near);
        _farPresent = Present(_far);
        Show(NearDevice, NearKeys, _near, _nearPresent);
        Show(FarDevice, FarKeys, _far, _farPresent);
        StartButton.Interactable = Ready;
    }

    private static void Show(Text device, Text keys, HandDevice d, bool present)
    {
        device.Value = HandControls.Name(d).ToUpperInvariant();
        keys.Value = present ? HandControls.KeysText(d) : "NOT CONNECTED";
        keys.Color = present ? Color.White : ScreenPalette.Red;
    }

    private bool _starting;

    private void Begin()
    {
        if (!Ready || _starting) return;
        _starting = true;
        StartButton.Interactable = false;
        GameMgr.StartDuel(_near, _far);
    }

    private void Back()
    {
        // Opened by --duel, the scene was built for the duel's screen (a new account's tutorial held back):
        // the menu comes in a scene of its own.
        if (DuelSetup.Current.Stage == DuelStage.Choosing)
        {
            BackButton.Interactable = false;
            GameMgr.Instance?.LeaveDuel();
            return;
        }
        Hide();
        UIMgr.Instance?.MenuUI.Show();
        // The screen took the menu's place rather than covering it: the focus goes back by hand to the
        // button that opened it, as it does from a panel over the menu.
        if (MenuButton != null) FocusNavigator.Focused = MenuButton;
    }
}

using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The ad-mediation SDK's own debugging screen, drawn over the game while the SDK has it up: one line per
/// outside service as the SDK reports them, keys masked. Its close button hands the screen back to the SDK.
/// </summary>
public class MediationDebuggerOverlay : Behaviour
{
    // ----- scene data -----
    internal GameObject Screen = null!;
    internal Text Lines = null!;
    internal Button CloseButton = null!;

    private readonly List<string> _lines = new(8);

    public override void Start()
    {
        CloseButton.OnClick.AddListener(static () => OutsideServices.AdMediation.HideMediationDebugger());
        Screen.SetActive(false);
    }

    // Lives on a manager object that stays active, so it notices the SDK opening its screen.
    public override void LateUpdate()
    {
        var shown = OutsideServices.AdMediation.IsMediationDebuggerShown;
        if (shown == Screen.ActiveSelf) return;
        if (shown) Refresh();
        Screen.SetActive(shown);
    }

    private void Refresh()
    {
        _lines.Clear();
        OutsideServices.AdMediation.DescribeMediationDebugger(_lines);
        Lines.Value = string.Join("\n\n", _lines);
    }
}

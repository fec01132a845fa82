/*
 * Keeps the ad-mediation state in memory: the key is stored first, then a start call derives from
 * it whether the SDK counts as initialised, logs the result and raises the event. The debugging
 * screen is only a flag here; its lines are built on request from the same fields, with the key
 * masked.
 */
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Records the ad-mediation SDK's start. Its debugging screen is an overlay state with the lines to show:
/// this SDK's own, then whatever <c>alsoShow</c> adds (the other SDKs' state).
/// </summary>
public sealed class LocalAdMediationSdk : IAdMediationSdk
{
    private readonly Action<List<string>>? _alsoShow;
    private string _sdkKey = "";
    private string? _reported;

    public LocalAdMediationSdk(Action<List<string>>? alsoShow = null) => _alsoShow = alsoShow;

    public event Action? SdkInitialized;

    public bool IsInitialized { get; private set; }
    public bool IsMediationDebuggerShown { get; private set; }
    public int Initializations { get; private set; }

    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? "";

    public void InitializeSdk()
    {
        Initializations++;
        IsInitialized = _sdkKey.Length > 0;
        var line = IsInitialized
            ? "Ad-mediation SDK initialised (SDK key " + SecretMask.Mask(_sdkKey) + ")."
            : "Ad-mediation SDK not initialised: no SDK key (" + DeploymentSettings.AdsSdkKeyVariable + " or " + DeploymentSettings.FileName + ").";
        // Repeated starts with the same outcome log once: two starts without a key give one line,
        // and a later start with a key gives a second.
        if (line != _reported)
        {
            _reported = line;
            Log.Info(line);
        }
        // Raised on every start that has a key, not just the first, so a handler must bear
        // repeats.
        if (IsInitialized) SdkInitialized?.Invoke();
    }

    public void ShowMediationDebugger() => IsMediationDebuggerShown = true;

    public void HideMediationDebugger() => IsMediationDebuggerShown = false;

    public void DescribeMediationDebugger(List<string> into)
    {
        into.Add("Ad mediation: " + (IsInitialized ? "initialised" : "not initialised") + ", SDK key " + SecretMask.Mask(_sdkKey) +
                 ", " + Initializations + " starts, no ads requested");
        _alsoShow?.Invoke(into);
    }
}

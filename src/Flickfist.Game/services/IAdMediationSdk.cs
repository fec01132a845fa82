namespace Flickfist.Game;

/// <summary>The ad-mediation service's SDK. The game only starts it; no ad is ever requested.</summary>
public interface IAdMediationSdk
{
    event Action? SdkInitialized;

    bool IsInitialized { get; }

    /// <summary>Whether the SDK's own debugging screen is up.</summary>
    bool IsMediationDebuggerShown { get; }

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    /// <summary>Puts the SDK's debugging screen up; it stays until <see cref="HideMediationDebugger"/>.</summary>
    void ShowMediationDebugger();

    void HideMediationDebugger();

    /// <summary>What the debugging screen shows, one line each.</summary>
    void DescribeMediationDebugger(List<string> into);
}

namespace Flickfist.Game;

/// <summary>The social network's SDK, which takes the game's analytics as app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> follows on the main thread, initialised or not.
    /// <paramref name="onHideUnity"/> hears false when the SDK's own screens cover the game, true when they leave.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports an app start.</summary>
    void ActivateApp();

    void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters);

    void Describe(List<string> into);
}

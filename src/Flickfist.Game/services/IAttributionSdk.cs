namespace Flickfist.Game;

/// <summary>The mobile attribution service's SDK.</summary>
public interface IAttributionSdk
{
    bool IsStarted { get; }

    void SetDeveloperKey(string devKey);

    void SetAppId(string appId);

    /// <summary>Starts the SDK; it answers through the scene object named <paramref name="callbacksObjectName"/>.</summary>
    void InitSdk(string devKey, string callbacksObjectName);

    void Describe(List<string> into);
}

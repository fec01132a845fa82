namespace Flickfist.Game;

/// <summary>
/// The remote-configuration service. A fetch runs in the background; its completion is held until
/// <see cref="DeliverCompleted"/> runs on the main thread, which is when <see cref="FetchCompleted"/>
/// is raised and <see cref="AppConfig"/> changes.
/// </summary>
public interface IRemoteConfig
{
    event Action<ConfigResponse>? FetchCompleted;

    /// <summary>The settings of the latest delivered response (empty before any).</summary>
    RemoteSettings AppConfig { get; }

    void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : struct where TApp : struct;

    /// <summary>Raises the completions that have arrived since the last call, oldest first. Main thread only.</summary>
    void DeliverCompleted();

    void Describe(List<string> into);
}

/*
 * Holds the attribution values in memory and turns a start call into a flag, a count and a log
 * line. The app id has to be set before the start to appear in that line, while the developer key
 * is taken from the start call itself.
 */
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Records what the attribution SDK was started with; nothing leaves the machine.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    private string _devKey = "";
    private string _appId = "";
    private string _callbacks = "";
    private string? _reported;

    public bool IsStarted { get; private set; }
    public int Starts { get; private set; }

    public void SetDeveloperKey(string devKey) => _devKey = devKey ?? "";

    public void SetAppId(string appId) => _appId = appId ?? "";

    public void InitSdk(string devKey, string callbacksObjectName)
    {
        // Replaces whatever SetDeveloperKey stored, so a null or empty key here leaves the SDK not
        // started, even after an earlier good start.
        _devKey = devKey ?? "";
        _callbacks = callbacksObjectName ?? "";
        Starts++;
        IsStarted = _devKey.Length > 0;
        // Every scene start initialises it again; say so once per set of values, not every match.
        var line = IsStarted
            ? "Attribution SDK started (developer key " + SecretMask.Mask(_devKey) + ", app " + SecretMask.Mask(_appId) +
              ", callbacks object " + SecretMask.Mask(_callbacks) + ")."
            : "Attribution SDK not started: no developer key (" + DeploymentSettings.AttributionDevKeyVariable + " or " +
              DeploymentSettings.FileName + ").";
        // The count and the flag are already updated by now, so a repeated start still counts
        // though it logs nothing.
        if (line == _reported) return;
        _reported = line;
        Log.Info(line);
    }

    public void Describe(List<string> into)
    {
        into.Add("Attribution SDK: " + (IsStarted ? "started" : "not started") + ", developer key " + SecretMask.Mask(_devKey) +
                 ", app " + SecretMask.Mask(_appId) + ", callbacks object " + SecretMask.Mask(_callbacks));
    }
}

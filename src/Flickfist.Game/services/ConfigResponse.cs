namespace Flickfist.Game;

/// <summary>The outcome of one settings fetch, as the remote-configuration service reports it.</summary>
public readonly struct ConfigResponse
{
    public ConfigResponse(ConfigOrigin requestOrigin) => this.requestOrigin = requestOrigin;

    public readonly ConfigOrigin requestOrigin;

    public override string ToString() => requestOrigin.ToString();
}

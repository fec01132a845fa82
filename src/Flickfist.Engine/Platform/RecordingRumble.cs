namespace Flickfist.Engine;

/// <summary>A backend that keeps every request instead of shaking anything: what tests and headless runs feel.</summary>
public sealed class RecordingRumble : IRumbleBackend
{
    public readonly List<(float Strong, float Weak, float Seconds)> Requests = new(256);

    /// <summary>True while the last request has not yet run out.</summary>
    public bool Running => _left > 0f;

    private float _left;

    public string Name => "recording";

    public void Rumble(float strong, float weak, float seconds)
    {
        if (Requests.Count < Requests.Capacity) Requests.Add((strong, weak, seconds));
        _left = seconds;
    }

    public void Update(float realSeconds) => _left = MathF.Max(0f, _left - realSeconds);

    public void Dispose()
    {
    }
}

namespace Flickfist.Engine;

/// <summary>Runs the frame loop: samples input, ticks, draws.</summary>
public interface IHost
{
    /// <summary>Frames run so far.</summary>
    long Frames { get; }

    /// <summary>Runs one frame. Returns false when the host wants to stop (window closed).</summary>
    bool RunFrame();
}

namespace Flickfist.Engine;

/// <summary>A control that Left/Right change while it has the focus (a slider), instead of moving the focus.</summary>
public interface IFocusAdjustable
{
    /// <summary>One step down (-1) or up (+1).</summary>
    void Adjust(int direction);
}

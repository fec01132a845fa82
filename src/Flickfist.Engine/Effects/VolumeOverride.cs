/*
 * Base for the effect settings a VolumeProfile holds; Active starts false.
 */
namespace Flickfist.Engine;

public abstract class VolumeOverride
{
    public bool Active { get; set; }
}

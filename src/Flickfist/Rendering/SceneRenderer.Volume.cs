/*
 * Copies the active overrides of the current volume into fields that ApplyPicturePass sends to the
 * picture shader; Render calls ReadVolume for each frame it draws, and a held picture keeps the
 * earlier values.
 */
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Rendering;

// What the camera's post-processing volume asks of the picture pass this frame.
internal partial class SceneRenderer
{
    // What the last frame's camera saw, for the picture pass.
    private float _vignette, _vignetteSmooth;
    private Vector3 _vignetteColor, _filter = Vector3.One;

    private void ReadVolume()
    {
        // Reset first, so a missing or disabled volume, or an override gone inactive, leaves no
        // trace of the previous frame.
        _vignette = 0;
        _vignetteSmooth = 0.4f;
        _vignetteColor = Vector3.Zero;
        _filter = Vector3.One;
        var volume = PostProcessVolume.Current;
        if (volume == null || !volume.Enabled) return;
        var overrides = volume.Profile.Overrides;
        // List order decides: of two active vignettes, the later overwrites the earlier.
        for (var i = 0; i < overrides.Count; i++)
        {
            var o = overrides[i];
            if (!o.Active) continue;
            if (o is Vignette v)
            {
                // An intensity of 1.5 becomes 1; smoothness passes through unclamped.
                _vignette = Math.Clamp(v.Intensity, 0f, 1f);
                _vignetteSmooth = v.Smoothness;
                _vignetteColor = new Vector3(v.Color.R, v.Color.G, v.Color.B);
            }
            else if (o is ColorAdjustments ca)
            {
                _filter = new Vector3(ca.ColorFilter.R, ca.ColorFilter.G, ca.ColorFilter.B);
            }
        }
    }
}

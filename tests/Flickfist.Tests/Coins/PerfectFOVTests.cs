/*
 * Checks the vertical field of view that PerfectFOV gives a camera at several window sizes. FitAt
 * builds a bare scene, runs one frame and hands back the camera and the component. The last theory
 * loads the real game scene instead and reads its match camera. Screens narrower than 9:16 get a
 * taller view that keeps the framed width, and wider ones keep the framed vertical view.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Coins;

public class PerfectFOVTests
{
    private static (Camera Cam, PerfectFOV Fov) FitAt(int width, int height)
    {
        Fresh.Engine();
        var host = new HeadlessHost(width, height);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        // None of the expected results is 60, so a camera left at this starting value fails the
        // test.
        cam.FieldOfView = 60f;
        var fov = go.AddComponent<PerfectFOV>();
        host.RunFrame();
        return (cam, fov);
    }

    [Theory]
    [InlineData(900, 1950, 36.17025f)] // 9 : 19.5
    [InlineData(900, 2000, 37.035156f)] // 9 : 20
    [InlineData(900, 1600, 30f)] // exactly the framed 9 : 16
    [InlineData(1280, 800, 30f)] // wider than framed: the vertical view stays the framed one
    [InlineData(2560, 1080, 30f)]
    public void Narrow_screens_keep_the_framed_width(int width, int height, float expected)
    {
        var (cam, _) = FitAt(width, height);
        Assert.Equal(expected, cam.FieldOfView, 0.00001f);
    }

    /// <summary>
    /// Half of the framed 30 degrees is 15: tan 15 × 9/16 = 0.1507, whose arctangent is 8.571,
    /// doubled to 17.142. Dividing 0.1507 by the aspect 900/1950 instead gives the 36.170 degrees
    /// expected above.
    /// </summary>
    [Fact]
    public void The_framed_horizontal_view_is_worked_out_from_the_vertical_one()
    {
        var (_, fov) = FitAt(900, 1950);
        Assert.Equal(17.142372f, fov.TargetHorizontalFieldOfView, 0.00001f);
    }

    /// <summary>
    /// The same sum from 48 degrees: tan 24 × 9/16 = 0.2504, divided by 1080/2340 is 0.5426, which
    /// gives 56.97. At 720 by 960 the aspect is 0.75, wider than 0.5625, so 48 stays.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 48f)]
    [InlineData(1080, 2340, 56.9705f)]
    // Wider screens keep the portrait's vertical view: the table fills their height.
    [InlineData(1280, 800, 48f)]
    [InlineData(720, 960, 48f)]
    public void The_match_camera_is_framed_for_forty_eight_degrees_at_nine_by_sixteen(int width, int height, float expected)
    {
        Fresh.Engine();
        var host = new HeadlessHost(width, height);
        TutorialMgr.ActivateTutorial = false;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.RunFrame();
        Assert.Equal(expected, GameScene.Last.Camera.Main.FieldOfView, 0.001f);
    }
}

/*
 * Checks how a Camera turns world points into pixels: X grows to the right and Y downwards from
 * the top left corner, while Z keeps the distance ahead of the camera. CameraAt places a camera in
 * a scene of its own and loads it, and the tests then project single points for a given screen
 * size.
 */
using System.Numerics;
using Xunit;

namespace Deskrunner.Tests.Platform;

public sealed class CameraTests
{
    private static Camera CameraAt(Vector3 position, Vector3 target, float fieldOfView = 90)
    {
        Camera camera = null!;
        new Support.FrameStepper().WithScene("s", s =>
        {
            var go = s.CreateObject("camera");
            go.Transform.Position = position;
            go.Transform.LookAt(target);
            camera = go.AddComponent<Camera>();
            camera.FieldOfView = fieldOfView;
        }).Load("s");
        return camera;
    }

    /// <summary>
    /// Half the screen's height, 540 pixels, stands for a slope of 1, so 5 m aside at 10 m ahead
    /// gives 5 / 10 * 540 = 270 pixels from the centre.
    /// </summary>
    [Theory]
    // With a 90-degree view, a point as far up as it is ahead sits on the top edge.
    [InlineData(0, 0, -10, 960, 540)]
    [InlineData(0, 10, -10, 960, 0)]
    [InlineData(5, -5, -10, 960 + 270, 540 + 270)]
    public void WorldPointsLandWhereTheViewShowsThem(float x, float y, float z, float screenX, float screenY)
    {
        var camera = CameraAt(Vector3.Zero, -Vector3.UnitZ);
        var onScreen = camera.WorldToScreen(new Vector3(x, y, z), new Vector2(1920, 1080));
        Assert.Equal(screenX, onScreen.X, 2);
        Assert.Equal(screenY, onScreen.Y, 2);
        Assert.Equal(10, onScreen.Z, 4);
    }

    [Fact]
    public void TheOffsetFromTheCentreDoesNotDependOnTheScreensWidthAndPointsBehindHaveNoPlace()
    {
        var camera = CameraAt(new Vector3(2, 3, 8), new Vector3(0, 1, 0), 50);
        var point = new Vector3(-1, 1.5f, -2);
        var wide = camera.WorldToScreen(point, new Vector2(2560, 1080));
        var narrow = camera.WorldToScreen(point, new Vector2(1440, 1080));
        // Half of each width is taken off, which leaves the offset from the centre; it is the same
        // because the height alone sets the scale.
        Assert.Equal(wide.X - 1280, narrow.X - 720, 3);
        Assert.Equal(wide.Y, narrow.Y, 3);

        // The camera stands at z = 8 and looks towards -Z, so z = 12 is behind it. Z has to be
        // checked before X is used, which is NaN here.
        var behind = camera.WorldToScreen(new Vector3(2, 3, 12), new Vector2(1920, 1080));
        Assert.True(behind.Z <= 0 && float.IsNaN(behind.X));
    }
}

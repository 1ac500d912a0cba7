/*
 * Checks that the camera's projection to the screen and its rays back into the world agree with
 * each other. The constructor builds a runtime with a 1080 by 1920 screen and a tilted camera
 * looking down at the board, which all tests share as a starting point. Most tests project a world
 * point and then test the pixel, the depth or the ray through that pixel.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Tests.Engine.Core;

public sealed class CameraTests
{
    private readonly Runtime _rt;
    private readonly Camera _cam;

    public CameraTests()
    {
        _rt = new Runtime(1);
        _rt.Screen.Width = 1080;
        _rt.Screen.Height = 1920;
        _rt.RegisterScene("S", _ => { });
        var scene = _rt.LoadScene("S");
        var node = scene.CreateRoot("Main Camera");
        node.Transform.Position = new Vector3(7f, 18f, -7f);
        // Pitched 65 degrees down and turned 45 degrees to the left, which is why the world axes
        // run diagonally on screen.
        node.Transform.EulerAngles = new Vector3(65f, -45f, 0f);
        _cam = node.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0.5f, -2f)]
    [InlineData(-4f, 0f, 5f)]
    [InlineData(1f, 2f, 1f)]
    public void Screen_point_and_ray_round_trip(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var screen = _cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "in front of the camera");
        var ray = _cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // The ray direction has length 1, so the dot product is the distance along the ray to the
        // spot nearest the point.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, "the ray passes through the point");
        // Screen Z is the depth along the camera's forward axis, not the length of the ray; the
        // two are equal only at the centre.
        Assert.Equal(screen.Z, Vector3.Dot(world - ray.Origin, _cam.Transform.Forward), 3);
    }

    [Fact]
    public void The_board_centre_is_on_screen_and_the_centre_pixel_looks_along_forward()
    {
        var s = _cam.WorldToScreenPoint(new Vector3(1f, 0f, -1f));
        Assert.InRange(s.X, 0f, 1080f);
        Assert.InRange(s.Y, 0f, 1920f);
        // Half of 1080 by 1920, the middle of the screen.
        var ray = _cam.ScreenPointToRay(new Vector2(540f, 960f));
        Assert.True(Vector3.Distance(_cam.Transform.Forward, ray.Direction) < 1e-4f);
    }

    [Fact]
    public void North_goes_up_and_right_and_East_goes_down_and_right()
    {
        var o = _cam.WorldToScreenPoint(Vector3.Zero);
        var north = _cam.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
        var east = _cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        // Compared with the projected origin; screen Y grows upward.
        Assert.True(north.X > o.X && north.Y > o.Y, $"North {north} from {o}");
        Assert.True(east.X > o.X && east.Y < o.Y, $"East {east} from {o}");
    }

    [Fact]
    public void Points_behind_the_camera_have_no_positive_depth()
    {
        // Three units straight back from the camera, so its depth must not come out positive.
        var behind = _cam.Transform.Position - _cam.Transform.Forward * 3f;
        Assert.True(_cam.WorldToScreenPoint(behind).Z <= 0f);
    }

    [Fact]
    public void Projection_scale_narrows_the_view_and_still_round_trips()
    {
        var p = new Vector3(-3f, 0f, 2f);
        var before = _cam.WorldToScreenPoint(p);
        _cam.ProjectionScale = new Vector2(0.8f, 1f);
        var after = _cam.WorldToScreenPoint(p);
        // A factor of 0.8 on X pulls the point towards the centre column at 540.
        Assert.True(MathF.Abs(after.X - 540f) < MathF.Abs(before.X - 540f));
        // The ray has to undo the same scale, or it would miss the point.
        var ray = _cam.ScreenPointToRay(new Vector2(after.X, after.Y));
        var along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
    }
}

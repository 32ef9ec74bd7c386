/*
 * Checks the camera's conversion between screen points and world rays, and how the main camera is
 * chosen. Screen points are in pixels with the origin at the bottom left and y upwards, and rays
 * start on the near plane rather than at the camera. Expected values are worked out from the size
 * of the view and compared within a small distance, as float arithmetic leaves rounding errors.
 */
using System.Numerics;
using Cadvane.Engine.Physics;

namespace Cadvane.Engine.Tests.Physics;

public sealed class CameraTests
{
    private const float c_Tolerance = 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < c_Tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Half the view's height is 5 units and half its width 5 * 1280 / 720 = 8.889, so pixel (0, 0)
    /// maps to (-8.889, -5).
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 0f, 0f)] // centre
    [InlineData(0f, 0f, -8.888889f, -5f)] // bottom-left
    [InlineData(1280f, 720f, 8.888889f, 5f)] // top-right
    [InlineData(1280f, 0f, 8.888889f, -5f)] // bottom-right
    public void OrthographicRaysRunAlongForwardFromTheNearPlane(float sx, float sy, float x, float y)
    {
        var (world, _) = TestWorld.Create();
        var camera = world.Create("camera").Add<Camera>();
        camera.Placement.Position = new Vector3(0, 0, -10);

        var ray = camera.RayThroughScreen(new Vector2(sx, sy));

        AssertClose(new Vector3(x, y, -10f + camera.NearDistance), ray.Origin);
        AssertClose(Vector3.UnitZ, ray.Direction);
    }

    [Theory]
    [InlineData(960f, 540f, 0f, 0f)] // centre
    [InlineData(0f, 0f, -1f, -1f)] // bottom-left
    [InlineData(1920f, 1080f, 1f, 1f)] // top-right
    [InlineData(0f, 1080f, -1f, 1f)] // top-left
    public void PerspectiveRaysSpreadToTheEdgesOfTheFieldOfView(float sx, float sy, float nx, float ny)
    {
        var (world, _) = TestWorld.Create();
        var camera = world.Create("camera").Add<Camera>(c =>
        {
            c.Projection = CameraProjection.Perspective;
            c.FieldOfView = 90f;
            c.ViewportSize = new Vector2(1920, 1080);
        });
        camera.Placement.Position = new Vector3(1, 2, 3);

        var ray = camera.RayThroughScreen(new Vector2(sx, sy));

        // At 90 degrees the half-height at distance 1 is 1; the half-width is the aspect.
        var expected = Vector3.Normalize(new Vector3(nx * (1920f / 1080f), ny, 1f));
        AssertClose(expected, ray.Direction);
        // Dividing by Z turns a depth into a length along the slanted ray. In a corner Z is about
        // 0.44, so the ray travels about 2.27 times the near distance to reach the near plane.
        AssertClose(new Vector3(1, 2, 3) + (expected * (camera.NearDistance / expected.Z)), ray.Origin);
        // The way back: a point 7 units along the ray must project to the starting pixel, give or
        // take 2 pixels.
        var screen = camera.ProjectToScreen(ray.PointAt(7f));
        Assert.Equal(sx, screen.X, 2f);
        Assert.Equal(sy, screen.Y, 2f);
    }

    [Fact]
    public void ATurnedCameraLooksAlongItsForwardWithItsUpAsScreenUp()
    {
        var (world, _) = TestWorld.Create();
        var camera = world.Create("camera").Add<Camera>();
        camera.OrthographicSize = 1f;
        camera.ViewportSize = new Vector2(100, 100);
        // Turned to look straight down the world's -Y axis; its up is then the world's +Z.
        camera.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        // Pixel (50, 100) is the middle of the top edge, one half-height above the centre, so the
        // origin moves by 1 along the camera's up.
        var top = camera.RayThroughScreen(new Vector2(50, 100));

        AssertClose(-Vector3.UnitY, top.Direction);
        AssertClose(new Vector3(0, -camera.NearDistance, 1f), top.Origin);
    }

    [Fact]
    public void TheMainCameraIsTheFirstActiveOneMarkedMainElseTheFirstActiveOne()
    {
        var (world, _) = TestWorld.Create();
        Assert.Null(Camera.FindMain(world));
        var plain = world.Create("plain").Add<Camera>();
        // The marked camera is created second, so its being chosen shows that the mark outranks
        // creation order.
        var main = world.Create("main").Add<Camera>(c => c.IsMain = true);
        Assert.Same(main, Camera.FindMain(world));

        main.Owner.Deactivate();
        Assert.Same(plain, Camera.FindMain(world));
        plain.Owner.Destroy();
        Assert.Null(Camera.FindMain(world));
        main.Owner.Activate();
        Assert.Same(main, Camera.FindMain(world));
    }
}

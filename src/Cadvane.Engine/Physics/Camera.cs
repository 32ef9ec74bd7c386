using System.Numerics;
using Cadvane.Engine.Core;

namespace Cadvane.Engine.Physics;

/// <summary>
/// A view into the world. The camera sits at its object's world position and looks along the
/// object's forward axis (local +Z), with the object's up axis (local +Y) as the screen's up and
/// its right axis (local +X) as the screen's right. Screen points use the input convention:
/// pixels from the bottom-left corner of the viewport, y up.
/// </summary>
public sealed class Camera : Component
{
    [Authored]
    private CameraProjection m_Projection = CameraProjection.Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    [Authored]
    private float m_OrthographicSize = 5f;

    /// <summary>The full vertical field of view in degrees (perspective).</summary>
    [Authored]
    private float m_FieldOfView = 60f;

    [Authored]
    private float m_NearDistance = 0.3f;

    [Authored]
    private float m_FarDistance = 1000f;

    /// <summary>The scene's main camera: the one that draws the game and that input rays come from.</summary>
    [Authored]
    private bool m_IsMain;

    private Vector2 m_ViewportSize = new(1280f, 720f);

    public CameraProjection Projection
    {
        get => m_Projection;
        set => m_Projection = value;
    }

    public float OrthographicSize
    {
        get => m_OrthographicSize;
        set => m_OrthographicSize = value;
    }

    public float FieldOfView
    {
        get => m_FieldOfView;
        set => m_FieldOfView = value;
    }

    public float NearDistance
    {
        get => m_NearDistance;
        set => m_NearDistance = value;
    }

    public float FarDistance
    {
        get => m_FarDistance;
        set => m_FarDistance = value;
    }

    public bool IsMain
    {
        get => m_IsMain;
        set => m_IsMain = value;
    }

    /// <summary>The screen area in pixels (width, height) that the camera fills; the desktop sets it from the window.</summary>
    public Vector2 ViewportSize
    {
        get => m_ViewportSize;
        set => m_ViewportSize = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    public float Aspect => m_ViewportSize.X / m_ViewportSize.Y;

    /// <summary>The first live active camera marked main, else the first live active camera, else none.</summary>
    public static Camera? FindMain(World world)
    {
        var cameras = world.Physics.ActiveCameras;
        Camera? first = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsAlive || !camera.Owner.IsActive)
            {
                continue;
            }

            if (camera.m_IsMain)
            {
                return camera;
            }

            first ??= camera;
        }

        return first;
    }

    /// <summary>
    /// The world ray through a screen point. It starts on the near plane; orthographic rays run
    /// along the forward axis, perspective rays spread from the camera's position.
    /// </summary>
    public Ray RayThroughScreen(Vector2 screenPoint)
    {
        var p = Placement;
        var rotation = p.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var nx = (screenPoint.X / m_ViewportSize.X * 2f) - 1f;
        var ny = (screenPoint.Y / m_ViewportSize.Y * 2f) - 1f;

        if (m_Projection == CameraProjection.Orthographic)
        {
            var halfHeight = m_OrthographicSize;
            var origin = p.Position + (right * (nx * halfHeight * Aspect)) + (up * (ny * halfHeight)) + (forward * m_NearDistance);
            return new Ray(origin, forward);
        }

        var tanHalf = MathF.Tan(m_FieldOfView * 0.5f * (MathF.PI / 180f));
        var spread = forward + (right * (nx * tanHalf * Aspect)) + (up * (ny * tanHalf));
        return new Ray(p.Position + (spread * m_NearDistance), spread);
    }

    /// <summary>
    /// Where a world point lands on the screen: x and y in pixels (bottom-left origin, y up) and z
    /// its distance in front of the camera along the forward axis (negative behind it).
    /// </summary>
    public Vector3 ProjectToScreen(Vector3 worldPoint)
    {
        var p = Placement;
        var local = Vector3.Transform(worldPoint - p.Position, Quaternion.Inverse(p.Rotation));
        float nx;
        float ny;
        if (m_Projection == CameraProjection.Orthographic)
        {
            nx = local.X / (m_OrthographicSize * Aspect);
            ny = local.Y / m_OrthographicSize;
        }
        else
        {
            var tanHalf = MathF.Tan(m_FieldOfView * 0.5f * (MathF.PI / 180f));
            var depth = MathF.Abs(local.Z) > 1e-12f ? local.Z : 1e-12f;
            nx = local.X / (depth * tanHalf * Aspect);
            ny = local.Y / (depth * tanHalf);
        }

        return new Vector3((nx + 1f) * 0.5f * m_ViewportSize.X, (ny + 1f) * 0.5f * m_ViewportSize.Y, local.Z);
    }

    protected override void OnActivated() => World.Physics.AddCamera(this);

    protected override void OnDeactivated() => World.Physics.RemoveCamera(this);

    protected override void OnDestroyed() => World.Physics.RemoveCamera(this);
}

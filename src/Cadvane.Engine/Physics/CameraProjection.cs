namespace Cadvane.Engine.Physics;

/// <summary>How a camera maps the world onto the screen.</summary>
public enum CameraProjection
{
    /// <summary>Parallel rays; the view is a box of a fixed half-height.</summary>
    Orthographic,

    /// <summary>Rays spread from the camera within a vertical field of view.</summary>
    Perspective,
}

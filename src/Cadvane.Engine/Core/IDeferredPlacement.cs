namespace Cadvane.Engine.Core;

/// <summary>
/// Something that places a scene object later than it decides where: it is asked to catch up
/// (<see cref="Settle"/>) when that object's placement, or one below it, is read or changed, or
/// when the whole world's placements are needed (a drawer about to draw).
/// </summary>
public interface IDeferredPlacement
{
    /// <summary>Puts the object where it would be had it been placed at once; cheap when nothing is owed.</summary>
    void Settle();
}

namespace Cadvane.Engine.Core;

/// <summary>Engine work that runs once per frame at a fixed phase (see <see cref="FramePhase"/>).</summary>
public interface IFrameSystem
{
    void RunFrame(World world);
}

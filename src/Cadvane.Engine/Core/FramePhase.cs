namespace Cadvane.Engine.Core;

/// <summary>Where in the frame a system (audio device, timeline players) does its work.</summary>
public enum FramePhase
{
    /// <summary>After the frame's time is taken, before any component step.</summary>
    BeforeComponents,

    /// <summary>After the per-frame steps and frame routines, before the late steps.</summary>
    AfterRoutines,
}

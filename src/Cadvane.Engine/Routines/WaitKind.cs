/*
 * Selects which clock, if any, decides when a routine resumes.
 */
namespace Cadvane.Engine.Routines;

public enum WaitKind
{
    Frame,
    ScaledSeconds,
    RealSeconds,
}

/*
 * Tracks a note's life: Initialize sets PreActive, Reset restores Disabled.
 */
namespace Cadvane.Rhythm.Notes;

public enum ActiveState
{
    Disabled = 0,
    PreActive = 1,
    Active = 2,
    /// <summary>
    /// LeaveForPool sets this even from PreActive, skipping Active.
    /// </summary>
    PostActive = 3,
}

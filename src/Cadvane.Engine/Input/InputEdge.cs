namespace Cadvane.Engine.Input;

/// <summary>One control going down or up, <see cref="Age"/> seconds before the frame that reads it (0 when not known).</summary>
public readonly record struct InputEdge(ControlId Control, bool Down, double Age);

using Cadvane.Engine.Input;

namespace Cadvane.Rhythm.Input;

/// <summary>A key going down or up at a song time.</summary>
public readonly record struct KeyAction(double Time, Key Key, bool Down);

namespace Cadvane.Engine.Visuals;

/// <summary>One colour of a gradient at a place from 0 to 1.</summary>
public readonly record struct ColourKey(float Time, Colour Colour);

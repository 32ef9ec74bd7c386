namespace Cadvane.Engine.Visuals;

/// <summary>What outline a <see cref="Shape"/> is drawn with.</summary>
public enum ShapeKind
{
    /// <summary>A rectangle with rounded corners (a note head across its lane).</summary>
    Bar,

    /// <summary>A plain rectangle with square corners.</summary>
    Box,

    /// <summary>A ring as wide as the shape, its thickness the edge width.</summary>
    Ring,

    /// <summary>A filled circle.</summary>
    Disc,

    /// <summary>An arrow pointing up before its rotation; an arrow with no fill is its outline only.</summary>
    Arrow,

    /// <summary>A strip lying in the world from the shape's object to its target, fading from its colour to its end colour.</summary>
    Band,

    /// <summary>
    /// The whole view behind the world: its picture covers the window with its proportions kept
    /// (cropped, never stretched), tinted by the fill; without a picture, the fill. The object's
    /// place and the shape's size are not used.
    /// </summary>
    Backdrop,
}

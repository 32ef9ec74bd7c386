namespace Cadvane.Engine.Visuals;

/// <summary>
/// The order world shapes and lines are drawn in, lowest first; pictures and texts in the world
/// follow them all. Content may use any number; these are the ones the game's own looks use.
/// </summary>
public static class VisualLayers
{
    /// <summary>Below everything: a picture behind the lanes.</summary>
    public const int Backdrop = -100;
    public const int Lane = 0;
    public const int Receptor = 10;
    public const int HitLight = 20;
    public const int HoldBody = 30;
    public const int Note = 40;
    public const int NoteMark = 45;
    public const int Cover = 60;
    public const int Effect = 70;
    public const int Backing = 80;
}

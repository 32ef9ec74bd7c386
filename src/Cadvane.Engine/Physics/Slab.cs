namespace Cadvane.Engine.Physics;

/// <summary>One axis of a ray–box slab test in the box's own frame.</summary>
internal static class Slab
{
    /// <summary>Narrows [enter, exit] to where the ray lies within -half..half on one axis; false when it never does.</summary>
    public static bool Clip(float origin, float direction, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(direction) < 1e-12f)
        {
            return origin >= -half && origin <= half;
        }

        var t1 = (-half - origin) / direction;
        var t2 = (half - origin) / direction;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        enter = MathF.Max(enter, t1);
        exit = MathF.Min(exit, t2);
        return enter <= exit;
    }
}

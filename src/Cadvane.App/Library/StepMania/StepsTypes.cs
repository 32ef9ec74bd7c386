namespace Cadvane.App.Library.StepMania;

/// <summary>The panel count of the common steps types; a chart of another type takes its lanes from its rows.</summary>
internal static class StepsTypes
{
    private static readonly Dictionary<string, int> s_Lanes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["dance-single"] = 4,
        ["dance-double"] = 8,
        ["dance-couple"] = 8,
        ["dance-solo"] = 6,
        ["dance-threepanel"] = 3,
        ["dance-routine"] = 8,
        ["pump-single"] = 5,
        ["pump-halfdouble"] = 6,
        ["pump-double"] = 10,
        ["pump-couple"] = 10,
        ["pump-routine"] = 10,
        ["kb7-single"] = 7,
    };

    /// <summary>The lanes of <paramref name="stepsType"/>, or 0 when the type is not known.</summary>
    public static int Lanes(string stepsType) => s_Lanes.GetValueOrDefault(stepsType.Trim());
}

namespace Cadvane.App.Library.StepMania;

/// <summary>The panel count of each steps type a chart can name.</summary>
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
        ["ez2-single"] = 5,
        ["ez2-double"] = 10,
        ["ez2-real"] = 7,
        ["para-single"] = 5,
        ["ds3ddx-single"] = 8,
        ["bm-single5"] = 6,
        ["bm-double5"] = 12,
        ["bm-single7"] = 8,
        ["bm-double7"] = 16,
        ["maniax-single"] = 4,
        ["maniax-double"] = 8,
        ["techno-single4"] = 4,
        ["techno-single5"] = 5,
        ["techno-single8"] = 8,
        ["techno-double4"] = 8,
        ["techno-double5"] = 10,
        ["techno-double8"] = 16,
        ["pnm-five"] = 5,
        ["pnm-nine"] = 9,
        ["lights-cabinet"] = 6,
        ["kickbox-human"] = 4,
        ["kickbox-quadarm"] = 4,
        ["kickbox-insect"] = 6,
        ["kickbox-arachnid"] = 8,
    };

    /// <summary>The lanes of <paramref name="stepsType"/>, or 0 when the type is not known.</summary>
    public static int Lanes(string stepsType) => s_Lanes.GetValueOrDefault(stepsType.Trim());
}

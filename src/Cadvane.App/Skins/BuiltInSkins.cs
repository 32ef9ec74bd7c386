using Cadvane.Engine.Visuals;

namespace Cadvane.App.Skins;

/// <summary>
/// The skins that come with the game: "bars" (note bars coloured per lane by key count, outer
/// and inner lanes alternating with a centre lane of its own) and "arrows" (notes and receptors
/// as arrows pointing left, down, up and right, for 4- and 8-lane step charts).
/// </summary>
public static class BuiltInSkins
{
    public const string BarsName = "bars";
    public const string ArrowsName = "arrows";

    private static readonly Colour s_Outer = new(0.31f, 0.78f, 1f);
    private static readonly Colour s_Inner = new(1f, 0.38f, 0.75f);
    private static readonly Colour s_Centre = new(1f, 0.78f, 0.2f);

    /// <summary>The names in the order the settings offer them.</summary>
    public static IReadOnlyList<string> Names { get; } = [BarsName, ArrowsName];

    /// <summary>The default look.</summary>
    public static Skin Bars { get; } = new()
    {
        Name = BarsName,
        LaneColours = Pattern(new Dictionary<int, string>
        {
            [1] = "C", [2] = "OO", [3] = "OCO", [4] = "OIIO", [5] = "OICIO", [6] = "OIOOIO",
            [7] = "OIOCOIO", [8] = "OIOIIOIO", [9] = "OIOICIOIO", [10] = "OIOIOOIOIO",
        }),
    };

    public static Skin Arrows { get; } = new()
    {
        Name = ArrowsName,
        Arrows = true,
        NoteWidth = 0.78f,
        NoteHeight = 0.78f,
        ReceptorColour = new Colour(0.85f, 0.88f, 0.95f),
        LaneColours = Pattern(new Dictionary<int, string> { [4] = "IOOI", [8] = "IOOIIOOI" }),
    };

    /// <summary>The built-in skin of <paramref name="name"/>, or none.</summary>
    public static Skin? Named(string name) => name switch
    {
        BarsName => Bars,
        ArrowsName => Arrows,
        _ => null,
    };

    private static Dictionary<int, Colour[]> Pattern(Dictionary<int, string> roles) =>
        roles.ToDictionary(r => r.Key, r => r.Value.Select(c => c switch { 'I' => s_Inner, 'C' => s_Centre, _ => s_Outer }).ToArray());
}

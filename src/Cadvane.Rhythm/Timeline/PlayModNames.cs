using System.Text;

namespace Cadvane.Rhythm.Timeline;

/// <summary>The mods by the names players type and read: "nofail,mirror" and back.</summary>
public static class PlayModNames
{
    private static readonly (PlayMods Mod, string Name, string Title)[] s_Names =
    {
        (PlayMods.NoFail, "nofail", "No fail"),
        (PlayMods.Mirror, "mirror", "Mirror"),
        (PlayMods.Random, "random", "Random"),
        (PlayMods.Sudden, "sudden", "Sudden"),
        (PlayMods.Hidden, "hidden", "Hidden"),
        (PlayMods.FadeIn, "fadein", "Fade-in"),
        (PlayMods.ConstantScroll, "constant", "Constant scroll"),
        (PlayMods.Autoplay, "autoplay", "Autoplay"),
    };

    /// <summary>Mods under which a play keeps no best score.</summary>
    public const PlayMods Unranked = PlayMods.NoFail | PlayMods.Autoplay;

    /// <summary>Every mod in the order they are offered.</summary>
    public static IEnumerable<PlayMods> All => s_Names.Select(n => n.Mod);

    /// <summary>Every name, comma-separated, as help lists them.</summary>
    public static string List => string.Join(", ", s_Names.Select(n => n.Name));

    public static string NameOf(PlayMods mod) => s_Names.First(n => n.Mod == mod).Name;

    public static string TitleOf(PlayMods mod) => s_Names.First(n => n.Mod == mod).Title;

    /// <summary>"mirror,nofail" style: the names of the mods set, in offered order; empty for none.</summary>
    public static string Format(PlayMods mods)
    {
        var text = new StringBuilder();
        foreach (var (mod, name, _) in s_Names)
        {
            if ((mods & mod) != 0)
            {
                text.Append(text.Length == 0 ? string.Empty : ",").Append(name);
            }
        }

        return text.ToString();
    }

    /// <summary>The titles of the mods set, for the screens: "Mirror · No fail"; empty for none.</summary>
    public static string Titles(PlayMods mods) => string.Join(" · ", s_Names.Where(n => (mods & n.Mod) != 0).Select(n => n.Title));

    /// <summary>Reads a comma-separated list; false with the first unknown name.</summary>
    public static bool TryParse(string? text, out PlayMods mods, out string? unknown)
    {
        mods = PlayMods.None;
        unknown = null;
        foreach (var part in (text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var found = s_Names.FirstOrDefault(n => string.Equals(n.Name, part, StringComparison.OrdinalIgnoreCase));
            if (found.Name is null)
            {
                unknown = part;
                return false;
            }

            mods |= found.Mod;
        }

        return true;
    }
}

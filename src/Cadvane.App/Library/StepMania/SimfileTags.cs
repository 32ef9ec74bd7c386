namespace Cadvane.App.Library.StepMania;

/// <summary>The tags chart files carry: those read here, and those known to hold nothing the game plays.</summary>
internal static class SimfileTags
{
    private static readonly HashSet<string> s_Known = new(StringComparer.Ordinal)
    {
        // Read.
        "TITLE", "TITLETRANSLIT", "ARTIST", "ARTISTTRANSLIT", "CREDIT", "MUSIC", "OFFSET", "BPMS", "STOPS", "FREEZES",
        "DELAYS", "WARPS", "FAKES", "SAMPLESTART", "SAMPLELENGTH", "NOTES", "NOTEDATA", "STEPSTYPE", "DIFFICULTY",
        "METER", "DESCRIPTION", "CHARTNAME",

        // Pictures, texts, visual effects and statistics: nothing to play.
        "VERSION", "SUBTITLE", "SUBTITLETRANSLIT", "GENRE", "ORIGIN", "BANNER", "BACKGROUND", "PREVIEWVID", "JACKET",
        "CDIMAGE", "DISCIMAGE", "LYRICSPATH", "CDTITLE", "PREVIEW", "SELECTABLE", "DISPLAYBPM", "BGCHANGES",
        "BGCHANGES2", "FGCHANGES", "ANIMATIONS", "KEYSOUNDS", "ATTACKS", "TIMESIGNATURES", "TICKCOUNTS", "COMBOS",
        "SPEEDS", "SCROLLS", "LABELS", "RADARVALUES", "CHARTSTYLE", "NOTES2", "MUSICLENGTH", "LASTBEATHINT",
        "LASTSECONDHINT", "FIRSTBEAT", "LASTBEAT", "SONGFILENAME", "HASMUSIC", "HASBANNER", "MUSICBYTES",
        "INSTRUMENTTRACK", "MENUCOLOR", "DISPLAYTITLE", "DISPLAYARTIST", "DISPLAYAUTHOR", "METERTYPE",
    };

    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_ByName =
        new HashSet<string>(s_Known, StringComparer.OrdinalIgnoreCase).GetAlternateLookup<ReadOnlySpan<char>>();

    // The field texts most charts write, kept once ("dance-single", "Hard", "5").
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_Texts = new HashSet<string>(StringComparer.Ordinal)
    {
        "dance-single", "dance-double", "dance-couple", "dance-solo", "dance-threepanel", "dance-routine", "pump-single",
        "pump-halfdouble", "pump-double", "pump-couple", "pump-routine", "kb7-single", "Beginner", "Easy", "Medium", "Hard",
        "Challenge", "Edit", "beginner", "easy", "medium", "hard", "challenge", "edit", "0", "1", "2", "3", "4", "5", "6",
        "7", "8", "9", "10", "11", "12", "13", "14", "15",
    }.GetAlternateLookup<ReadOnlySpan<char>>();

    public static bool IsKnown(string name) => s_Known.Contains(name);

    /// <summary>A field's text, trimmed: the one string kept here when it is a common one.</summary>
    public static string Text(ReadOnlySpan<char> written)
    {
        written = written.Trim();
        return written.IsEmpty ? string.Empty : s_Texts.TryGetValue(written, out var known) ? known : written.ToString();
    }

    /// <summary>A tag's name in upper case: for the known tags, the one string kept here, so reading them allocates nothing.</summary>
    public static string Name(ReadOnlySpan<char> written)
    {
        written = written.Trim();
        return s_ByName.TryGetValue(written, out var known) ? known : written.ToString().ToUpperInvariant();
    }
}

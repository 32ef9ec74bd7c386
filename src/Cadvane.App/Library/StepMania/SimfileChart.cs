namespace Cadvane.App.Library.StepMania;

/// <summary>
/// One chart as a file declares it: a <c>#NOTES</c> tag with its five leading fields (steps type,
/// description, difficulty, meter, radar values) before the note data, or a <c>#NOTEDATA</c> block
/// whose own tags (steps type, difficulty, its own timing, ...) run until the next block.
/// </summary>
internal sealed class SimfileChart
{
    private const int c_NotesFields = 5;

    private Dictionary<string, SimfileTag>? m_Tags;

    private SimfileChart(int line) => Line = line;

    /// <summary>The line the chart starts on.</summary>
    public int Line { get; }

    /// <summary>The block's own tags; empty for a <c>#NOTES</c> chart.</summary>
    public Dictionary<string, SimfileTag> Tags => m_Tags ??= new();

    public SimfileTag? Notes { get; private set; }

    /// <summary>Where the note data starts in <see cref="Notes"/>' value.</summary>
    public int NotesOffset { get; private set; }

    public string StepsType { get; private set; } = string.Empty;

    public string Description { get; private set; } = string.Empty;

    public string Difficulty { get; private set; } = string.Empty;

    public string Meter { get; private set; } = string.Empty;

    /// <summary>The chart's own name, when it gives one apart from its description.</summary>
    public string OwnName => Text("CHARTNAME");

    public int MeterLine => Tag("METER") is { } t ? t.Line : Notes?.Line ?? Line;

    /// <summary>Whether the block has a tag of its own of any of these names.</summary>
    public bool HasOwnTag(string[] names)
    {
        if (m_Tags is null)
        {
            return false;
        }

        foreach (var name in names)
        {
            if (m_Tags.ContainsKey(name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The block's own tag of that name, if it has one.</summary>
    public SimfileTag? Tag(string name) => m_Tags?.GetValueOrDefault(name);

    /// <summary>A chart from a <c>#NOTES</c> tag with its leading fields; null (and an error) when fields are missing.</summary>
    public static SimfileChart? FromNotes(string file, SimfileTag notes, List<SongProblem> problems)
    {
        Span<Range> fields = stackalloc Range[c_NotesFields];
        var at = 0;
        for (var f = 0; f < c_NotesFields; f++)
        {
            var colon = notes.Value.IndexOf(':', at);
            if (colon < 0)
            {
                problems.Add(new SongProblem(file, notes.Line, 0,
                    $"#NOTES has {f + 1} of its 6 fields (steps type, description, difficulty, meter, radar values, notes)"));
                return null;
            }

            fields[f] = new Range(at, colon);
            at = colon + 1;
        }

        string Field(Range range) => SimfileTags.Text(notes.Value.AsSpan(range));
        return new SimfileChart(notes.Line)
        {
            Notes = notes,
            NotesOffset = at,
            StepsType = Field(fields[0]),
            Description = Field(fields[1]),
            Difficulty = Field(fields[2]),
            Meter = Field(fields[3]),
        };
    }

    /// <summary>An empty <c>#NOTEDATA</c> block starting on <paramref name="line"/>; fill it with <see cref="Add"/>.</summary>
    public static SimfileChart Block(int line) => new(line);

    public void Add(SimfileTag tag)
    {
        if (tag.Name == "NOTES")
        {
            Notes = tag;
            NotesOffset = 0;
            return;
        }

        Tags[tag.Name] = tag;
        switch (tag.Name)
        {
            case "STEPSTYPE":
                StepsType = tag.Value.Trim();
                break;
            case "DESCRIPTION":
                Description = tag.Value.Trim();
                break;
            case "DIFFICULTY":
                Difficulty = tag.Value.Trim();
                break;
            case "METER":
                Meter = tag.Value.Trim();
                break;
        }
    }

    public string Text(string name) => Tag(name) is { } tag ? tag.Value.Trim() : string.Empty;
}

namespace Cadvane.App.Library.StepMania;

/// <summary>What a chart's note data gave: its notes, lanes, mines, fakes and problems (an error means no chart).</summary>
internal sealed class NoteData
{
    private List<SongProblem>? m_Warnings;

    public NoteData(int capacity) => Notes = new List<ChartNote>(capacity);

    public List<ChartNote> Notes { get; }

    /// <summary>Made on the first warning: most charts have none.</summary>
    public List<SongProblem> Warnings => m_Warnings ??= new();

    public bool HasWarnings => m_Warnings is { Count: > 0 };

    public SongProblem? Error { get; set; }

    public int Lanes { get; set; }

    public int Mines { get; set; }

    public int Fakes { get; set; }

    /// <summary>Notes inside warps, which are not played.</summary>
    public int Warped { get; set; }
}

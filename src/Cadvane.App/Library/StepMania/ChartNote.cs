namespace Cadvane.App.Library.StepMania;

/// <summary>One judged note read from a chart: a tap at <paramref name="Start"/>, or a hold or roll from its start to its end.</summary>
/// <remarks><paramref name="Sound"/>: the index of its key sound in the file's #KEYSOUNDS, or -1.</remarks>
internal readonly record struct ChartNote(int Lane, ClipKind Kind, double Start, double End, int Sound = -1);

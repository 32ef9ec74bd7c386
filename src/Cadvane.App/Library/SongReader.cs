namespace Cadvane.App.Library;

/// <summary>
/// Reads one chart file's text into its charts and problems. <paramref name="path"/> names the file
/// in messages and gives the chart's folder; the text is already decoded. A reader never throws.
/// </summary>
public delegate SongReadResult SongReader(string path, string text);

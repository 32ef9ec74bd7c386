namespace Cadvane.App.Library.StepMania;

/// <summary>
/// One <c>#NAME:value;</c> tag of a chart file: its upper-case name, its value with comments taken
/// out (line breaks kept, so positions inside it still map to lines), and where the value starts.
/// </summary>
internal sealed record SimfileTag(string Name, string Value, int Line, int Column)
{
    /// <summary>The file line and column of a position inside <see cref="Value"/>.</summary>
    public (int Line, int Column) At(int offset)
    {
        var line = Line;
        var lineStart = -1;
        for (var i = 0; i < offset && i < Value.Length; i++)
        {
            if (Value[i] == '\n')
            {
                line++;
                lineStart = i;
            }
        }

        return lineStart < 0 ? (line, Column + offset) : (line, offset - lineStart);
    }
}

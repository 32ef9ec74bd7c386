namespace Cadvane.Desktop.Tests.Platform;

/// <summary>A table of window tests; like <see cref="WindowFactAttribute"/>, never skipped.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
}

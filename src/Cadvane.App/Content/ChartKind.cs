namespace Cadvane.App.Content;

/// <summary>The kinds of note a chart line asks for.</summary>
internal enum ChartKind
{
    Tap,
    Swipe,
    Hold,
    Counter,
}

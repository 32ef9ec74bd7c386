namespace Cadvane.App.Library;

/// <summary>The kind of note a song clip plays. Swipes carry their direction in the kind.</summary>
public enum ClipKind
{
    Tap,
    SwipeLeft,
    SwipeRight,
    SwipeUp,
    SwipeDown,
    Hold,
    Counter,
}

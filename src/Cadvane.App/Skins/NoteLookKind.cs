namespace Cadvane.App.Skins;

/// <summary>Which of the skin's looks a note template takes.</summary>
public enum NoteLookKind
{
    Tap,
    Swipe,
    Hold,
    Counter,
}

using Cadvane.Engine.Input;

namespace Cadvane.Desktop.Platform;

/// <summary>How long before <c>now</c> (a stopwatch timestamp) the window's next press or release of a key happened, in seconds; 0 when not known.</summary>
internal interface IKeyEdgeAges
{
    double PressAge(Key key, long now);

    double ReleaseAge(Key key, long now);
}

using Cadvane.Engine.Logging;

namespace Cadvane.App.Notices;

/// <summary>One message the player was shown, as it stands in the list of messages.</summary>
public sealed record PlayerMessage(LogLevel Level, string Text);

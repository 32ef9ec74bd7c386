using Cadvane.App.Settings;
using Cadvane.Engine.Settings;

namespace Cadvane.App.Online;

/// <summary>The score server the player has chosen (<see cref="GameSettings.OnlineServer"/>); none unless set, so the game is offline by default.</summary>
public static class OnlineSettings
{
    /// <summary>The server's address (an absolute http or https address), or null when none is set or it is not one.</summary>
    public static Uri? Server(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!GameSettings.OnlineServer.IsStored(settings))
        {
            return null;
        }

        return Uri.TryCreate(GameSettings.OnlineServer.Read(settings).Trim(), UriKind.Absolute, out var address) && address.Scheme is "http" or "https" ? address : null;
    }
}

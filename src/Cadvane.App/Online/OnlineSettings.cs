using Cadvane.Engine.Settings;

namespace Cadvane.App.Online;

/// <summary>The score server the player has chosen, by its stored key; none unless set, so the game is offline by default.</summary>
public static class OnlineSettings
{
    public const string ServerKey = "ONLINE_SERVER";

    /// <summary>The server's address (an absolute http or https address), or null when none is set or it is not one.</summary>
    public static Uri? Server(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(ServerKey))
        {
            return null;
        }

        return Uri.TryCreate(settings.GetText(ServerKey).Trim(), UriKind.Absolute, out var address) && address.Scheme is "http" or "https" ? address : null;
    }
}

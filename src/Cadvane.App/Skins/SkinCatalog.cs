using Cadvane.App.Records;
using Cadvane.App.Settings;
using Cadvane.Engine.Core;

namespace Cadvane.App.Skins;

/// <summary>
/// The skins a player can choose: the built-in ones, then every folder with a "skin.json" in the
/// user's skins folder ($XDG_DATA_HOME/cadvane/skins), by name. The choice is stored as text
/// under "SKIN" and read at each play's start; a chosen skin that cannot be used is one message to
/// the player and the default look.
/// </summary>
public sealed class SkinCatalog
{
    public SkinCatalog(string? userFolder)
    {
        UserFolder = userFolder;
    }

    /// <summary>The user's skins folder; none without a home.</summary>
    public string? UserFolder { get; }

    /// <summary>The catalog of this process's environment.</summary>
    public static SkinCatalog User() => new(DataFolder.User() is { } data ? Path.Join(data, "skins") : null);

    /// <summary>Every skin's name: the built-in ones first, then the user's folders in name order.</summary>
    public IReadOnlyList<string> Names()
    {
        var names = new List<string>(BuiltInSkins.Names);
        if (UserFolder is not null && Directory.Exists(UserFolder))
        {
            try
            {
                var user = Directory.EnumerateDirectories(UserFolder)
                    .Where(d => File.Exists(Path.Join(d, SkinReader.FileName)))
                    .Select(Path.GetFileName)
                    .OfType<string>()
                    .Where(n => BuiltInSkins.Named(n) is null)
                    .Order(StringComparer.Ordinal);
                names.AddRange(user);
            }
            catch (IOException)
            {
                // An unreadable folder lists no skins of its own; choosing still works.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return names;
    }

    /// <summary>The stored choice (the default when none).</summary>
    public static string Chosen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return GameSettings.Skin.Read(world.Settings);
    }

    public static void Choose(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSettings.Skin.Store(world.Settings, name);
    }

    /// <summary>The chosen skin; one that cannot be used gives one player-facing message and the default.</summary>
    public Skin Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var name = Chosen(world);
        if (BuiltInSkins.Named(name) is { } builtIn)
        {
            return builtIn;
        }

        var plain = name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name is not ("." or "..");
        if (UserFolder is null || !plain || !Directory.Exists(Path.Join(UserFolder, name)))
        {
            world.Log.PlayerWarning($"The skin '{name}' is not in {UserFolder ?? "the skins folder"}; the default look is used.");
            return BuiltInSkins.Bars;
        }

        var skin = SkinReader.Read(Path.Join(UserFolder, name), out var problem);
        if (skin is null)
        {
            world.Log.PlayerWarning($"The skin '{name}' cannot be used: {problem}; the default look is used.");
            return BuiltInSkins.Bars;
        }

        return skin;
    }
}

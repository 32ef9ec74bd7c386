/*
 * Turns a skin folder into a finished skin, or into one line of text saying why it cannot be used.
 * Read deals with the file itself (present, small enough, parseable) and passes the JSON root to
 * FromJson, which pulls each entry through one Entries object. Those readers return nothing both
 * for an absent entry and for a bad one; only the shared Problem tells the two apart. Once it is
 * set, Find refuses further lookups, so the rest of the pass falls through to defaults, and
 * FromJson drops that half-default skin at the end.
 */
using System.Globalization;
using System.Text.Json;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Skins;

/// <summary>
/// Reads a skin folder: its "skin.json" (every entry optional; colours as "#RRGGBB" or
/// "#RRGGBBAA", sizes as shares of a lane's width, pictures as PNG files and the font as a
/// TrueType or OpenType file inside the folder, sounds as file names decoded when a play loads) over
/// the default look. Anything wrong is one problem naming the file and the entry; nothing throws.
/// </summary>
public static class SkinReader
{
    /// <summary>
    /// SkinCatalog.Names lists a user folder only when it holds a file of this name, so listing and
    /// reading must share the constant.
    /// </summary>
    public const string FileName = "skin.json";

    /// <summary>The entries of "sounds": the hit sound, a beatmap note's additions, the miss sound.</summary>
    public static readonly IReadOnlyList<string> SoundKeys = ["hit", "whistle", "finish", "clap", "miss"];

    // A skin's description is small; a larger file is not read at all.
    private const long c_MaxBytes = 1 << 20;

    /// <summary>The skin in <paramref name="folder"/>, or none with <paramref name="problem"/> saying why.</summary>
    public static Skin? Read(string folder, out string? problem)
    {
        // A null folder is a caller's error and throws; only faults of the skin itself become a
        // problem text.
        ArgumentNullException.ThrowIfNull(folder);
        var file = Path.Join(folder, FileName);
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                problem = $"{file}: the skin has no {FileName}";
                return null;
            }

            // Checked before ReadAllBytes so that an oversized file never reaches memory. The
            // limit is 1,048,576 bytes, shown as 1024 KiB, and a file of exactly that size is
            // still accepted.
            if (info.Length > c_MaxBytes)
            {
                problem = $"{file}: the file is larger than {c_MaxBytes / 1024} KiB";
                return null;
            }

            // Elements are views into this document and die with it, so FromJson must copy out
            // texts, numbers and colours and keep no JsonElement in the skin. Nesting deeper than
            // 8 raises JsonException and is reported as invalid JSON.
            using var document = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { MaxDepth = 8 });
            // The folder's last part serves as the skin's name when the JSON gives none.
            var skin = FromJson(document.RootElement, folder, Path.GetFileName(folder), out var reason);
            problem = reason is null ? null : $"{file}: {reason}";
            return skin;
        }
        catch (JsonException e)
        {
            problem = $"{file}: not valid JSON ({e.Message})";
        }
        catch (IOException e)
        {
            problem = $"{file}: cannot be read ({e.Message})";
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"{file}: may not be read";
        }

        // Reached only from the catch blocks, each of which has already set the problem.
        return null;
    }

    /// <summary>
    /// Gives back either a skin or a problem, never both and never neither.
    /// </summary>
    private static Skin? FromJson(JsonElement root, string folder, string fallbackName, out string? problem)
    {
        var d = BuiltInSkins.Bars;
        problem = null;
        // TryGetProperty throws InvalidOperationException on anything but an object, and Read does
        // not catch that, so the root's kind is settled before any lookup.
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "the skin must be a JSON object";
            return null;
        }

        // One Entries per skin, because its Problem is never cleared.
        var reader = new Entries(folder);
        // The order of reads decides which problem the player sees: the entries here first, then
        // the initialiser below from top to bottom. With a bad "lanes" and a missing picture, only
        // "lanes" is reported and the picture's file is not looked at.
        var name = reader.Text(root, "name") ?? fallbackName;
        // Read ahead of the initialiser because the default note width and height depend on it.
        var arrows = reader.Flag(root, "arrows") ?? false;
        var lanes = reader.Lanes(root);
        var colours = reader.Object(root, "colours");
        var sizes = reader.Object(root, "sizes");
        var images = reader.Object(root, "images");
        var popUps = images is { } i ? reader.Object(i, "popups", "images.") : null;
        var sounds = reader.Object(root, "sounds");
        var skin = new Skin
        {
            Name = name,
            Folder = folder,
            Arrows = arrows,
            LaneColours = lanes,
            NoteColour = reader.Colour(colours, "note") ?? d.NoteColour,
            SwipeColour = reader.Colour(colours, "swipe") ?? d.SwipeColour,
            CounterColour = reader.Colour(colours, "counter") ?? d.CounterColour,
            NoteEdgeColour = reader.Colour(colours, "noteEdge") ?? d.NoteEdgeColour,
            LaneColour = reader.Colour(colours, "lane") ?? d.LaneColour,
            LaneEdgeColour = reader.Colour(colours, "laneEdge") ?? d.LaneEdgeColour,
            ReceptorColour = reader.Colour(colours, "receptor") ?? d.ReceptorColour,
            ReceptorGlowColour = reader.Colour(colours, "receptorGlow") ?? d.ReceptorGlowColour,
            NoteWidth = reader.Size(sizes, "note") ?? (arrows ? BuiltInSkins.Arrows.NoteWidth : d.NoteWidth),
            NoteHeight = reader.Size(sizes, "noteHeight") ?? (arrows ? BuiltInSkins.Arrows.NoteHeight : d.NoteHeight),
            HoldWidth = reader.Size(sizes, "hold") ?? d.HoldWidth,
            ReceptorHeight = reader.Size(sizes, "receptor") ?? d.ReceptorHeight,
            NoteImage = reader.Picture(images, "note"),
            HoldBodyImage = reader.Picture(images, "holdBody"),
            HoldTailImage = reader.Picture(images, "holdTail"),
            ReceptorImage = reader.Picture(images, "receptor"),
            HitLightImage = reader.Picture(images, "hitLight"),
            PopUpImages = reader.PopUps(popUps),
            SoundFiles = reader.Sounds(sounds),
            Font = reader.Font(root, "font"),
        };
        problem = reader.Problem;
        return problem is null ? skin : null;
    }

    /// <summary>Reads entries, keeping the first problem met; later reads after a problem return nothing.</summary>
    private sealed class Entries
    {
        private readonly string m_Folder;

        public Entries(string folder)
        {
            // Made absolute and normalised so that Inside can compare it with other full paths as
            // plain text.
            m_Folder = Path.GetFullPath(folder);
        }

        /// <summary>
        /// Null means that every entry read so far was absent or good.
        /// </summary>
        public string? Problem { get; private set; }

        /// <summary>
        /// Null comes back for an absent entry, a JSON null, a wrong kind or an earlier problem.
        /// The path only completes the entry's name in the message; it plays no part in the lookup.
        /// </summary>
        public string? Text(JsonElement obj, string key, string path = "")
        {
            if (!Find(obj, key, out var value))
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.String)
            {
                return Fail<string>($"\"{path}{key}\" must be a text");
            }

            return value.GetString();
        }

        public bool? Flag(JsonElement obj, string key)
        {
            if (!Find(obj, key, out var value))
            {
                return null;
            }

            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => FailValue<bool>($"\"{key}\" must be true or false"),
            };
        }

        /// <summary>
        /// A null result is passed straight on to Colour, Size, Picture and the like, which then
        /// yield nothing, so leaving out a whole group means defaults for all its entries.
        /// </summary>
        public JsonElement? Object(JsonElement obj, string key, string path = "")
        {
            if (!Find(obj, key, out var value))
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.Object)
            {
                return FailValue<JsonElement>($"\"{path}{key}\" must be an object");
            }

            return value;
        }

        public Colour? Colour(JsonElement? obj, string key)
        {
            if (obj is not { } o)
            {
                return null;
            }

            var text = Text(o, key, "colours.");
            return text is null ? null : ParseColour(text, $"colours.{key}");
        }

        public float? Size(JsonElement? obj, string key)
        {
            if (obj is not { } o || !Find(o, key, out var value))
            {
                return null;
            }

            // The kind is tested first because TryGetSingle throws on a non-number. The range is
            // written as a negated "inside" test, so a value that compares false both ways is
            // refused too; 4 passes, 0 does not.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var size) || !(size > 0f && size <= 4f))
            {
                return FailValue<float>($"\"sizes.{key}\" must be a number above 0 and at most 4");
            }

            return size;
        }

        /// <summary>
        /// After a failure the dictionary may be partly filled; that does no harm, as the set
        /// Problem makes FromJson discard the skin.
        /// </summary>
        public Dictionary<int, Colour[]> Lanes(JsonElement root)
        {
            var lanes = new Dictionary<int, Colour[]>();
            var obj = Object(root, "lanes");
            if (obj is not { } o)
            {
                return lanes;
            }

            foreach (var entry in o.EnumerateObject())
            {
                // NumberStyles.None admits digits only, so "+4" and " 4" are refused, while "04"
                // counts as 4.
                if (!int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > Content.DefaultLaneKeys.MaxLanes)
                {
                    return Fail(lanes, $"\"lanes.{entry.Name}\" must be a key count from 1 to {Content.DefaultLaneKeys.MaxLanes}");
                }

                // The list must match its key count exactly, so that Skin.LaneNoteColour finds a
                // separate colour for each lane of that count.
                if (entry.Value.ValueKind != JsonValueKind.Array || entry.Value.GetArrayLength() != count)
                {
                    return Fail(lanes, $"\"lanes.{entry.Name}\" must be a list of {count} colours");
                }

                var colours = new Colour[count];
                var i = 0;
                foreach (var item in entry.Value.EnumerateArray())
                {
                    var c = item.ValueKind == JsonValueKind.String ? ParseColour(item.GetString()!, $"lanes.{entry.Name}[{i}]") : FailValue<Colour>($"\"lanes.{entry.Name}[{i}]\" must be a colour text");
                    // Null here always means a problem was recorded, since a JSON null in the list
                    // is refused rather than skipped.
                    if (c is null)
                    {
                        return lanes;
                    }

                    colours[i++] = c.Value;
                }

                // Assigned by index, not added, so a repeated count such as "4" and "04" lets the
                // later list win instead of throwing.
                lanes[count] = colours;
            }

            return lanes;
        }

        public Sprite? Picture(JsonElement? obj, string key, string path = "images.")
        {
            if (obj is not { } o)
            {
                return null;
            }

            var name = Text(o, key, path);
            if (name is null)
            {
                return null;
            }

            // The path must pass Inside before anything touches the disk.
            var full = Inside(name, $"{path}{key}");
            if (full is null)
            {
                return null;
            }

            if (!File.Exists(full))
            {
                return Fail<Sprite>($"\"{path}{key}\": the picture '{name}' does not exist");
            }

            if (PngCheck.Problem(full) is { } bad)
            {
                return Fail<Sprite>($"\"{path}{key}\": the picture '{name}' cannot be used: {bad}");
            }

            return new Sprite(key, full);
        }

        // Only the names: the files are checked and decoded off the frame thread when a play loads, and a bad one costs only its sound.
        public Dictionary<string, string> Sounds(JsonElement? obj)
        {
            var sounds = new Dictionary<string, string>(StringComparer.Ordinal);
            if (obj is not { } o)
            {
                return sounds;
            }

            // Walks the known keys rather than the object's entries, so an unknown sound name is
            // ignored. A null text matches neither case below and leaves the key out.
            foreach (var key in SoundKeys)
            {
                switch (Text(o, key, "sounds."))
                {
                    case { Length: 0 }:
                        return Fail(sounds, $"\"sounds.{key}\" must name a sound file");
                    case { } name:
                        sounds[key] = name;
                        break;
                }
            }

            return sounds;
        }

        public TextFont? Font(JsonElement obj, string key)
        {
            var name = Text(obj, key);
            if (name is null)
            {
                return null;
            }

            var full = Inside(name, key);
            if (full is null)
            {
                return null;
            }

            // Lower-cased so that "Title.TTF" is accepted as well.
            var kind = Path.GetExtension(name).ToLowerInvariant();
            if (kind is not (".ttf" or ".otf"))
            {
                return Fail<TextFont>($"\"{key}\": the font '{name}' must be a TrueType or OpenType file (.ttf or .otf)");
            }

            if (!File.Exists(full))
            {
                return Fail<TextFont>($"\"{key}\": the font '{name}' does not exist");
            }

            if (FontCheck.Problem(full) is { } bad)
            {
                return Fail<TextFont>($"\"{key}\": the font '{name}' cannot be used: {bad}");
            }

            return new TextFont(Path.GetFileName(name), full);
        }

        /// <summary>The full path of a file the skin names, which lies inside its folder: no rooted path, nothing that climbs out.</summary>
        private string? Inside(string name, string entry)
        {
            // With the folder "/skins/neon", "img/../a.png" resolves to "/skins/neon/a.png" and
            // passes, while "../neon2/a.png" resolves to "/skins/neon2/a.png" and fails only
            // because the separator is part of the prefix. Path.Join would place "/a.png" under
            // the folder, hence the separate test for rooted names.
            var full = Path.GetFullPath(Path.Join(m_Folder, name));
            if (name.Length == 0 || Path.IsPathRooted(name) || !full.StartsWith(m_Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return Fail<string>($"\"{entry}\" must name a file inside the skin's folder");
            }

            return full;
        }

        public Dictionary<string, Sprite> PopUps(JsonElement? obj)
        {
            var popUps = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            if (obj is not { } o)
            {
                return popUps;
            }

            foreach (var entry in o.EnumerateObject())
            {
                if (Picture(o, entry.Name, "images.popups.") is { } sprite)
                {
                    // Lower case is what Skin.PopUpImages promises its readers; "Perfect" and
                    // "perfect" share one key and the later entry wins.
                    popUps[entry.Name.ToLowerInvariant()] = sprite;
                }
            }

            return popUps;
        }

        private Colour? ParseColour(string text, string key)
        {
            var hex = text.StartsWith('#') ? text[1..] : string.Empty;
            if ((hex.Length is 6 or 8) && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                if (hex.Length == 6)
                {
                    // Six digits are widened to the eight-digit layout with full alpha, so one
                    // unpacking serves both: "#4FC7FF" becomes 0x4FC7FFFF, giving about 0.31,
                    // 0.78, 1 and alpha 1.
                    v = (v << 8) | 0xFF;
                }

                return new Colour(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            }

            return FailValue<Colour>($"\"{key}\" must be a colour as \"#RRGGBB\" or \"#RRGGBBAA\", not \"{text}\"");
        }

        /// <summary>
        /// The gate for every named lookup: it stops them all after the first problem and treats an
        /// explicit null as absent. The element must be an object, which FromJson and Object
        /// ensure.
        /// </summary>
        private bool Find(JsonElement obj, string key, out JsonElement value)
        {
            value = default;
            return Problem is null && obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
        }

        private T? Fail<T>(string problem)
            where T : class
        {
            Problem ??= problem;
            return null;
        }

        private T Fail<T>(T result, string problem)
        {
            Problem ??= problem;
            return result;
        }

        /// <summary>
        /// Has its own name because C# cannot overload Fail on the class or struct constraint
        /// alone; here null is an empty Nullable.
        /// </summary>
        private T? FailValue<T>(string problem)
            where T : struct
        {
            Problem ??= problem;
            return null;
        }
    }
}

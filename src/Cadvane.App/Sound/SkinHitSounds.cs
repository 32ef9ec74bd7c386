using Cadvane.App.Library;
using Cadvane.App.Skins;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>
/// A skin's own hit and miss sounds (WAV or OGG files of its folder), decoded on a background task
/// from when the play loads, each at most <see cref="FileLimit"/> bytes and together at most
/// <see cref="DecodedLimit"/> bytes decoded; a song's start waits for them. Where the skin has no
/// hit sound, or its file is missing, outside the folder or cannot be decoded, the built-in click
/// plays, with one message to the player naming the file and the problem.
/// </summary>
public sealed class SkinHitSounds : IHitSoundProvider
{
    public const long FileLimit = 4L << 20;

    public const long DecodedLimit = 16L << 20;

    private readonly IHitSoundProvider m_Fallback;
    private Task<Decoded>? m_Decoding;
    private AudioClip? m_Hit;
    private AudioClip? m_Miss;

    private SkinHitSounds(Skin skin, IHitSoundProvider fallback)
    {
        m_Fallback = fallback;
        m_Decoding = Task.Run(() => Decode(skin));
    }

    /// <summary>The sounds of <paramref name="skin"/> over <paramref name="fallback"/>; the fallback itself when the skin has none.</summary>
    public static IHitSoundProvider For(Skin skin, IHitSoundProvider fallback)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(fallback);
        return skin.Folder is null || (skin.HitSoundFile is null && skin.MissSoundFile is null) ? fallback : new SkinHitSounds(skin, fallback);
    }

    /// <summary>The skin's hit sound once it is in; null while decoding or when it cannot be had.</summary>
    public AudioClip? Hit => m_Hit;

    public AudioClip? ClipFor(NoteTriggerEventData judgement) => m_Hit ?? m_Fallback.ClipFor(judgement);

    public AudioClip? MissFor(NoteTriggerEventData judgement) => m_Miss;

    public void Settle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (m_Decoding is not { } decoding)
        {
            return;
        }

        m_Decoding = null;
        var decoded = decoding.GetAwaiter().GetResult();
        m_Hit = decoded.Hit;
        m_Miss = decoded.Miss;
        foreach (var problem in decoded.Problems)
        {
            world.Log.PlayerWarning(problem);
        }
    }

    private static Decoded Decode(Skin skin)
    {
        var problems = new List<string>();
        var budget = DecodedLimit;
        var folder = skin.Folder!;
        AudioClip? One(string? name, string key, string instead)
        {
            if (name is null)
            {
                return null;
            }

            var clip = Inside(folder, name, out var problem) is { } real ? HitSoundFile.Decode(real, FileLimit, out problem) : null;
            var bytes = clip is null ? 0 : (long)clip.FrameCount * clip.Channels * sizeof(float);
            if (clip is not null && bytes > budget)
            {
                clip = null;
                problem = $"the skin's sounds would take more than {DecodedLimit >> 20} MiB decoded";
            }

            if (clip is null)
            {
                problems.Add($"{Path.Join(folder, SkinReader.FileName)}: \"sounds.{key}\": the sound file '{name}': {problem}; {instead}");
                return null;
            }

            budget -= bytes;
            return clip;
        }

        try
        {
            var hit = One(skin.HitSoundFile, "hit", "the built-in hit sound plays instead");
            var miss = One(skin.MissSoundFile, "miss", "a miss sounds nothing");
            return new Decoded(hit, miss, problems);
        }
        catch (Exception ex)
        {
            problems.Add($"{Path.Join(folder, SkinReader.FileName)}: the skin's sounds could not be read ({ex.Message}); the built-in hit sound plays instead");
            return new Decoded(null, null, problems);
        }
    }

    // A sound lies inside the skin's folder, links followed: no rooted path, nothing that climbs or leads out.
    private static string? Inside(string folder, string name, out string? problem)
    {
        var root = RealPath.Resolve(folder) ?? Path.GetFullPath(folder);
        var real = Path.IsPathRooted(name) ? null : RealPath.Resolve(Path.Join(root, name));
        problem = real is null || !RealPath.IsInside(root, real) ? "it must be a file inside the skin's folder" : null;
        return problem is null ? real : null;
    }

    private sealed record Decoded(AudioClip? Hit, AudioClip? Miss, IReadOnlyList<string> Problems);
}

using Cadvane.App.Library;
using Cadvane.App.Skins;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Sound;

/// <summary>
/// A skin's own sounds (WAV or OGG files of its folder): its hit sound, a beatmap note's whistle,
/// finish and clap, and its miss sound. Decoded on a background task from when the play loads, each
/// file once, at most <see cref="FileLimit"/> bytes, all together at most <see cref="DecodedLimit"/>
/// bytes decoded; a song's start waits for them. Where the skin has no hit sound, or its file is
/// missing, outside the folder or cannot be decoded, the built-in click plays; each file that
/// cannot be had is one message to the player naming it and the problem.
/// </summary>
public sealed class SkinHitSounds : IHitSoundProvider
{
    public const long FileLimit = 4L << 20;

    public const long DecodedLimit = 16L << 20;

    private readonly IHitSoundProvider m_Fallback;
    private readonly AudioClip?[] m_Clips = new AudioClip?[SkinReader.SoundKeys.Count];
    private Task<(AudioClip?[] Clips, List<string> Problems)>? m_Decoding;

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
        return skin.Folder is null || skin.SoundFiles.Count == 0 ? fallback : new SkinHitSounds(skin, fallback);
    }

    // Indexes into the decoded clips, in the order of the skin's sound entries.
    private const int c_Hit = 0;
    private const int c_Miss = 4;

    public AudioClip? ClipFor(NoteTriggerEventData judgement) => m_Clips[c_Hit] ?? m_Fallback.ClipFor(judgement);

    public AudioClip? AdditionFor(HitSoundKind kind, NoteTriggerEventData judgement) =>
        kind is > HitSoundKind.Normal and <= HitSoundKind.Clap ? m_Clips[(int)kind] : null;

    public AudioClip? MissFor(NoteTriggerEventData judgement) => m_Clips[c_Miss];

    public void Settle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (m_Decoding is not { } decoding)
        {
            return;
        }

        m_Decoding = null;
        var (clips, problems) = decoding.GetAwaiter().GetResult();
        clips.CopyTo(m_Clips, 0);
        foreach (var problem in problems)
        {
            world.Log.PlayerWarning(problem);
        }
    }

    private static (AudioClip?[] Clips, List<string> Problems) Decode(Skin skin)
    {
        var folder = skin.Folder!;
        var file = Path.Join(folder, SkinReader.FileName);
        var clips = new AudioClip?[SkinReader.SoundKeys.Count];
        var problems = new List<string>();
        var decoded = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        var budget = DecodedLimit;
        try
        {
            for (var k = 0; k < clips.Length; k++)
            {
                var key = SkinReader.SoundKeys[k];
                if (!skin.SoundFiles.TryGetValue(key, out var name))
                {
                    continue;
                }

                var real = Inside(folder, name, out var problem);
                if (real is not null && decoded.TryGetValue(real, out var known))
                {
                    clips[k] = known;
                    continue;
                }

                var clip = real is null ? null : HitSoundFile.Decode(real, FileLimit, out problem);
                var bytes = clip is null ? 0 : (long)clip.FrameCount * clip.Channels * sizeof(float);
                if (bytes > budget)
                {
                    clip = null;
                    problem = $"the skin's sounds would take more than {DecodedLimit >> 20} MiB decoded";
                }

                if (real is not null)
                {
                    decoded[real] = clip;
                }

                if (clip is null)
                {
                    var instead = k == c_Hit ? "the built-in hit sound plays instead" : "it plays nothing";
                    problems.Add($"{file}: \"sounds.{key}\": the sound file '{name}': {problem}; {instead}");
                    continue;
                }

                budget -= bytes;
                clips[k] = clip;
            }
        }
        catch (Exception ex)
        {
            problems.Add($"{file}: the skin's sounds could not be read ({ex.Message}); the built-in hit sound plays instead");
            Array.Clear(clips);
        }

        return (clips, problems);
    }

    // A sound lies inside the skin's folder, links followed: no rooted path, nothing that climbs or leads out.
    private static string? Inside(string folder, string name, out string? problem)
    {
        var root = RealPath.Resolve(folder) ?? Path.GetFullPath(folder);
        var real = Path.IsPathRooted(name) ? null : RealPath.Resolve(Path.Join(root, name));
        problem = real is null || !RealPath.IsInside(root, real) ? "it must be a file inside the skin's folder" : null;
        return problem is null ? real : null;
    }
}

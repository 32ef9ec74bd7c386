using Cadvane.App.Library;

namespace Cadvane.App.Sound;

/// <summary>
/// Which files a note's sound is looked up as. A step chart's key sound is its file. A beatmap's
/// note with a custom file plays that file alone; otherwise it plays "SET-hitnormal" from its sample
/// set and, for each of its hit sounds (whistle 2, finish 4, clap 8), "ADDITION-hitwhistle" and so on
/// from its addition set, with the custom index after the name (none for index 1). Index 0 asks for
/// no file of the song: the default hit sound, and no additions. Gains are the note's volume.
/// </summary>
public static class ChartSampleNames
{
    private static readonly (int Bit, string Name, HitSoundKind Kind)[] s_Additions = [(2, "whistle", HitSoundKind.Whistle), (4, "finish", HitSoundKind.Finish), (8, "clap", HitSoundKind.Clap)];

    public static SampleRequest[] For(NoteSound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var gain = sound.Volume is > 0 and <= 100 ? sound.Volume / 100f : 1f;
        if (!string.IsNullOrWhiteSpace(sound.File))
        {
            return [new SampleRequest(sound.File, true, gain, true)];
        }

        if (sound.SampleSet is null && sound.AdditionSet is null)
        {
            return [new SampleRequest(null, false, gain, true)];
        }

        var set = sound.SampleSet ?? "normal";
        var addition = sound.AdditionSet ?? set;
        if (sound.Index <= 0)
        {
            return [new SampleRequest(null, false, gain, true)];
        }

        var suffix = sound.Index == 1 ? string.Empty : sound.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var layers = new List<SampleRequest>(4) { new($"{set}-hitnormal{suffix}", false, gain, true) };
        foreach (var (bit, name, kind) in s_Additions)
        {
            if ((sound.HitSound & bit) != 0)
            {
                layers.Add(new SampleRequest($"{addition}-hit{name}{suffix}", false, gain, false, kind));
            }
        }

        return layers.ToArray();
    }
}

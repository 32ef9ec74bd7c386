using Cadvane.Engine.Visuals;

namespace Cadvane.App.Skins;

/// <summary>
/// What the play field looks like: the note colour of every lane for each key count, whether
/// notes and receptors are arrows pointing per lane, sizes as shares of a lane's width, the
/// lane's, receptor's and hold's colours, optional pictures (none keeps the drawn shape),
/// optional hit and miss sounds and an optional font for the play's texts.
/// </summary>
public sealed class Skin
{
    public required string Name { get; init; }

    /// <summary>The folder the skin was read from; none for a built-in skin.</summary>
    public string? Folder { get; init; }

    /// <summary>Note colours by key count, lane 0 first; a key count not listed uses the nearest listed below, else the note colour.</summary>
    public IReadOnlyDictionary<int, Colour[]> LaneColours { get; init; } = new Dictionary<int, Colour[]>();

    public Colour NoteColour { get; init; } = new(0.31f, 0.78f, 1f);

    public Colour SwipeColour { get; init; } = new(1f, 0.38f, 0.75f);

    public Colour CounterColour { get; init; } = new(1f, 0.69f, 0.19f);

    public Colour NoteEdgeColour { get; init; } = new(1f, 1f, 1f, 0.9f);

    public Colour LaneColour { get; init; } = new(0.133f, 0.157f, 0.282f);

    public Colour LaneEdgeColour { get; init; } = new(0.36f, 0.42f, 0.67f, 0.8f);

    public Colour ReceptorColour { get; init; } = new(0.94f, 0.97f, 1f);

    public Colour ReceptorGlowColour { get; init; } = new(0.35f, 0.75f, 1f, 0.43f);

    /// <summary>Notes and receptors as arrows turned per lane (left, down, up, right), for 4- and 8-lane step charts.</summary>
    public bool Arrows { get; init; }

    /// <summary>A note head's width and height, as shares of the lane's width.</summary>
    public float NoteWidth { get; init; } = 0.8f;

    public float NoteHeight { get; init; } = 0.3f;

    /// <summary>A hold's body width as a share of the lane's width.</summary>
    public float HoldWidth { get; init; } = 0.45f;

    /// <summary>The hit line's thickness as a share of the lane's width.</summary>
    public float ReceptorHeight { get; init; } = 0.04f;

    public Sprite? NoteImage { get; init; }

    public Sprite? HoldBodyImage { get; init; }

    public Sprite? HoldTailImage { get; init; }

    public Sprite? ReceptorImage { get; init; }

    public Sprite? HitLightImage { get; init; }

    /// <summary>The font of the play's score, status and chain texts and of the judgement pop-ups; none keeps the default.</summary>
    public TextFont? Font { get; init; }

    /// <summary>
    /// Sound files of the skin's folder as skin.json names them, by entry: "hit" (every judged press;
    /// none keeps the built-in click), "whistle", "finish" and "clap" (a beatmap note's additions its
    /// song folder lacks) and "miss" (every miss); an entry not given plays nothing of its own.
    /// </summary>
    public IReadOnlyDictionary<string, string> SoundFiles { get; init; } = new Dictionary<string, string>();

    /// <summary>Judgement pictures by judgement name in lower case ("perfect", "miss").</summary>
    public IReadOnlyDictionary<string, Sprite> PopUpImages { get; init; } = new Dictionary<string, Sprite>();

    /// <summary>The colour of lane <paramref name="lane"/> when <paramref name="count"/> lanes are played.</summary>
    public Colour LaneNoteColour(int lane, int count)
    {
        for (var k = count; k >= 1; k--)
        {
            if (LaneColours.TryGetValue(k, out var colours) && colours.Length > 0)
            {
                return colours[Math.Clamp(lane, 0, colours.Length - 1) % colours.Length];
            }
        }

        return NoteColour;
    }

    /// <summary>An arrow's turn in degrees counter-clockwise from up for lane <paramref name="lane"/> of <paramref name="count"/>; 0 when the skin has no arrows.</summary>
    public float ArrowTurn(int lane, int count)
    {
        if (!Arrows)
        {
            return 0f;
        }

        // Step-chart order: left, down, up, right, repeated for each pad.
        ReadOnlySpan<float> pad = [90f, 180f, 0f, 270f];
        return count % 4 == 0 || count > 4 ? pad[lane % 4] : pad[Math.Min(lane, pad.Length - 1)];
    }
}

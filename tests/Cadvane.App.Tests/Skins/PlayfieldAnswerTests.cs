/*
 * Runs the shipped game scene in a FieldRig and checks what the player sees: receptor and hit
 * lights, the judgement and chain texts, their contrast, and the field's geometry under stored
 * settings. The rig loads the scene in its constructor, so settings must go in through its
 * callback, and Start comes after that. The lighting test presses a key itself and then hands over
 * to the bot; the geometry test has PlayOut run the song to its end. Over, Contrast and Luminance
 * reduce two colours to the ratio the readability test compares with 4.5.
 */
using Cadvane.App.Content;
using Cadvane.App.Content.Parts;
using Cadvane.App.Settings;
using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Tests.Skins;

/// <summary>The field answers the player: lit receptors, hit lights, a centred judgement and chain, and the player's field settings.</summary>
public sealed class PlayfieldAnswerTests
{
    [Fact]
    public void AReceptorLightsWhileItsKeyIsHeldAndEachJudgementLightsItsLaneInItsColour()
    {
        // With the bot off, the key press below is the one input. It shows in the looks once
        // Update has run a frame.
        var rig = new FieldRig(null) { Autoplay = false };
        rig.Start(4);
        var looks = rig.LaneLooks(1);
        var unlit = looks.glow!.Colour;

        rig.World.Input.PressKey(Key.F);
        rig.Update();
        Assert.True(looks.IsLit);
        Assert.Equal(looks.LaneColour.WithAlpha(0.9f), looks.glow.Colour);
        Assert.False(rig.LaneLooks(0).IsLit);
        rig.World.Input.ReleaseKey(Key.F);
        rig.Update();
        Assert.False(looks.IsLit);
        Assert.Equal(unlit, looks.glow.Colour);

        // The bot's first hit: the lane's light in the judgement's colour, its name centred, then the chain.
        rig.Autoplay = true;
        var feedback = rig.World.FindFirst<JudgementFeedback>()!;
        // RunUntil returns on the first frame that finds the light on, so the colour and alpha
        // below are read at the light's start; later frames would read a different stage of it.
        rig.RunUntil(() => rig.LaneLooks(0).IsLightOn, 4);
        var perfect = ScoreManager.Instance!.GetAccuracy(0)!;
        var colour = JudgementFeedback.ColourOf(perfect);
        var light = rig.LaneLooks(0).light!.Colour;
        // The light's own alpha goes into the expected colour, so this compares red, green and
        // blue alone; the next check sets the floor for alpha.
        Assert.Equal(colour.WithAlpha(light.A), light);
        Assert.True(light.A > 0.6f, $"the light starts faint: {light}");
        Assert.True(rig.LaneLooks(0).light!.Owner.IsActive);
        Assert.Equal("PERFECT", feedback.judgementText!.Text);
        Assert.Equal(colour, feedback.judgementText.Colour);
        Assert.True(feedback.judgement!.IsActive);
        Assert.Equal("1", feedback.chainText!.Text);
        Assert.True(feedback.chain!.IsActive);

        rig.RunUntil(() => !rig.LaneLooks(0).IsLightOn, 1);
        Assert.False(rig.LaneLooks(0).light!.Owner.IsActive);
    }

    /// <summary>Every judgement's name, the chain, the markers line and the keys hint stand out at least 4.5:1 from their plate over the brightest thing that can pass behind it.</summary>
    [Fact]
    public void JudgementNamesAndTheChainAreReadableOverAnythingBehindThem()
    {
        var rig = new FieldRig(null);
        // The table comes from the ScoreManager of the scene just loaded, through its authored
        // field, so the colours tested are those of the judgements the game really uses.
        var table = ((ScoreSettings)Cadvane.Engine.Core.AuthoredFields.Get(ScoreManager.Instance!, "m_ScoreSettings")!).OrderedAccuracyTable;
        var plate = JudgementFeedback.PlateColour;
        var skin = BuiltInSkins.Bars;
        // White and black bound the range, and the skin's note, counter and lane colours are what
        // moves or lies behind the texts in play.
        var behind = new[] { Colour.White, skin.LaneNoteColour(0, 4), skin.LaneNoteColour(1, 4), skin.LaneNoteColour(2, 5), skin.CounterColour, skin.LaneColour, Colour.Black };
        foreach (var accuracy in table)
        {
            foreach (var back in behind)
            {
                var ratio = Contrast(JudgementFeedback.ColourOf(accuracy), Over(plate, back));
                Assert.True(ratio >= 4.5, $"{accuracy.name} is {ratio:0.00}:1 over {back}");
            }
        }

        var chain = rig.World.FindFirst<JudgementFeedback>()!.chainText!.Colour;
        Assert.True(Contrast(chain, Over(plate, Colour.White)) >= 4.5);

        // The markers line and the keys hint lie over the song's picture: each on a plate that covers it.
        var labels = new List<TextLabel>();
        rig.World.CollectAll(labels);
        var markers = rig.World.FindFirst<App.Results.PlayMarkers>()!.label!;
        foreach (var label in labels.Where(l => l.Owner.Name is "Keys" or "More Keys").Append(markers))
        {
            // The label hangs directly under its plate, so its local position is its offset from
            // the plate and can be compared with the plate's half size.
            var backing = label.Owner.Placement.Parent!.Owner;
            var plateColour = backing.Get<Image>()!.Colour;
            var plateSize = backing.Get<ScreenRect>()!.Size;
            var size = label.Owner.Get<ScreenRect>()!.Size;
            var at = label.Owner.Placement.LocalPosition;
            // The offset plus half the label must fit in half the plate, on both axes. A label 160
            // wide at x = 20 reaches 100, which just fits a plate 200 wide.
            Assert.True(
                MathF.Abs(at.X) + (size.X / 2) <= plateSize.X / 2 && MathF.Abs(at.Y) + (size.Y / 2) <= plateSize.Y / 2,
                $"'{label.Owner.Name}' ({size} at {at}) is not within its plate ({plateSize})");
            foreach (var back in behind)
            {
                var ratio = Contrast(label.Colour, Over(plateColour, back));
                Assert.True(ratio >= 4.5, $"'{label.Owner.Name}' is {ratio:0.00}:1 over {back}");
            }
        }
    }

    /// <summary>
    /// The rows agree with 60 px to a unit: 150 px is 60 more than 90 and lifts the hit line from 0
    /// to 1. With direction 1 the scale runs the other way from 9, so 30 px gives 10. Spacing is
    /// 1.6 times the width, so 50 % gives 0.8.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float> Fields => new()
    {
        // direction, hit line px, width %, cover: hit line y, lane spacing
        { 0, 90, 100, 0, 0f, 1.6f },
        { 1, 90, 100, 1, 9f, 1.6f },
        { 0, 150, 50, 2, 1f, 0.8f },
        { 1, 30, 150, 0, 10f, 2.4f },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void TheFieldFollowsTheDirectionHitLineLaneWidthAndCoverSettings(int direction, int hitLine, int width, int cover, float hitY, float spacing)
    {
        var rig = new FieldRig(null, w =>
        {
            GameSettings.ScrollDirection.Store(w.Settings, direction);
            GameSettings.HitLinePosition.Store(w.Settings, hitLine);
            GameSettings.LaneWidth.Store(w.Settings, width);
            GameSettings.LaneCover.Store(w.Settings, cover);
        });
        rig.Start(4);

        var lane = rig.Lanes[0];
        Assert.Equal(hitY, lane.EndPoint!.Position.Y, 3);
        // Notes travel 11 units whichever way they scroll: with the hit line at 9 and direction 1
        // they start at -2.
        Assert.Equal(hitY + (direction == 1 ? -11f : 11f), lane.StartPoint!.Position.Y, 3);
        Assert.Equal(spacing, rig.Lanes[1].EndPoint!.Position.X - lane.EndPoint.Position.X, 3);
        Assert.Equal(spacing, rig.Looks.LaneWidth, 3);

        var shape = rig.World.FindFirst<LaneLayout>()!.cover!;
        Assert.Equal(cover != 0, shape.Owner.IsActive);
        if (cover != 0)
        {
            // Sudden hides where notes come from, hidden where they arrive; both leave the hit line clear.
            var fromHit = MathF.Abs(shape.Owner.Placement.Position.Y - hitY);
            // 5.5 is the middle of the 11-unit lane, so this tells which half the cover's centre
            // is in. The check after it takes off half the cover's height to get its near edge.
            Assert.True(cover == FieldSettings.Sudden ? fromHit > 5.5f : fromHit < 5.5f, $"the cover's centre is {fromHit} from the hit line");
            Assert.True(fromHit - (shape.Size.Y / 2) > 0.5f);
        }

        // The bot still plays every note on the moved field.
        Assert.Equal(Content.LaneSongs.Notes(4), PlayOut(rig));
    }

    /// <summary>
    /// Steps the rig until the director stops playing and returns the count for accuracy 0, the one
    /// shown as PERFECT. Call it after Start: with no song playing the loop ends at once.
    /// </summary>
    private static int PlayOut(FieldRig rig)
    {
        while (rig.Manager.RhythmDirector.IsPlaying)
        {
            rig.Update();
        }

        return ScoreManager.Instance!.GetScoreData().NoteAccuracyIDCounts[0];
    }

    /// <summary>
    /// Blends top over back by top's alpha: black at alpha 0.5 over white gives 0.5 in each
    /// channel. The alpha of back is not used, so a translucent back counts at full strength.
    /// </summary>
    private static Colour Over(Colour top, Colour back) => new(
        (top.R * top.A) + (back.R * (1 - top.A)),
        (top.G * top.A) + (back.G * (1 - top.A)),
        (top.B * top.A) + (back.B * (1 - top.A)));

    /// <summary>
    /// Gives the same ratio whichever colour comes first: 1 for equal colours, and (1 + 0.05) / (0
    /// + 0.05) = 21 for white and black.
    /// </summary>
    private static double Contrast(Colour a, Colour b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// Undoes the sRGB curve per channel before weighting, since the weights hold for linear light.
    /// They add up to 1, so white gives 1; alpha is ignored.
    /// </summary>
    private static double Luminance(Colour c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }
}

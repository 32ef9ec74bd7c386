using System.Numerics;
using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Content;

/// <summary>
/// The game's scoring rules: judgements Perfect, Great, Good, Bad and Miss, each with its pop-up
/// (its name rising from the lane's hit line with a "Pop" animation), and grades D to SS with icons.
/// </summary>
internal static class ScoreTables
{

    public static ScoreSettings Create(World world)
    {
        var settings = new ScoreSettings { Name = "Score Settings" };
        AuthoredFields.Set(settings, "m_AccuracyTable", new[]
        {
            Row(world, "Perfect", 10, 100, new Colour(1f, 0.85f, 0.3f)),
            Row(world, "Great", 25, 80, new Colour(0.4f, 1f, 0.6f)),
            Row(world, "Good", 50, 50, new Colour(0.4f, 0.8f, 1f)),
            Row(world, "Bad", 80, 10, new Colour(0.8f, 0.55f, 1f), breakChain: true),
            Row(world, "Miss", 0, 0, new Colour(1f, 0.5f, 0.5f), breakChain: true, miss: true),
        });
        AuthoredFields.Set(settings, "m_RankTable", Ranks());
        return settings;
    }

    private static readonly Colour[] s_RowColours =
    {
        new(1f, 0.85f, 0.3f), new(0.95f, 0.95f, 1f), new(0.4f, 1f, 0.6f), new(0.4f, 0.8f, 1f), new(0.8f, 0.55f, 1f), new(1f, 0.6f, 0.3f),
    };

    /// <summary>
    /// Other judgement rules as score settings: <paramref name="rows"/> (name, threshold in percent,
    /// points, breaks the chain) best first, then a "Miss" row worth <paramref name="missScore"/>,
    /// with the game's grades.
    /// </summary>
    public static ScoreSettings Create(World world, string name, IReadOnlyList<(string Name, float Threshold, float Score, bool BreakChain)> rows, float missScore)
    {
        var settings = new ScoreSettings { Name = name };
        var table = rows.Select((r, i) => Row(world, r.Name, r.Threshold, r.Score, s_RowColours[i % s_RowColours.Length], r.BreakChain)).ToList();
        table.Add(Row(world, "Miss", 0, missScore, new Colour(1f, 0.35f, 0.35f), breakChain: true, miss: true));
        AuthoredFields.Set(settings, "m_AccuracyTable", table.ToArray());
        AuthoredFields.Set(settings, "m_RankTable", Ranks());
        return settings;
    }

    private static ScoreRank[] Ranks() => new[]
    {
        Rank("D", 0), Rank("C", 50), Rank("B", 65), Rank("A", 80), Rank("S", 90), Rank("SS", 97),
    };

    /// <summary>
    /// The ring that flashes on a lane's hit line when a note there is hit: it grows and fades with
    /// its "Pop" animation and goes back to the pool by itself.
    /// </summary>
    public static SceneObject HitRing(World world)
    {
        var template = world.CreateTemplate("Hit Ring");
        template.Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.25f, 0.7f, 1.6f, 1f, 0f) }));
        template.Add<AccuracyPopUp>(p => AuthoredFields.Set(p, "m_LifeTime", 0.25f));
        template.Add<Shape>(s =>
        {
            s.Kind = ShapeKind.Ring;
            s.Layer = VisualLayers.Effect;
            s.Size = new Vector2(1.44f, 1.44f);
            s.EdgeWidth = 0.144f;
            s.Colour = new Colour(1f, 0.94f, 0.63f);
        });
        return template;
    }

    private static NoteAccuracy Row(World world, string name, float threshold, float score, Colour colour, bool breakChain = false, bool miss = false) => new()
    {
        name = name,
        percentageTheshold = threshold,
        score = score,
        breakChain = breakChain,
        miss = miss,
        icon = new Sprite(name),
        popTemplate = PopUp(world, name, colour),
    };

    private static ScoreRank Rank(string name, float threshold) => new() { name = name, percentageTheshold = threshold, icon = new Sprite(name) };

    private static SceneObject PopUp(World world, string name, Colour colour)
    {
        var template = world.CreateTemplate($"{name} Pop-up");
        template.Add<TextLabel>(t =>
        {
            t.Text = name.ToUpperInvariant();
            t.FontSize = 34;
            t.Colour = colour;
        });
        // A dark plate behind the name keeps it readable over lanes and notes; it stays opaque while it shows.
        var plate = template.Add<Shape>(s =>
        {
            s.Kind = ShapeKind.Bar;
            s.Layer = VisualLayers.Backing;
            s.Size = new Vector2(2.5f, 0.75f);
            s.Colour = Parts.JudgementFeedback.PlateColour;
        });
        // A skin may show the judgement as its own picture instead.
        var picture = world.Create("Picture", template.Placement).Add<Shape>(s =>
        {
            s.Kind = ShapeKind.Box;
            s.Layer = VisualLayers.Backing + 1;
            s.Size = new Vector2(2.4f, 0.8f);
        });
        picture.Owner.SetActiveSelf(false);
        template.Add<SkinnedPopUp>(p =>
        {
            p.judgement = name.ToLowerInvariant();
            p.label = template.Get<TextLabel>();
            p.plate = plate;
            p.picture = picture;
        });
        template.Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.35f, 0.6f, 1.15f, 1f, 0.85f) }));
        template.Add<AccuracyPopUp>(p =>
        {
            AuthoredFields.Set(p, "m_SpawnPosOffset", new Vector3(0, 0.9f, 0));
            AuthoredFields.Set(p, "m_LifeTime", 0.45f);
        });
        return template;
    }
}

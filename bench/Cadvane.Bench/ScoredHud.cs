/*
 * Builds a complete scoring setup in a given world without any authored content, so that a
 * benchmark scene can include its cost. Add first makes the accuracy and rank tables, then the HUD
 * objects, and last the score manager that refers to both. Values go in through AuthoredFields by
 * field name, as strings, so renaming a field in the scoring or visual types also means changing
 * the string here. Each call makes its own settings and pop-up templates, so two worlds share none
 * of them.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.Bench;

/// <summary>The game scene's scoring: a score manager on a four-row table with a pop-up per row, its labels and rank bar.</summary>
internal static class ScoredHud
{
    public static ScoreManager Add(World world)
    {
        // Thresholds rise over the first three rows (10, 40, 80), while Miss carries 0 and is told
        // apart by its miss flag. Bad still scores 10 but breaks the chain, as Miss does.
        var accuracy = new[]
        {
            Row(world, "Perfect", 10, 100, false, false),
            Row(world, "Good", 40, 50, false, false),
            Row(world, "Bad", 80, 10, true, false),
            Row(world, "Miss", 0, 0, true, true),
        };
        var ranks = new[] { Rank("C", 0), Rank("B", 50), Rank("A", 90) };
        var settings = new ScoreSettings { Name = "Bench Scoring" };
        AuthoredFields.Set(settings, "m_AccuracyTable", accuracy);
        AuthoredFields.Set(settings, "m_RankTable", ranks);

        // The bar, fill and icon must exist before the rank slider, which takes references to
        // them, and the slider before the manager.
        var hud = world.Create("HUD");
        // The maximum of 100 keeps the highest rank threshold, 90, inside the bar.
        var bar = world.Create("Bar", hud.Placement).Add<Slider>(s => AuthoredFields.Set(s, "m_MaxValue", 100f));
        var fill = world.Create("Fill", hud.Placement).Add<Image>();
        var icon = world.Create("Icon", hud.Placement).Add<Image>();
        var slider = hud.Add<RankSlider>(r =>
        {
            AuthoredFields.Set(r, "m_Slider", bar);
            AuthoredFields.Set(r, "m_SliderFill", fill);
            AuthoredFields.Set(r, "m_RankImage", icon);
            AuthoredFields.Set(r, "m_SliderGradient", ColourGradient.Between(Colour.Red, Colour.Green));
        });
        return world.Create("Score Manager").Add<ScoreManager>(m =>
        {
            AuthoredFields.Set(m, "m_ScoreSettings", settings);
            AuthoredFields.Set(m, "m_ScoreTmp", world.Create("Score", hud.Placement).Add<TextLabel>());
            AuthoredFields.Set(m, "m_ScoreMultiplierTmp", world.Create("Multiplier", hud.Placement).Add<TextLabel>());
            AuthoredFields.Set(m, "m_ChainTmp", world.Create("Chain", hud.Placement).Add<TextLabel>());
            AuthoredFields.Set(m, "m_RankSlider", slider);
        });
    }

    /// <summary>
    /// Builds a separate pop-up template per row, because the row's name is the text it shows.
    /// </summary>
    private static NoteAccuracy Row(World world, string name, float threshold, float score, bool breakChain, bool miss) => new()
    {
        name = name,
        percentageTheshold = threshold,
        score = score,
        breakChain = breakChain,
        miss = miss,
        popTemplate = PopUpTemplate(world, name),
    };

    private static ScoreRank Rank(string name, float threshold) => new() { name = name, percentageTheshold = threshold };

    // A pop-up as content makes it: a text with its "Pop" animation that goes back to the pool after its life.
    private static SceneObject PopUpTemplate(World world, string name)
    {
        var template = world.CreateTemplate($"{name} Pop-up");
        template.Add<TextLabel>(t => AuthoredFields.Set(t, "m_Text", name));
        template.Add<AnimationTriggers>(a => AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.3f, 0.6f, 1f, 1f, 0f) }));
        template.Add<AccuracyPopUp>();
        return template;
    }
}

/*
 * Makes the canvas first, since the panels, the pause button and the keys plate are placed under
 * it. The score, multiplier, chain and rank pieces are held in locals until the score manager,
 * created last, is wired to them. The canvas, timer, fail meter, pause button, keys hint and score
 * manager are left on the build for other parts. The director must be set beforehand, because the
 * score manager takes it here.
 */
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Content.Parts;

/// <summary>
/// The canvas and the play screen on it: score, multiplier and chain on the left; rank bar,
/// timer and fail meter on the right; the pause button and the keys hint on its plate; and the score manager
/// that fills them.
/// </summary>
internal sealed class HudPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var content = scene.Content;
        var canvas = Layout.Canvas(world);
        scene.Canvas = canvas;
        var left = Layout.Box(world, canvas, "Score Panel", new Vector2(-470, 220), new Vector2(300, 220), Layout.PanelColour).Owner.Placement;
        Layout.Label(world, left, "Score Heading", new Vector2(0, 95), "SCORE", 20, Layout.DimTextColour, 280);
        var score = Layout.Label(world, left, "Score", new Vector2(0, 52), "0", 40, width: 280);
        var multiplier = Layout.Label(world, left, "Multiplier", new Vector2(0, 8), "x1", 24, Layout.AccentColour, 280);
        Layout.Label(world, left, "Chain Heading", new Vector2(0, -35), "CHAIN", 22, Layout.DimTextColour, 280);
        var chain = Layout.Label(world, left, "Chain", new Vector2(0, -75), "0", 34, width: 280);

        var right = Layout.Box(world, canvas, "Status Panel", new Vector2(470, 110), new Vector2(300, 300), Layout.PanelColour).Owner.Placement;
        Layout.Label(world, right, "Rank Heading", new Vector2(0, 120), "RANK", 22, Layout.DimTextColour, 280);
        var rankBar = Layout.Group(world, right, "Rank Bar", new Vector2(-30, 80));
        rankBar.Add<ScreenRect>(r => r.Size = new Vector2(200, 22));
        var rankSlider = rankBar.Add<Slider>();
        // The grade's colour, from red to green, as a strip under the bar.
        var fill = Layout.Box(world, rankBar.Placement, "Fill", new Vector2(0, -20), new Vector2(200, 5), Colour.White);
        // With positions as centres, the bar spans x -130 to 70 and this icon 82 to 138, which
        // leaves a gap of 12 inside the panel's edge at 150.
        var rankIcon = Layout.Box(world, right, "Rank Icon", new Vector2(110, 80), new Vector2(56, 56), Layout.AccentColour);
        GameScreens.RankLetter(world, rankIcon, 34);
        // The bar, strip and icon must exist before this component, which is handed all three.
        var rank = world.Create("Rank", right.Owner.Placement).Add<RankSlider>(r =>
        {
            AuthoredFields.Set(r, "m_Slider", rankSlider);
            AuthoredFields.Set(r, "m_RankImage", rankIcon);
            AuthoredFields.Set(r, "m_SliderFill", fill);
            AuthoredFields.Set(r, "m_SliderGradient", ColourGradient.Between(new Colour(0.9f, 0.4f, 0.3f), new Colour(0.4f, 1f, 0.5f)));
        });
        Layout.Label(world, right, "Timer Heading", new Vector2(0, 25), "TIME", 22, Layout.DimTextColour, 280);
        scene.Timer = Layout.Label(world, right, "Timer", new Vector2(0, -13), "00:00.000", 32, width: 280);
        Layout.Label(world, right, "Meter Heading", new Vector2(0, -65), "DANGER", 22, new Colour(1f, 0.5f, 0.45f), 280);
        var meter = Layout.Group(world, right, "Fail Meter", new Vector2(0, -100));
        meter.Add<ScreenRect>(r => r.Size = new Vector2(240, 22));
        // The meter starts at 0.5, and this same slider becomes the shell's scoreSlider.
        scene.FailMeter = meter.Add<Slider>(s => AuthoredFields.Set(s, "m_Value", 0.5f));

        // Only the two panels are listed here, so the pause button and the keys plate stay outside
        // the skin's font list.
        scene.SkinnedTexts.Add(left);
        scene.SkinnedTexts.Add(right);
        scene.PauseButton = Layout.Button(world, canvas, "Pause Button", new Vector2(580, 310), "II", new Vector2(80, 64));
        // The button stays hidden until the play button's click activates it. PadWatch takes its
        // active state as the sign that a song can be paused, so leaving it active would let a pad
        // change call Pause before a song has started.
        scene.PauseButton.Owner.Deactivate();
        // The keys hint on a dark plate, readable over any song picture behind it.
        var keysPlate = Layout.Box(world, canvas, "Keys Plate", new Vector2(-470, -309), new Vector2(310, 56), JudgementFeedback.PlateColour).Owner.Placement;
        // The first text suits the default number of shown lanes; the lane layout is later handed
        // this label together with the track input.
        scene.KeysHint = Layout.Label(world, keysPlate, "Keys", new Vector2(0, 13), DefaultLaneKeys.HintFor(GameScene.ShownLanes), 18, Layout.DimTextColour, 300);
        Layout.Label(world, keysPlate, "More Keys", new Vector2(0, -13), "Swipe arrows · Pause Esc", 18, Layout.DimTextColour, 300);

        scene.ScoreManager = world.Create("Score Manager").Add<Rules.RuleScoreManager>(m =>
        {
            AuthoredFields.Set(m, "m_RhythmDirector", scene.Director);
            AuthoredFields.Set(m, "m_ScoreSettings", content.ScoreSettings);
            AuthoredFields.Set(m, "m_ScoreTmp", score);
            AuthoredFields.Set(m, "m_ScoreMultiplierTmp", multiplier);
            AuthoredFields.Set(m, "m_ChainTmp", chain);
            AuthoredFields.Set(m, "m_RankSlider", rank);
        });
    }
}

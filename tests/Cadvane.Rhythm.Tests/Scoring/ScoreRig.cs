/*
 * Assembles a HUD and a score manager inside the world of a SongRig, so tests share that rig's
 * audio clock and log. The parts are built in order of dependence: labels, bar and images first,
 * then the RankSlider that refers to them, and last the ScoreManager that refers to the labels and
 * the RankSlider.
 */
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Tests.Support;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Tests.Scoring;

/// <summary>A song rig with a score manager on the example tables, its three labels and a rank bar from red to green.</summary>
internal sealed class ScoreRig
{
    /// <summary>
    /// The pops function gives the pop-up template for a row name; without it the rows have none.
    /// The author callback runs after the manager's default fields are set, so it can replace them.
    /// </summary>
    public ScoreRig(Func<string, SceneObject?>? pops = null, Action<ScoreManager>? author = null)
    {
        Song = new SongRig();
        var world = Song.World;
        Settings = ScoringKit.Settings(pops);
        var hud = world.Create("HUD");
        ScoreLabel = world.Create("Score", hud.Placement).Add<TextLabel>();
        MultiplierLabel = world.Create("Multiplier", hud.Placement).Add<TextLabel>();
        ChainLabel = world.Create("Chain", hud.Placement).Add<TextLabel>();
        // The maximum of 100 lets the bar hold a score percentage unscaled.
        Bar = world.Create("Rank Bar", hud.Placement).Add<Slider>(s => AuthoredFields.Set(s, "m_MaxValue", 100f));
        Fill = world.Create("Fill", hud.Placement).Add<Image>();
        Icon = world.Create("Rank Icon", hud.Placement).Add<Image>();
        var rankSlider = hud.Add<RankSlider>(r =>
        {
            AuthoredFields.Set(r, "m_Slider", Bar);
            AuthoredFields.Set(r, "m_SliderFill", Fill);
            AuthoredFields.Set(r, "m_RankImage", Icon);
            AuthoredFields.Set(r, "m_SliderGradient", ColourGradient.Between(Colour.Red, Colour.Green));
        });
        Manager = world.Create("Score Manager").Add<ScoreManager>(m =>
        {
            AuthoredFields.Set(m, "m_ScoreSettings", Settings);
            AuthoredFields.Set(m, "m_ScoreTmp", ScoreLabel);
            AuthoredFields.Set(m, "m_ScoreMultiplierTmp", MultiplierLabel);
            AuthoredFields.Set(m, "m_ChainTmp", ChainLabel);
            AuthoredFields.Set(m, "m_RankSlider", rankSlider);
            author?.Invoke(m);
        });
        // One frame runs before the constructor returns, so a test can read the HUD's starting
        // state at once.
        Song.Runner.Step(0.016);
    }

    public SongRig Song { get; }

    public World World => Song.World;

    public ScoreSettings Settings { get; }

    public ScoreManager Manager { get; }

    public TextLabel ScoreLabel { get; }

    public TextLabel MultiplierLabel { get; }

    public TextLabel ChainLabel { get; }

    public Slider Bar { get; }

    public Image Fill { get; }

    public Image Icon { get; }

    /// <summary>A song of <paramref name="notes"/> probe notes, one a second from 1 s, lanes in turn.</summary>
    public CadvaneAsset SongOf(int notes) => ScoringKit.SongOf(Song, notes);

    /// <summary>
    /// Counts matching lines of whatever level, case-sensitively, so that a test can require
    /// exactly one and catch repeats.
    /// </summary>
    public int Warnings(string text) => World.Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
}

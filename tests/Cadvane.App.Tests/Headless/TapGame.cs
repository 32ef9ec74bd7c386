/*
 * Registers a tiny "Game" scene that headless tests can load and play in place of the shipped one.
 * Install makes the lasting content first, namely the score settings, a silent tone, the tap
 * definition, the songs and the song button template, and the scene's builder captures them. Build
 * then creates the scene's objects from that content on a load, wiring components together through
 * their authored fields. Label and Record make the small text and score blocks that the panels
 * point to. Install has to run on a world before its "Game" scene is loaded.
 */
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Headless;

/// <summary>
/// A small game for headless plays: a "Game" scene with four lanes on J K D F (not the usual keys,
/// so a bot has to read them from the scene), the chooser, the end panel and the game manager, and
/// two songs of taps, "Eight Taps" and "Long Road" (a tap at 1 s and one at 3:00). Content is made
/// once per world and kept across scene loads.
/// </summary>
internal static class TapGame
{
    /// <summary>
    /// The index is the lane: a note on lane 2 is played with D, not with the third key from the
    /// left.
    /// </summary>
    public static readonly Key[] LaneKeys = { Key.J, Key.K, Key.D, Key.F };

    /// <summary>
    /// Adds no songs, so the chooser is offered just the two.
    /// </summary>
    public static void Install(World world) => Install(world, (_, _) => Array.Empty<CadvaneAsset>());

    /// <summary>The game with more songs after the two, made from the tap definition and the tone.</summary>
    public static void Install(World world, Func<NoteDefinition, AudioClip, CadvaneAsset[]> moreSongs)
    {
        var settings = TapContent.Settings("S", 95);
        // One second of silence, mono at 48 kHz, shared by both songs and handed to moreSongs.
        var tone = AudioClip.FromSamples("Tone", new float[48000], 1, 48000);
        var tap = TapContent.TapDefinition(world);
        // Eight Taps goes round the lanes twice, half a second apart: k = 0 is lane 0 at 1.0 s, k
        // = 5 is lane 1 at 3.5 s and k = 7 is lane 3 at 4.5 s. Extra songs follow these two, so
        // the first two indices stay put.
        var songs = new[]
        {
            TapContent.Song("Eight Taps", tap, tone, 6, Enumerable.Range(0, 8).Select(k => (k % 4, 1.0 + (0.5 * k)))),
            TapContent.Song("Long Road", tap, tone, 182, new[] { (0, 1.0), (1, 180.0) }),
        }.Concat(moreSongs(tap, tone)).ToArray();
        var buttonTemplate = TapContent.SongButtonTemplate(world);

        // The template's SongButton is looked up when the scene is built, so the template object
        // has to outlive scene loads.
        world.Scenes.Register("Game", w => Build(w, songs, settings, buttonTemplate.Get<SongButton>()!));
    }

    private static void Build(World world, CadvaneAsset[] songs, ScoreSettings settings, SongButton buttonTemplate)
    {
        // The playfield comes first because the input, the score manager and the game manager
        // below all take its processor or director.
        var field = Playfield.Build(world, 4);
        world.Create("Track Input").Add<RhythmStandardInput>(i =>
        {
            // Fields are named by strings, which the compiler does not check: renaming one in its
            // component means changing it here too.
            AuthoredFields.Set(i, "m_RhythmProcessor", field.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", LaneKeys);
        });
        world.Create("Score Manager").Add<ScoreManager>(m =>
        {
            AuthoredFields.Set(m, "m_ScoreSettings", settings);
            AuthoredFields.Set(m, "m_RhythmDirector", field.Director);
        });

        var canvas = world.Create("Canvas").Placement;
        var pauseMenu = world.Create("Pause Menu", canvas);
        pauseMenu.Deactivate();
        var chooser = world.Create("Song Chooser", canvas);
        var list = world.Create("List", chooser.Placement).Add<ScrollList>();
        var details = world.Create("Details", chooser.Placement);
        var play = world.Create("Play", details.Placement).Add<Button>();
        // Sits beside the chooser on the canvas, not under it, so deactivating the chooser leaves
        // this object active itself.
        var preview = world.Create("Preview", canvas).Add<AudioSource>();
        var selected = details.Add<SelectedSongPanel>(p =>
        {
            AuthoredFields.Set(p, "m_TitleTmp", Label(world, details, "Title"));
            AuthoredFields.Set(p, "m_ArtistTmp", Label(world, details, "Artist"));
            AuthoredFields.Set(p, "m_TimeTmp", Label(world, details, "Length"));
            AuthoredFields.Set(p, "m_HighScoreUi", Record(world, details, "Best"));
            AuthoredFields.Set(p, "m_Difficulty", Label(world, details, "Difficulty"));
            AuthoredFields.Set(p, "m_PlaySongButton", play);
            AuthoredFields.Set(p, "m_AudioSource", preview);
        });
        var songChooser = chooser.Add<SongChooserPanel>(c =>
        {
            AuthoredFields.Set(c, "m_SongButtonTemplate", buttonTemplate);
            AuthoredFields.Set(c, "m_ScrollViewContent", list.Placement);
            AuthoredFields.Set(c, "m_SelectedSongPanel", selected);
        });
        // Switched off only once its children and both panels are in place; the game manager gets
        // the panel by reference, not by searching.
        chooser.Deactivate();

        var end = world.Create("End Panel", canvas);
        var next = world.Create("Next", end.Placement).Add<Button>();
        var endPanel = end.Add<EndScorePanel>(e =>
        {
            AuthoredFields.Set(e, "m_ScoreUi", Record(world, end, "Score"));
            AuthoredFields.Set(e, "m_HighScoreUi", Record(world, end, "Best"));
            AuthoredFields.Set(e, "m_NextButton", next);
        });
        end.Deactivate();

        // Made last, since it refers to the chooser, end panel, pause menu and director built
        // above.
        world.Create("Game Manager").Add<RhythmGameManager>(g =>
        {
            AuthoredFields.Set(g, "m_Songs", songs);
            AuthoredFields.Set(g, "m_SongChooser", songChooser);
            AuthoredFields.Set(g, "m_EndScorePanel", endPanel);
            AuthoredFields.Set(g, "m_PauseMenu", pauseMenu);
            AuthoredFields.Set(g, "m_RhythmDirector", field.Director);
            AuthoredFields.Set(g, "m_TimerTmp", Label(world, canvas.Owner, "Timer"));
        });
    }

    private static TextLabel Label(World world, SceneObject parent, string name) => world.Create(name, parent.Placement).Add<TextLabel>();

    /// <summary>
    /// Makes a block with score, chain and rank children, then puts the HighScoreUI on the block
    /// itself. The children come first so the callback can hand them over.
    /// </summary>
    private static HighScoreUI Record(World world, SceneObject parent, string name)
    {
        var block = world.Create(name, parent.Placement);
        var score = Label(world, block, "Score");
        var chain = Label(world, block, "Chain");
        var rank = world.Create("Rank", block.Placement).Add<Image>();
        return block.Add<HighScoreUI>(h =>
        {
            AuthoredFields.Set(h, "m_ScoreTmp", score);
            AuthoredFields.Set(h, "m_RankImage", rank);
            AuthoredFields.Set(h, "m_MaxChainTmp", chain);
        });
    }
}

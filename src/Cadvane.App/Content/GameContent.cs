using Cadvane.App.Ads;
using Cadvane.App.Library;
using Cadvane.App.Skins;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content;

/// <summary>
/// What lives for the whole run: the songs (the built-in ones first), the score settings, the note
/// kinds, the song-button template and the sounds of the menus. Made once; every build of a scene
/// gets the same content, so records on the songs and pooled templates last across scene loads.
/// </summary>
public sealed class GameContent
{
    /// <summary>The privacy policy shown from the consent dialog.</summary>
    public const string PrivacyLink = "https://cadvane.example/privacy";

    private readonly List<CadvaneAsset> m_Songs;
    private readonly Dictionary<CadvaneAsset, string> m_Unplayable = new();
    private readonly Dictionary<CadvaneAsset, string> m_Silent = new();

    private GameContent(NoteKit notes, IReadOnlyList<CadvaneAsset> songs, ScoreSettings scoreSettings, SongButton songButtonTemplate, AudioClip menuMusic, AudioClip failSound, SceneObject hitEffect)
    {
        HitEffect = hitEffect;
        Notes = notes;
        m_Songs = new List<CadvaneAsset>(songs);
        ScoreSettings = scoreSettings;
        SongButtonTemplate = songButtonTemplate;
        MenuMusic = menuMusic;
        FailSound = failSound;
    }

    /// <summary>The most lanes a song is played on.</summary>
    public const int MaxLanes = DefaultLaneKeys.MaxLanes;

    /// <summary>
    /// The game scene's lane keys for a song of <paramref name="laneCount"/> lanes (1 to <see cref="MaxLanes"/>),
    /// lane 0 first: what the track input reads and the autoplay presses while such a song plays.
    /// </summary>
    public static IReadOnlyList<Key> LaneKeys(int laneCount) => DefaultLaneKeys.For(laneCount);

    /// <summary>The songs the chooser offers: the built-in ones, then the library's as they finish loading.</summary>
    public IReadOnlyList<CadvaneAsset> Songs => m_Songs;

    public ScoreSettings ScoreSettings { get; }

    /// <summary>The song library's scan, when one was started; the chooser keeps taking its songs in while it runs.</summary>
    public SongLibraryLoader? Library { get; set; }

    public NoteKit Notes { get; }

    /// <summary>The chooser's entry for one song: its name on a button.</summary>
    public SongButton SongButtonTemplate { get; }

    public AudioClip MenuMusic { get; }

    public AudioClip FailSound { get; }

    /// <summary>The clip each judged press sounds where its chart names no sound of its own; a skin may stand in for the built-in click.</summary>
    public Sound.IHitSoundProvider HitSounds { get; set; } = new Sound.BuiltInHitSound();

    /// <summary>The skins a player can choose from: the built-in ones and the user's skins folder.</summary>
    public SkinCatalog Skins { get; set; } = SkinCatalog.User();

    /// <summary>The effect a hit note leaves on its lane's hit line.</summary>
    public SceneObject HitEffect { get; }

    /// <summary>
    /// Makes the run's content and installs the game's own advertising service. <paramref name="extraSongs"/>
    /// (for example songs read from the library) follow the built-in songs in the chooser.
    /// </summary>
    public static GameContent Create(World world, IEnumerable<CadvaneAsset>? extraSongs = null)
    {
        ArgumentNullException.ThrowIfNull(world);

        // From here on every message for the player is kept for its notices and list, those of the start included.
        Notices.PlayerMessages.Of(world);
        Sound.SoundSettings.Apply(world);
        var notes = NoteKit.Create(world);
        var songs = new List<CadvaneAsset>(BuiltInSongs.Listed(notes));
        if (extraSongs is not null)
        {
            songs.AddRange(extraSongs);
        }

        LocalAdvertising.Install(world, songs.Select(Advert).ToArray());
        var demo = songs[0];
        return new GameContent(notes, songs, ScoreTables.Create(world), SongButton(world), demo.AudioClip!, SoundEffects.GameOver(), ScoreTables.HitRing(world));
    }

    /// <summary>
    /// Adds a song after the others; with <paramref name="cannotPlay"/> it is listed with that reason but cannot be started;
    /// with <paramref name="silent"/> it plays in silence, keeps no best score, and the chooser shows that note.
    /// </summary>
    public void AddSong(CadvaneAsset song, string? cannotPlay = null, string? silent = null)
    {
        ArgumentNullException.ThrowIfNull(song);
        m_Songs.Add(song);
        if (cannotPlay is not null)
        {
            m_Unplayable[song] = cannotPlay;
        }

        if (silent is not null)
        {
            m_Silent[song] = silent;
        }
    }

    /// <summary>Takes a song off the list (its chart file changed or is gone).</summary>
    public void RemoveSong(CadvaneAsset song)
    {
        m_Songs.Remove(song);
        m_Unplayable.Remove(song);
        m_Silent.Remove(song);
    }

    /// <summary>The note the chooser shows for a song that plays in silence (its chart names no music); null for the others.</summary>
    public string? SilenceNote(CadvaneAsset song) => m_Silent.GetValueOrDefault(song);

    /// <summary>Why <paramref name="song"/> cannot be started (its audio could not be loaded); null when it can.</summary>
    public string? WhyUnplayable(CadvaneAsset song) => m_Unplayable.GetValueOrDefault(song) ?? (song as LibrarySong)?.Problem;

    /// <summary>
    /// Registers "Startup" (build index 0), "MainMenu" (1), "Game" (2), "Calibration" (3), "Settings" (4) and "Messages" (5). With a <paramref name="library"/>
    /// still loading, the start-up scene shows its progress and routes on only once it is done.
    /// </summary>
    public static void RegisterScenes(World world, GameContent content, SongLibraryLoader? library = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        world.Scenes.Register(SceneNames.Startup, w => StartupScene.Build(w, library));
        world.Scenes.Register(SceneNames.MainMenu, w => MainMenuScene.Build(w, content));
        world.Scenes.Register(SceneNames.Game, w => GameScene.Build(w, content));
        world.Scenes.Register(SceneNames.Calibration, Calibration.CalibrationScene.Build); // timing offsets, reached from the settings menu
        world.Scenes.Register(SceneNames.Settings, w => Settings.SettingsScene.Build(w, content.Skins)); // the settings menu, key bindings and the field's look
        world.Scenes.Register(SceneNames.Messages, Notices.MessagesScene.Build); // the messages the player was shown
    }

    private static HouseAdvert Advert(CadvaneAsset song) =>
        new(song.FullName ?? song.Name, song.Authour ?? "Cadvane", song.Description ?? "Free to play in the song list.");

    private static SongButton SongButton(World world)
    {
        var template = world.CreateTemplate("Song Button");
        template.Add<ScreenRect>(r => r.Size = new System.Numerics.Vector2(480, 72));
        template.Add<Image>(i => i.Colour = Layout.ButtonColour);
        var name = world.Create("Name", template.Placement).Add<TextLabel>(t => t.FontSize = 26);
        name.Owner.Add<ScreenRect>(r => r.Size = new System.Numerics.Vector2(460, 36));
        name.Owner.Placement.LocalPosition = new System.Numerics.Vector3(0, 12, 0);
        // Keys, tempo, length, chart name, rating and best rank, filled in by the chooser.
        var details = world.Create("Details", template.Placement).Add<TextLabel>(t =>
        {
            t.FontSize = 17;
            t.Colour = Layout.DimTextColour;
        });
        details.Owner.Add<ScreenRect>(r => r.Size = new System.Numerics.Vector2(460, 22));
        details.Owner.Placement.LocalPosition = new System.Numerics.Vector3(0, -20, 0);
        var button = template.Add<Button>();
        return template.Add<SongButton>(b =>
        {
            AuthoredFields.Set(b, "m_SongName", name);
            AuthoredFields.Set(b, "m_Button", button);
        });
    }
}

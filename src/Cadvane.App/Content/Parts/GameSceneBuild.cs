using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;
using Cadvane.App.Shell;
using Cadvane.App.Skins;

namespace Cadvane.App.Content.Parts;

/// <summary>What the parts of one game scene build share: each part fills in what it makes, in order.</summary>
internal sealed class GameSceneBuild
{
    public GameSceneBuild(World world, GameContent content)
    {
        World = world;
        Content = content;
    }

    public World World { get; }

    public GameContent Content { get; }

    public FieldLooks Looks { get; set; } = null!;

    public TrackObject[] Lanes { get; set; } = Array.Empty<TrackObject>();

    public RhythmDirector Director { get; set; } = null!;

    public RhythmProcessor Processor { get; set; } = null!;

    public RhythmStandardInput TrackInput { get; set; } = null!;

    public Placement Canvas { get; set; } = null!;

    public TextLabel Timer { get; set; } = null!;

    public Slider FailMeter { get; set; } = null!;

    public Button PauseButton { get; set; } = null!;

    public TextLabel KeysHint { get; set; } = null!;

    public ScoreManager ScoreManager { get; set; } = null!;

    public LaneLayout Layout { get; set; } = null!;

    public GameScreens Screens { get; set; } = null!;

    public RhythmGameManager Game { get; set; } = null!;

    public MyGameManager Shell { get; set; } = null!;

    public MyTextRestore Title { get; set; } = null!;

    /// <summary>What the skin's font is for: every text at or below these (the play's panels, pop-ups and markers).</summary>
    public List<Placement> SkinnedTexts { get; } = new();
}

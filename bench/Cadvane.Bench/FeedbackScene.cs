using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Effects;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Services;

namespace Cadvane.Bench;

/// <summary>
/// Feedback around judgements: a score manager whose rows carry accuracy pop-ups, a score receiver
/// with super chain and super score thresholds, and lane receivers for notes and inputs, all
/// reacting through authored events, while a song plays. <see cref="Judge"/> presses lane 0 and
/// plays the frames in which the judgement's pop-up rises and goes back to the pool;
/// <see cref="Appear"/> shows one pop-up on its own and plays it out.
/// </summary>
internal sealed class FeedbackScene
{
    private const int c_FramesPerPop = 8;

    private readonly PlayScene m_Scene;
    private readonly InputEventData m_Press = new(0, 0);
    private readonly SceneObject m_PopUp;
    private readonly Reactions m_Reactions;

    public FeedbackScene()
    {
        // A long clip keeps a note on lane 0 at every press; more notes than measured presses, as
        // the score keeps one accuracy ID per judgement with room reserved per note.
        m_Scene = new PlayScene(20_000, 0.5, MakeNote, longClip: 10_000);
        var world = m_Scene.World;
        m_PopUp = MakePopUp(world);
        var row = new NoteAccuracy { name = "Perfect", percentageTheshold = 100, score = 100, popTemplate = m_PopUp };
        var miss = new NoteAccuracy { name = "Miss", miss = true, breakChain = true, popTemplate = m_PopUp };
        var settings = new ScoreSettings { Name = "Bench Scores" };
        AuthoredFields.Set(settings, "m_AccuracyTable", new[] { row, miss });
        AuthoredFields.Set(settings, "m_RankTable", new[] { new ScoreRank { name = "A", percentageTheshold = 0 } });

        m_Reactions = world.Create("Reactions").Add<Reactions>();
        world.Create("Score Manager").Add<ScoreManager>(m => AuthoredFields.Set(m, "m_ScoreSettings", settings));
        world.Create("Score Receiver").Add<ScoreEventReceiver>(r =>
        {
            AuthoredFields.Set(r, "m_SuperChainThreshold", 50);
            AuthoredFields.Set(r, "m_SuperScorePercentageThreshold", 90f);
            m_Reactions.Listen(r, "m_OnContinueChain", "m_OnScoreChange", "m_OnSuperChain", "m_OnSuperScore");
        });
        world.Create("Lane Notes").Add<TrackNoteEventReceiver>(r => m_Reactions.Listen(r, "m_OnNoteTriggered"));
        world.Create("Lane Input").Add<TrackInputEventReceiver>(r => m_Reactions.Listen(r, "m_InputPressed"));

        // The receivers and the score manager subscribe in this frame, before the song starts.
        m_Scene.Frame();
        m_Scene.Start(5);
    }

    public long ReactionCount => m_Reactions.Count;

    /// <summary>A press on lane 0, judged, scored and answered, then the frames of its pop-up.</summary>
    public void Judge()
    {
        m_Scene.Processor.TriggerInput(m_Press);
        PlayOut();
    }

    /// <summary>One pop-up taken from the pool at lane 1's end, then the frames of its life.</summary>
    public void Appear()
    {
        PoolManager.Instantiate(m_PopUp, new Vector3(1, 0, 0), Quaternion.Identity);
        PlayOut();
    }

    private void PlayOut()
    {
        for (var i = 0; i < c_FramesPerPop; i++)
        {
            m_Scene.Frame();
        }
    }

    private static SceneObject MakeNote(World world)
    {
        var template = world.CreateTemplate("Judged note");
        template.Add<JudgedNote>();
        return template;
    }

    /// <summary>A pop-up that lives 50 ms: gone well within the frames of one measured step.</summary>
    private static SceneObject MakePopUp(World world)
    {
        var template = world.CreateTemplate("Perfect");
        template.Add<AnimationTriggers>(a =>
            AuthoredFields.Set(a, "m_Animations", new[] { new TriggeredAnimation("Pop", 0.05f, fromScale: 1.5f) }));
        template.Add<AccuracyPopUp>(p =>
        {
            AuthoredFields.Set(p, "m_SpawnPosOffset", new Vector3(0, 0.5f, 0));
            AuthoredFields.Set(p, "m_LifeTime", 0.05f);
        });
        return template;
    }

    /// <summary>A note that judges every press a hit just off the beat.</summary>
    private sealed class JudgedNote : Note
    {
        public override void OnTriggerInput(InputEventData inputEventData) => InvokeNoteTriggerEvent(inputEventData, 0.001, 2f);

        protected override void HybridUpdate(double timeFromStart, double timeFromEnd) =>
            Placement.Position = LanePosition((float)timeFromStart);
    }

    /// <summary>The target of every authored reaction: counts them.</summary>
    private sealed class Reactions : Component
    {
        public long Count { get; private set; }

        public void Listen(Component receiver, params string[] events)
        {
            foreach (var e in events)
            {
                ((AuthoredEvent)AuthoredFields.Get(receiver, e)!).Bind(this, nameof(React));
            }
        }

        public void React() => Count++;
    }
}

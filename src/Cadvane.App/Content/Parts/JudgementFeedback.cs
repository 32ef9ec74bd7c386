using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Scoring;

namespace Cadvane.App.Content.Parts;

/// <summary>
/// What every judgement shows at a glance: its name centred over the field in its colour on a dark
/// plate for a moment, a light over the judged lane's hit line in the same colour, and the chain
/// counter centred below it while a chain runs. The judgement's colour is its pop-up's. Allocates
/// nothing once every judgement has been seen.
/// </summary>
public sealed class JudgementFeedback : Component
{
    /// <summary>The dark plate behind judgement names and the chain.</summary>
    public static readonly Colour PlateColour = new(0.02f, 0.025f, 0.05f, 0.8f);

    [Authored]
    public ScoreManager? scoreManager;

    [Authored]
    public TrackObject[]? lanes;

    [Authored]
    public SceneObject? judgement;

    [Authored]
    public TextLabel? judgementText;

    [Authored]
    public AnimationTriggers? judgementPop;

    [Authored]
    public SceneObject? chain;

    [Authored]
    public TextLabel? chainText;

    [Authored]
    public float showSeconds = 0.6f;

    private readonly Dictionary<NoteAccuracy, (string Text, Colour Colour)> m_Looks = new();
    private readonly int m_Pop = AnimationTriggers.IdOf("Pop");
    private float m_Left;

    /// <summary>The colour a judgement is shown in: its pop-up's text colour, else white.</summary>
    public static Colour ColourOf(NoteAccuracy accuracy)
    {
        ArgumentNullException.ThrowIfNull(accuracy);
        return accuracy.popTemplate?.Get<TextLabel>()?.Colour ?? Colour.White;
    }

    protected override void OnFirstFrame()
    {
        if (IsLive(scoreManager))
        {
            scoreManager.OnNoteScore += OnNoteScore;
            scoreManager.OnContinueChain += OnContinueChain;
            scoreManager.OnBreakChain += OnBreakChain;
        }

        judgement?.Deactivate();
        chain?.Deactivate();
    }

    protected override void OnDestroyed()
    {
        if (IsLive(scoreManager))
        {
            scoreManager.OnNoteScore -= OnNoteScore;
            scoreManager.OnContinueChain -= OnContinueChain;
            scoreManager.OnBreakChain -= OnBreakChain;
        }
    }

    protected override void OnFrame()
    {
        if (m_Left <= 0f)
        {
            return;
        }

        m_Left -= World.Time.Delta;
        if (m_Left <= 0f)
        {
            judgement?.Deactivate();
        }
    }

    private void OnNoteScore(Note? note, NoteAccuracy accuracy)
    {
        if (!m_Looks.TryGetValue(accuracy, out var look))
        {
            look = (accuracy.name.ToUpperInvariant(), ColourOf(accuracy));
            m_Looks[accuracy] = look;
        }

        if (judgementText is not null)
        {
            judgementText.Text = look.Text;
            judgementText.Colour = look.Colour;
        }

        judgement?.Activate();
        judgementPop?.Fire(m_Pop);
        m_Left = showSeconds;
        var lane = note is null ? -1 : note.RhythmClipData.TrackID;
        if (lanes is not null && lane >= 0 && lane < lanes.Length && IsLive(lanes[lane]))
        {
            lanes[lane].Owner.Get<LaneLooks>()?.Flash(look.Colour);
        }
    }

    private void OnContinueChain(int count)
    {
        chainText?.SetNumber(count);
        chain?.Activate();
    }

    private void OnBreakChain() => chain?.Deactivate();
}

using Cadvane.Engine.Core;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;

namespace Cadvane.Bench;

/// <summary>
/// One judgement at a time: a tap note held active on its lane is pressed through the processor
/// (input event, routing, judging, relaying), then put back on the lane for the next press.
/// </summary>
internal sealed class JudgementScene
{
    private readonly PlayScene m_Scene;
    private readonly InputEventData m_Press = new(0, 0);
    private readonly TrackObject m_Lane;
    private readonly Note m_Note;

    public JudgementScene()
    {
        m_Scene = new PlayScene(1_000, 0.5, MakeTemplate);
        m_Scene.Processor.OnNoteTriggerEvent += _ => Judgements++;
        m_Scene.Start(5);
        m_Lane = m_Scene.LaneObjects[0];
        while (m_Lane.CurrentNote is null)
        {
            m_Scene.Frame();
        }

        m_Note = m_Lane.CurrentNote;
    }

    public long Judgements { get; private set; }

    public void Judge()
    {
        m_Scene.Processor.TriggerInput(m_Press);
        m_Lane.SetActiveNote(m_Note);
        m_Note.Owner.Activate();
    }

    private static SceneObject MakeTemplate(World world)
    {
        var template = world.CreateTemplate("Tap note");
        template.Add<Cadvane.Rhythm.Notes.TapNote>();
        return template;
    }
}

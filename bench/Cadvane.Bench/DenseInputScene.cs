using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Bench;

/// <summary>
/// A dense song of tap notes played by scripted key presses: each lane's key goes down in the
/// frame nearest each note's ideal moment and up in the next frame, read by the track input.
/// Scored, a score manager turns every judgement into points, labels, the rank bar and a pooled
/// pop-up, the way the game scene does.
/// </summary>
internal sealed class DenseInputScene
{
    private static readonly Key[] s_Keys = { Key.D, Key.F, Key.J, Key.K };

    private readonly PlayScene m_Scene;
    private readonly double[][] m_Ideal;
    private readonly int[] m_Next;
    private readonly bool[] m_Down;

    public DenseInputScene(int noteCount, double spacing, bool scored = false)
    {
        m_Scene = new PlayScene(noteCount, spacing, MakeTemplate);
        if (scored)
        {
            ScoredHud.Add(m_Scene.World);
        }

        var input = m_Scene.World.Create("Input").Add<RhythmStandardInput>(i =>
        {
            AuthoredFields.Set(i, "m_RhythmProcessor", m_Scene.Processor);
            AuthoredFields.Set(i, "m_TrackKeyInput", s_Keys);
        });
        _ = input;
        m_Scene.Processor.OnNoteTriggerEvent += e =>
        {
            Judgements++;
            if (e.Miss)
            {
                Misses++;
            }
        };

        var lanes = m_Scene.Song.RhythmClips;
        m_Ideal = new double[PlayScene.Lanes][];
        for (var lane = 0; lane < PlayScene.Lanes; lane++)
        {
            m_Ideal[lane] = lanes[lane].Select(c => c.Start + (c.Duration / 2)).ToArray();
        }

        m_Next = new int[PlayScene.Lanes];
        m_Down = new bool[PlayScene.Lanes];
    }

    public long Judgements { get; private set; }

    public long Misses { get; private set; }

    public RhythmProcessor Processor => m_Scene.Processor;

    public double Time => m_Scene.Player.Time;

    public void Start(double warmTo) => m_Scene.Start(warmTo);

    /// <summary>Writes this frame's key edges, then plays the frame.</summary>
    public void Frame()
    {
        var input = m_Scene.World.Input;
        var now = m_Scene.Player.Time;
        var half = PlayScene.BufferSeconds / 2;
        for (var lane = 0; lane < PlayScene.Lanes; lane++)
        {
            if (m_Down[lane])
            {
                input.ReleaseKey(s_Keys[lane]);
                m_Down[lane] = false;
            }

            var ideal = m_Ideal[lane];
            ref var next = ref m_Next[lane];
            if (next < ideal.Length && ideal[next] < now - 1)
            {
                next = FirstAfter(ideal, now - half); // the song looped back or a note was skipped
            }

            if (next < ideal.Length && ideal[next] <= now + PlayScene.BufferSeconds + half && ideal[next] > now - half)
            {
                input.PressKey(s_Keys[lane]);
                m_Down[lane] = true;
                next++;
            }
        }

        m_Scene.Frame();
        if (m_Scene.Player.Time < now)
        {
            Array.Clear(m_Next);
        }
    }

    private static int FirstAfter(double[] times, double t)
    {
        var i = Array.BinarySearch(times, t);
        return i < 0 ? ~i : i;
    }

    private static SceneObject MakeTemplate(World world)
    {
        var template = world.CreateTemplate("Tap note");
        template.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        return template;
    }
}

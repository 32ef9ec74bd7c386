using System.Collections;
using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Services;

namespace Cadvane.Rhythm.Effects;

/// <summary>
/// A pooled pop-up naming a judgement. Each time its copy is taken from the pool it fires the
/// "Pop" trigger, shows one frame at its spawn point, moves by <c>m_SpawnPosOffset</c>, stays for
/// its life time (scaled time, held at time scale 0) and hands itself back to the pool.
/// </summary>
public class AccuracyPopUp : Component
{
    [Authored]
    private Vector3 m_SpawnPosOffset;

    [Authored]
    private float m_LifeTime = 0.5f;

    private AnimationTriggers? m_Animator;
    private int m_AnimPop = AnimationTriggers.IdOf("Pop");
    private Wait m_LifeTimeWait;
    private PopRoutine? m_Pop;
    private RoutineHandle? m_PopHandle;

    /// <summary>Finds the animation and makes the life-time wait: the life time is read here only, once per copy.</summary>
    protected override void OnCreated()
    {
        m_Animator = Owner.Get<AnimationTriggers>();
        m_LifeTimeWait = Wait.ScaledSeconds(m_LifeTime);
        m_Pop = new PopRoutine(this);
    }

    protected override void OnActivated()
    {
        m_Animator?.Fire(m_AnimPop);

        // The routine and its handle are made once per copy and reused for every appearance.
        m_PopHandle = StartRoutine(PopIE(), m_PopHandle);
    }

    private IEnumerator<Wait> PopIE()
    {
        m_Pop ??= new PopRoutine(this);
        m_Pop.Reset();
        return m_Pop;
    }

    /// <summary>One appearance: a frame at the spawn point, the offset, the life time, back to the pool.</summary>
    private sealed class PopRoutine : IEnumerator<Wait>
    {
        private readonly AccuracyPopUp m_PopUp;
        private int m_Step;

        public PopRoutine(AccuracyPopUp popUp)
        {
            m_PopUp = popUp;
        }

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (m_Step)
            {
                case 0:
                    m_Step = 1;
                    Current = Wait.NextFrame;
                    return true;
                case 1:
                    m_Step = 2;
                    m_PopUp.Placement.Position += m_PopUp.m_SpawnPosOffset;
                    Current = m_PopUp.m_LifeTimeWait;
                    return true;
                case 2:
                    // The step is moved on first: handing back may see the copy taken anew at once.
                    m_Step = 3;
                    PoolManager.Destroy(m_PopUp.Owner);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => m_Step = 0;

        public void Dispose()
        {
        }
    }
}

using Cadvane.Engine.Core;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.Services;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.Rhythm.Effects;

/// <summary>
/// Turns the score manager's chain and score events into authored reactions, and adds two of its
/// own: the super chain (a chain length or chain percentage reached) and the super score (a total or
/// score percentage reached). Each fires once until the chain breaks or a new song starts; a
/// threshold of 0 or less is switched off.
/// </summary>
public class ScoreEventReceiver : Component
{
    [Authored]
    private int m_SuperChainThreshold = -1;

    [Authored]
    private float m_SuperScoreThreshold = -1;

    [Authored]
    private float m_SuperChainPercentageThreshold = -1;

    [Authored]
    private float m_SuperScorePercentageThreshold = -1;

    [Authored]
    private AuthoredEvent m_OnBreakChain = new();

    [Authored]
    private AuthoredEvent m_OnContinueChain = new();

    [Authored]
    private AuthoredEvent m_OnScoreChange = new();

    [Authored]
    private AuthoredEvent m_OnSuperChain = new();

    [Authored]
    private AuthoredEvent m_OnSuperScore = new();

    private ScoreManager? m_ScoreManager;
    private RhythmDirector? m_RhythmDirector;
    private bool m_SuperChain;
    private bool m_SuperScore;

    protected override void OnFirstFrame()
    {
        m_ScoreManager ??= Toolbox.Get<ScoreManager>(0);
        if (m_ScoreManager is not null)
        {
            m_ScoreManager.OnBreakChain += HandleBreakChain;
            m_ScoreManager.OnContinueChain += HandleContinueChain;
            m_ScoreManager.OnScoreChange += HandleScoreChange;
        }

        // A song that reached its super events without a later break must not leave them spent
        // for the songs after it: every song starts with both armed.
        m_RhythmDirector ??= EventSources.Director();
        if (m_RhythmDirector is not null)
        {
            m_RhythmDirector.OnSongPlay += HandleSongPlay;
        }
    }

    protected virtual void SuperChain()
    {
        m_OnSuperChain.Invoke();
        m_SuperChain = true;
    }

    protected virtual void SuperScore()
    {
        m_OnSuperScore.Invoke();
        m_SuperScore = true;
    }

    private void HandleBreakChain()
    {
        m_OnBreakChain.Invoke();
        m_SuperChain = false;
        m_SuperScore = false;
    }

    private void HandleContinueChain(int chain)
    {
        m_OnContinueChain.Invoke();
        if (m_SuperChain)
        {
            return;
        }

        if (m_SuperChainThreshold > 0 && chain >= m_SuperChainThreshold)
        {
            SuperChain();
            return;
        }

        if (m_SuperChainPercentageThreshold > 0 && m_ScoreManager!.GetChainPercentage() >= m_SuperChainPercentageThreshold)
        {
            SuperChain();
        }
    }

    private void HandleScoreChange(float score)
    {
        m_OnScoreChange.Invoke();
        if (m_SuperScore)
        {
            return;
        }

        if (m_SuperScoreThreshold > 0 && score >= m_SuperScoreThreshold)
        {
            SuperScore();
            return;
        }

        if (m_SuperScorePercentageThreshold > 0 && m_ScoreManager!.GetScorePercentage() >= m_SuperScorePercentageThreshold)
        {
            SuperScore();
        }
    }

    private void HandleSongPlay()
    {
        m_SuperChain = false;
        m_SuperScore = false;
    }
}

using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Rhythm.Scoring;

/// <summary>The in-game bar of the running score percentage, coloured along a gradient, with the grade's icon.</summary>
public class RankSlider : Component
{
    [Authored]
    private Slider? m_Slider;

    [Authored]
    private Image? m_RankImage;

    [Authored]
    private Image? m_SliderFill;

    [Authored]
    private ColourGradient? m_SliderGradient;

    /// <summary>Shows percentage <paramref name="p"/> (clamped by the bar to its range) and its grade.</summary>
    public void SetRank(float p, ScoreRank? rank)
    {
        if (m_Slider is not null)
        {
            m_Slider.Value = p;
        }

        if (m_SliderFill is not null && m_SliderGradient is not null)
        {
            m_SliderFill.Colour = m_SliderGradient.Evaluate(p / 100f);
        }

        if (m_RankImage is not null)
        {
            m_RankImage.Sprite = rank?.icon;
        }
    }
}

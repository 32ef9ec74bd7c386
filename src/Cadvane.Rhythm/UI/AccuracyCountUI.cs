using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.Rhythm.UI;

/// <summary>One row of a score record: a judgement's icon and how many notes got it.</summary>
public class AccuracyCountUI : Component
{
    [Authored]
    private Image m_AccuracyImage = null!;

    [Authored]
    private TextLabel m_CountTmp = null!;

    public void SetAccuracyCount(Sprite? icon, int count)
    {
        m_AccuracyImage.Sprite = icon;
        m_CountTmp.SetNumber(count);
    }
}

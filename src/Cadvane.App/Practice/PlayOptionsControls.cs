using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Practice;

/// <summary>Lays out the rate stepper and the practice button in a row of the chooser's details, above its play button.</summary>
public static class PlayOptionsControls
{
    public static PlayOptionsPanel Build(World world, Placement details, SelectedSongPanel song, float y)
    {
        var row = Layout.Group(world, details, "Play Options", new Vector2(0, y));
        var slower = Layout.Button(world, row.Placement, "Slower", new Vector2(-250, 0), "[ -", new Vector2(60, 36));
        var rate = Layout.Label(world, row.Placement, "Rate", new Vector2(-150, 0), string.Empty, 24, width: 130);
        var faster = Layout.Button(world, row.Placement, "Faster", new Vector2(-50, 0), "+ ]", new Vector2(60, 36));
        var practice = Layout.Button(world, row.Placement, "Practice", new Vector2(150, 0), string.Empty, new Vector2(260, 36));
        var practiceText = practice.Owner.Placement.Children[0].Owner.Get<TextLabel>();
        Layout.Label(world, row.Placement, "Practice Keys", new Vector2(150, -28), "P practice  , . start  L loop", 15, Layout.DimTextColour, 260);
        return row.Add<PlayOptionsPanel>(p =>
        {
            AuthoredFields.Set(p, "m_Song", song);
            AuthoredFields.Set(p, "m_RateText", rate);
            AuthoredFields.Set(p, "m_PracticeText", practiceText);
            AuthoredFields.Set(p, "m_Slower", slower);
            AuthoredFields.Set(p, "m_Faster", faster);
            AuthoredFields.Set(p, "m_PracticeButton", practice);
        });
    }
}

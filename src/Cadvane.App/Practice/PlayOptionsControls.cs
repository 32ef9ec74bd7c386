using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Practice;

/// <summary>Lays out the rate stepper and the practice button in the chooser's details, either side of its play button.</summary>
public static class PlayOptionsControls
{
    /// <param name="playButtonY">The play button's height in the details; the controls flank it, the rate on its left, practice on its right.</param>
    public static PlayOptionsPanel Build(World world, Placement details, SelectedSongPanel song, float playButtonY)
    {
        var row = Layout.Group(world, details, "Play Options", new Vector2(0, playButtonY));
        var rate = Layout.Label(world, row.Placement, "Rate", new Vector2(-212, 18), string.Empty, 20, width: 124);
        var slower = Layout.Button(world, row.Placement, "Slower", new Vector2(-244, -18), "[ -", new Vector2(58, 30));
        var faster = Layout.Button(world, row.Placement, "Faster", new Vector2(-180, -18), "+ ]", new Vector2(58, 30));
        var practice = Layout.Button(world, row.Placement, "Practice", new Vector2(212, 18), string.Empty, new Vector2(124, 32));
        var practiceText = practice.Owner.Placement.Children[0].Owner.Get<TextLabel>();
        Layout.Label(world, row.Placement, "Practice Keys", new Vector2(212, -18), "keys P , . L", 14, Layout.DimTextColour, 124);

        // Mods and rules above the play button: the mod at the cursor (click: on/off), the next mod, the rules.
        var mod = Layout.Button(world, row.Placement, "Mods", new Vector2(-62, 50), string.Empty, new Vector2(160, 30));
        var nextMod = Layout.Button(world, row.Placement, "Next Mod", new Vector2(42, 50), "M", new Vector2(36, 30));
        var rules = Layout.Button(world, row.Placement, "Rules", new Vector2(190, 50), string.Empty, new Vector2(190, 30));
        return row.Add<PlayOptionsPanel>(p =>
        {
            AuthoredFields.Set(p, "m_Song", song);
            AuthoredFields.Set(p, "m_RateText", rate);
            AuthoredFields.Set(p, "m_PracticeText", practiceText);
            AuthoredFields.Set(p, "m_Slower", slower);
            AuthoredFields.Set(p, "m_Faster", faster);
            AuthoredFields.Set(p, "m_PracticeButton", practice);
            AuthoredFields.Set(p, "m_NextMod", nextMod);
            AuthoredFields.Set(p, "m_ToggleMod", mod);
            AuthoredFields.Set(p, "m_ModsText", mod.Owner.Placement.Children[0].Owner.Get<TextLabel>());
            AuthoredFields.Set(p, "m_RulesButton", rules);
            AuthoredFields.Set(p, "m_RulesText", rules.Owner.Placement.Children[0].Owner.Get<TextLabel>());
        });
    }
}

using System.Numerics;
using Cadvane.App.Content;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Mods;

/// <summary>Builds what the mods and rules show: the lane covers, a line in play and a line on the end panel.</summary>
internal static class ModScreens
{
    // The middle of the screen between the score and status panels, where the lanes run.
    private const float FieldWidth = 620;

    public static void Build(World world, Placement canvas, Placement endPanel, RhythmDirector director)
    {
        var cover = new Colour(0.02f, 0.02f, 0.05f, 1f);
        var sudden = Layout.Box(world, canvas, "Sudden Cover", new Vector2(0, 230), new Vector2(FieldWidth, 260), cover).Owner;
        var hidden = Layout.Box(world, canvas, "Hidden Cover", new Vector2(0, -140), new Vector2(FieldWidth, 180), cover).Owner;
        var fadeIn = Layout.Box(world, canvas, "Fade-in Cover", new Vector2(0, 200), new Vector2(FieldWidth, 320), new Colour(0.02f, 0.02f, 0.05f, 0.6f)).Owner;
        world.Create("Lane Covers").Add<LaneCovers>(c =>
        {
            AuthoredFields.Set(c, "m_Director", director);
            AuthoredFields.Set(c, "m_Sudden", sudden);
            AuthoredFields.Set(c, "m_Hidden", hidden);
            AuthoredFields.Set(c, "m_FadeIn", fadeIn);
        });

        Tags(world, canvas, "Play Tags", new Vector2(0, 340), director);
        Tags(world, endPanel, "End Tags", new Vector2(0, -300), director);
    }

    private static void Tags(World world, Placement parent, string name, Vector2 at, RhythmDirector director)
    {
        var label = Layout.Label(world, parent, name, at, string.Empty, 20, Layout.AccentColour, 800);
        label.Owner.Add<PlayTags>(t =>
        {
            AuthoredFields.Set(t, "m_Director", director);
            AuthoredFields.Set(t, "m_Label", label);
        });
    }
}

using System.Numerics;
using Cadvane.App.Library;
using Cadvane.App.Shell;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Content;

/// <summary>
/// The start-up scene: the router to the main menu and a welcome panel over a title card. While
/// the song library loads, a bar shows its progress and the router waits, inactive, until it is done.
/// </summary>
internal static class StartupScene
{
    public static void Build(World world, SongLibraryLoader? library = null)
    {
        var router = world.Create("Scene Router");
        router.Add<MyRemoteScceneManager>();
        var canvas = Layout.Canvas(world);
        Layout.Box(world, canvas, "Background", Vector2.Zero, new Vector2(1280, 720), new Colour(0.04f, 0.05f, 0.1f));
        Layout.Label(world, canvas, "Title", new Vector2(0, 60), "CADVANE", 96, Layout.AccentColour, 900);
        var loading = Layout.Label(world, canvas, "Loading", new Vector2(0, -40), "Loading…", 30, Layout.DimTextColour, 900);
        if (library is not null)
        {
            if (!library.IsFinished)
            {
                router.Deactivate();
            }

            var bar = Layout.Group(world, canvas, "Library Progress", new Vector2(0, -90));
            bar.Add<ScreenRect>(r => r.Size = new Vector2(600, 18));
            var slider = bar.Add<Slider>();
            bar.Add<SongLibraryProgress>(p =>
            {
                AuthoredFields.Set(p, "m_Bar", slider);
                AuthoredFields.Set(p, "m_Label", loading);
                AuthoredFields.Set(p, "m_Router", router);
                p.Loader = library;
            });
        }

        var welcome = Layout.Box(world, canvas, "Welcome Panel", new Vector2(0, -220), new Vector2(760, 120), Layout.PanelColour).Owner;
        Layout.Label(world, welcome.Placement, "Welcome", new Vector2(0, 18), "Welcome!", 40, width: 700);
        Layout.Label(world, welcome.Placement, "Hint", new Vector2(0, -28), "Lanes: D F J K   Swipes: arrow keys   Pause: Esc", 24, Layout.DimTextColour, 700);
        welcome.Add<MyWelcomeMenuDisable>();
    }
}

using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>The chooser's songs and the rows in view, looked up by song for tests.</summary>
internal static class ChooserRows
{
    /// <summary>Index into the game manager's songs of the song named <paramref name="fullName"/>.</summary>
    public static int IndexOf(SongChooserPanel chooser, string fullName) =>
        Array.FindIndex(chooser.RhythmGameManager!.Songs, s => s.FullName == fullName);

    /// <summary>The active rows, top to bottom.</summary>
    public static SongButton[] Active(SongChooserPanel chooser) => chooser.Rows.Where(r => r.Owner.IsSelfActive).ToArray();

    /// <summary>The row in view showing the song named <paramref name="fullName"/>.</summary>
    public static SongButton Row(SongChooserPanel chooser, string fullName) => Active(chooser).Single(r => r.Song!.FullName == fullName);

    /// <summary>The details line of the row showing <paramref name="fullName"/>.</summary>
    public static string Line(SongChooserPanel chooser, string fullName) =>
        Row(chooser, fullName).Owner.Placement.Children.Single(c => c.Owner.Name == "Details").Owner.Get<TextLabel>()!.Text;
}

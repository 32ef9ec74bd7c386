/*
 * A 90-second song in a temporary library is selected in the chooser, and the rig is then ticked
 * until the song stops loading. At that point the short preview must already be playing, and Ready
 * must then provide the full-length clip.
 */
using Cadvane.App.Library;
using Cadvane.App.Tests.Content;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Tests.Library;

/// <summary>A long song's opening is decoded first, so its preview is heard while the rest decodes; the play gets all of it.</summary>
public sealed class PreviewHeadTests
{
    [Fact]
    public void TheOpeningIsDecodedFirstAndThePreviewPlaysWhileThePlayGetsTheWholeSong()
    {
        using var tree = new SongTree();
        tree.Chart("long/s.chart", "Long", "s.wav");
        // Far longer than the preview, so a cut clip and the whole song cannot be mistaken for
        // each other.
        tree.Wav("long/s.wav", 90);
        var rig = new ContentRig(tree.Options());
        rig.GoToGame();
        var chooser = rig.Find<SongChooserPanel>();
        var panel = rig.Find<SelectedSongPanel>();
        var at = ChooserRows.IndexOf(chooser, "Long");
        chooser.Select(at);
        var song = (LibrarySong)chooser.RhythmGameManager!.Songs[at];
        rig.RunUntil(() => !song.IsLoading, 10);
        rig.Tick();

        Assert.NotNull(song.PreviewClip);
        Assert.InRange(song.PreviewClip!.Length, LibrarySong.PreviewSeconds - 0.01, LibrarySong.PreviewSeconds + 0.01);
        // The field is looked up by its name as a string, so renaming it breaks this test only at
        // run time.
        var source = (AudioSource)AuthoredFields.Get(panel, "m_AudioSource")!;
        Assert.True(source.IsPlaying);
        Assert.True(song.Ready());
        Assert.InRange(song.AudioClip!.Length, 89.99, 90.01);
    }
}

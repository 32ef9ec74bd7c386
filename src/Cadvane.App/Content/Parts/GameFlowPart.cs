using Cadvane.App.Offsets;
using Cadvane.App.Shell;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Rhythm.Scoring;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Content.Parts;

/// <summary>
/// The game manager with its pause key, the stored offsets, the best scores, and the shell that
/// runs the fail meter, the end panel's cleared or failed look and the ways out of a play.
/// </summary>
internal sealed class GameFlowPart : IGameScenePart
{
    public void Build(GameSceneBuild scene)
    {
        var world = scene.World;
        var content = scene.Content;
        var screens = scene.Screens;
        var game = world.Create("Game Manager").Add<RhythmGameManager>(g =>
        {
            AuthoredFields.Set(g, "m_Songs", content.Songs.ToArray());
            AuthoredFields.Set(g, "m_SongChooser", screens.Chooser);
            AuthoredFields.Set(g, "m_EndScorePanel", screens.EndPanel);
            AuthoredFields.Set(g, "m_PauseMenu", screens.PauseMenu);
            AuthoredFields.Set(g, "m_WelcomeMenu", screens.Welcome);
            AuthoredFields.Set(g, "m_RhythmDirector", scene.Director);
            AuthoredFields.Set(g, "m_TimerTmp", scene.Timer);
            AuthoredFields.Set(g, "m_PauseButton", scene.PauseButton);
            AuthoredFields.Set(g, "m_ResumeButton", screens.ResumeButton);
        });
        world.Create("Pause Key").Add<PauseKey>(k =>
        {
            k.game = game;
            k.pauseButton = scene.PauseButton;
            k.pauseMenu = screens.PauseMenu;
        });
        // A pad plugged in or pulled out during play: a notice, and the song pauses.
        world.Create("Pad Watch").Add<PadWatch>(w =>
        {
            w.game = game;
            w.pauseButton = scene.PauseButton;
            w.pauseMenu = screens.PauseMenu;
        });
        // Stored audio and visual offsets, handed to the director at every play.
        world.Create("Play Offsets").Add<PlayOffsets>(o => AuthoredFields.Set(o, "m_RhythmDirector", scene.Director));
        // Songs that play in silence keep no best score.
        world.Create("Best Scores").Add<BestScoreKeeper>(k => AuthoredFields.Set(k, "m_Songs", content.Songs.Where(s => content.SilenceNote(s) is null).ToArray()));

        var shellObject = world.Create("Shell");
        shellObject.Add<AudioSource>(a =>
        {
            AuthoredFields.Set(a, "m_Clip", content.FailSound);
            a.Bus = AudioBus.Effects;
        });
        var shell = shellObject.Add<MyGameManager>(m =>
        {
            m.scoreSlider = scene.FailMeter;
            m.restartButtonToHide = screens.RetryCleared.Owner;
            m.restartButtonToSHow = screens.RetryFailed.Owner;
            m.gameOverTitle = screens.EndTitle;
            m.gameoverImageToShow = screens.FailedBadge;
            m.gameoverImageTohide = screens.ClearedBadge;
        });
        var title = shellObject.Add<MyTextRestore>(r => r.label = screens.EndTitle);

        // Every song can be paused: playing shows the pause button; the game manager hides it at the end.
        screens.PlayButton.OnClick.Bind(scene.PauseButton.Owner, nameof(SceneObject.Activate));

        // The pause menu's ways out release the audio pause before they load.
        screens.RestartButton.OnClick.Bind(game, nameof(RhythmGameManager.QuitGame)).Bind(shell, nameof(MyGameManager.RestartScene));
        screens.MenuButton.OnClick.Bind(game, nameof(RhythmGameManager.QuitGame)).Bind(shell, nameof(MyGameManager.GoToMAinMenu));
        screens.BackButton.OnClick.Bind(shell, nameof(MyGameManager.GoToMAinMenu));
        screens.RetryCleared.OnClick.Bind(shell, nameof(MyGameManager.RestartScene));
        screens.RetryFailed.OnClick.Bind(shell, nameof(MyGameManager.RestartScene));
        scene.Game = game;
        scene.Shell = shell;
        scene.Title = title;
    }
}

using Cadvane.App.Content;
using Cadvane.App.Settings;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Shell;

/// <summary>
/// Sits in the game scene beside the game manager: applies the stored difficulty (<see cref="GameSettings.Difficulty"/>) to the
/// fail meter's step and the director's note speed, and runs the fail meter, a slider from the
/// middle that misses push up and hits pull down, ending the play as "Song Failed" at its top.
/// Also the game scene's restart and back-to-menu actions. Content binds the miss and hit
/// handlers to reactions that fire once per note.
/// </summary>
public class MyGameManager : Component
{
    [Authored]
    public Slider? scoreSlider;

    [Authored]
    public float sliderAmplifier = 0.05f;

    [Authored]
    public string MainMenuSceneName = SceneNames.MainMenu;

    [Authored]
    public SceneObject? restartButtonToHide;

    [Authored]
    public SceneObject? restartButtonToSHow;

    [Authored]
    public TextLabel? gameOverTitle;

    [Authored]
    public SceneObject? gameoverImageToShow;

    [Authored]
    public SceneObject? gameoverImageTohide;

    /// <summary>The difficulty level read from the stored difficulty before the first frame.</summary>
    public int diffy;

    /// <summary>One missed note: the meter rises by the step; at its top the play fails.</summary>
    private RhythmDirector? m_Director;

    public void MyMissedMethod()
    {
        if (scoreSlider is null)
        {
            return;
        }

        scoreSlider.Value += sliderAmplifier;
        if (scoreSlider.Value >= 1.0f && !NoFail())
        {
            MyGameOver();
        }
    }

    // Under the no-fail mod a full meter stays full and the song plays on.
    private bool NoFail()
    {
        if (!IsLive(m_Director))
        {
            m_Director = World.FindFirst<RhythmDirector>();
        }

        return m_Director is not null && m_Director.IsPlaying && (m_Director.CurrentOptions.Mods & PlayMods.NoFail) != 0;
    }

    /// <summary>One hit note: the meter falls by the step less a little; a hit never ends the play.</summary>
    public void MyTriggerdMethod()
    {
        if (scoreSlider is not null)
        {
            scoreSlider.Value = scoreSlider.Value - sliderAmplifier + 0.03f;
        }
    }

    public void MyGameOver()
    {
        World.FindFirst<RhythmGameManager>()?.OnSongEndGameOver();
        if (gameOverTitle is not null)
        {
            gameOverTitle.Text = "Song Failed";
        }

        restartButtonToHide?.Deactivate();
        restartButtonToSHow?.Activate();
        gameoverImageTohide?.Deactivate();
        gameoverImageToShow?.Activate();
        Owner.Get<AudioSource>()?.PlayFrom(0);
    }

    /// <summary>Reloads the game scene at time scale 1; the audio pause is left as it is.</summary>
    public void RestartScene()
    {
        World.Time.TimeScale = 1;
        World.Scenes.Load(World.Scenes.Active.BuildIndex);
    }

    /// <summary>Loads the main menu at time scale 1; the audio pause is left as it is.</summary>
    public void GoToMAinMenu()
    {
        World.Time.TimeScale = 1;
        World.Scenes.Load(MainMenuSceneName);
    }

    public void SetSliderInMiddle()
    {
        if (scoreSlider is not null)
        {
            scoreSlider.Value = 0.5f;
        }
    }

    protected override void OnFirstFrame()
    {
        SetSliderInMiddle();
        diffy = GameSettings.Difficulty.ReadStored(World.Settings);
        DifficultyManager();
    }

    private void DifficultyManager()
    {
        float speed;
        switch (diffy)
        {
            case 0:
                sliderAmplifier = 0.08f;
                speed = 0.03f;
                break;
            case 1:
                sliderAmplifier = 0.1f;
                speed = 0.06f;
                break;
            case 2:
                sliderAmplifier = 0.3f;
                speed = 0.08f;
                break;
            default:
                return;
        }

        World.FindFirst<RhythmDirector>()?.ChangeNoteSpeed(speed);
    }
}

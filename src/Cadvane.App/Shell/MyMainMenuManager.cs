using System.Globalization;
using Cadvane.App.Settings;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Routines;
using Cadvane.Engine.Visuals;

namespace Cadvane.App.Shell;

/// <summary>
/// The main menu: starts the menu music, switches panels behind a full-screen fade, steps the
/// difficulty level with wrap-around (stored as <see cref="GameSettings.Difficulty"/>) and loads other scenes by name.
/// Its operations are bound to menu buttons in content.
/// </summary>
public class MyMainMenuManager : Component
{
    [Authored]
    public Image? img;

    [Authored]
    public SceneObject? MainMenuPanel;

    [Authored]
    public SceneObject? MenuPanel;

    [Authored]
    public SceneObject? MenuSelect;

    [Authored]
    public SceneObject? FreeplayMenuSelect;

    [Authored]
    public AudioSource? mainMenuAudio;

    [Authored]
    public SceneObject[] diffyImages = [];

    /// <summary>The current difficulty level, read from the stored difficulty before the first frame.</summary>
    public int diffy = 1;

    public void LoadSceneByName(string scene) => World.Scenes.Load(scene);

    public void SettMenuPanelEnable()
    {
        StartRoutine(FadeImage(false));
        StartRoutine(MenuPanelCorot());
    }

    public void BackToMenuPanel() => SettMenuPanelEnable();

    public void SettMenuSelectPanelEnable()
    {
        StartRoutine(FadeImage(false));
        StartRoutine(MenuSelecPanelCorot());
    }

    public void SettFreePlayMenuSelectPanelEnable()
    {
        StartRoutine(FadeImage(false));
        StartRoutine(FreePlayMenuSelecPanelCorot());
    }

    public void FadeIn() => StartRoutine(FadeImage(true));

    /// <summary>Steps the level by <paramref name="index"/>; past either end it wraps to the other end.</summary>
    public void ChooseDifficulty(int index)
    {
        diffy += index;
        if (diffy > 2)
        {
            diffy = 0;
        }
        else if (diffy < 0)
        {
            diffy = 2;
        }

        World.Settings.SetInt(GameSettings.Difficulty.Key, diffy);
        DifficultyImagesMAnager();
    }

    protected override void OnCreated()
    {
        World.Time.TimeScale = 1;
        mainMenuAudio?.PlayFrom(0);
    }

    protected override void OnFirstFrame()
    {
        diffy = GameSettings.Difficulty.ReadStored(World.Settings);
        DifficultyImagesMAnager();
    }

    /// <summary>Fades the overlay in from black (true) or out to white (false), over about a second of scaled time.</summary>
    private IEnumerator<Wait> FadeImage(bool fadeAway)
    {
        if (fadeAway)
        {
            for (var alpha = 1f; alpha >= 0; alpha -= World.Time.Delta)
            {
                SetOverlay(0f, alpha);
                yield return Wait.NextFrame;
            }
        }
        else
        {
            for (var alpha = 0f; alpha <= 1; alpha += World.Time.Delta)
            {
                SetOverlay(1f, alpha);
                yield return Wait.NextFrame;
            }
        }
    }

    private IEnumerator<Wait> MenuPanelCorot()
    {
        yield return Wait.ScaledSeconds(1);
        MainMenuPanel?.Deactivate();
        MenuPanel?.Activate();
        MenuSelect?.Deactivate();
        if (IsLive(FreeplayMenuSelect))
        {
            FreeplayMenuSelect.Deactivate();
        }

        StartRoutine(FadeImage(true));
    }

    private IEnumerator<Wait> MenuSelecPanelCorot()
    {
        yield return Wait.ScaledSeconds(1);
        MenuSelect?.Activate();
        MenuPanel?.Deactivate();
        StartRoutine(FadeImage(true));
    }

    private IEnumerator<Wait> FreePlayMenuSelecPanelCorot()
    {
        yield return Wait.ScaledSeconds(1);
        MenuSelect?.Deactivate();
        FreeplayMenuSelect?.Activate();
        StartRoutine(FadeImage(true));
    }

    private void DifficultyImagesMAnager()
    {
        if (diffy is >= 0 and <= 2 && diffyImages.Length >= 3)
        {
            for (var i = 0; i < 3; i++)
            {
                diffyImages[i]?.SetActiveSelf(i == diffy);
            }
        }

        Log.Info("Diffy :" + diffy.ToString(CultureInfo.InvariantCulture));
    }

    private void SetOverlay(float shade, float alpha)
    {
        if (img is not null)
        {
            img.Colour = new Colour(shade, shade, shade, alpha);
        }
    }
}

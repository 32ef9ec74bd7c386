using System.Globalization;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Timeline;
using Cadvane.Rhythm.UI;

namespace Cadvane.App.Practice;

/// <summary>
/// The song chooser's rate and practice controls, writing the director's options for the next
/// play. Keys: [ and ] step the rate by 0.05 (0.5x to 2x); P turns practice on and off; , and .
/// move its start point by <see cref="StartStep"/> seconds within the selected song; L loops the
/// <see cref="LoopLength"/> seconds from the start point. The buttons do the same for the pointer
/// (the practice button cycles off, from the point, and looping). Mods and rules: M moves to the
/// next mod, N turns it on or off, R goes to the next judgement rules; the two buttons under the
/// rate and practice do the same (the mods button moves on, its caption button toggles).
/// </summary>
public sealed class PlayOptionsPanel : Component
{
    public const double StartStep = 5;

    public const double LoopLength = 10;

    [Authored]
    private SelectedSongPanel? m_Song;

    [Authored]
    private TextLabel? m_RateText;

    [Authored]
    private TextLabel? m_PracticeText;

    [Authored]
    private Button? m_Slower;

    [Authored]
    private Button? m_Faster;

    [Authored]
    private Button? m_PracticeButton;

    [Authored]
    private TextLabel? m_ModsText;

    [Authored]
    private TextLabel? m_RulesText;

    [Authored]
    private Button? m_NextMod;

    [Authored]
    private Button? m_ToggleMod;

    [Authored]
    private Button? m_RulesButton;

    // The rule sets the chooser steps through; others are for the command line.
    private static readonly string?[] s_Rules = { null, "osu-od8", "osu-od5", "itg", "j4" };

    private static readonly PlayMods[] s_Mods = PlayModNames.All.ToArray();

    private RhythmDirector? m_Director;
    private int m_ModAt;
    private int m_ShownModAt = -1;
    private double m_From;
    private bool m_Practice;
    private bool m_Loop;
    private PlayOptions m_Shown;
    private bool m_ShownOnce;

    /// <summary>The options the next play will start with.</summary>
    public PlayOptions Options => m_Director?.Options ?? default;

    public void StepRate(int steps)
    {
        if (Director() is { } director)
        {
            director.Options = director.Options with { Rate = director.Options.Rate + (steps * PlayOptions.RateStep) };
            Apply();
        }
    }

    public void TogglePractice()
    {
        m_Practice = !m_Practice;
        m_Loop = false;
        Apply();
    }

    public void ToggleLoop()
    {
        m_Loop = !m_Loop;
        m_Practice |= m_Loop;
        Apply();
    }

    /// <summary>Moves the practice start point by <paramref name="steps"/> steps, within the song.</summary>
    public void MoveStart(int steps)
    {
        var length = IsLive(m_Song) && m_Song.SelectedSong is { } song ? song.Duration : 0;
        var last = Math.Max(0, Math.Floor((length - 1) / StartStep) * StartStep);
        m_From = Math.Clamp(m_From + (steps * StartStep), 0, last);
        m_Practice = true;
        Apply();
    }

    /// <summary>Moves the mod the toggle acts on to the next one.</summary>
    public void NextMod()
    {
        m_ModAt = (m_ModAt + 1) % s_Mods.Length;
        Show();
    }

    /// <summary>Turns the mod at the cursor on or off (a fresh seed for random lanes each time it is turned on).</summary>
    public void ToggleMod()
    {
        if (Director() is { } director)
        {
            var mod = s_Mods[m_ModAt];
            director.Options = director.Options with { Mods = director.Options.Mods ^ mod, Seed = mod == PlayMods.Random ? Environment.TickCount : director.Options.Seed };
            Show();
        }
    }

    /// <summary>Goes to the next judgement rules.</summary>
    public void NextRules()
    {
        if (Director() is { } director)
        {
            var at = Array.IndexOf(s_Rules, director.Options.Rules);
            director.Options = director.Options with { Rules = s_Rules[(at + 1) % s_Rules.Length] };
            Show();
        }
    }

    // Off, from the point, from the point looping, off again.
    private void CyclePractice()
    {
        if (!m_Practice)
        {
            m_Practice = true;
        }
        else if (!m_Loop)
        {
            m_Loop = true;
        }
        else
        {
            m_Practice = false;
            m_Loop = false;
        }

        Apply();
    }

    protected override void OnCreated()
    {
        m_Slower?.AddClickListener(() => StepRate(-1));
        m_Faster?.AddClickListener(() => StepRate(1));
        m_PracticeButton?.AddClickListener(CyclePractice);
        m_NextMod?.AddClickListener(NextMod);
        m_ToggleMod?.AddClickListener(ToggleMod);
        m_RulesButton?.AddClickListener(NextRules);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.TextOwner is not null)
        {
            // A search is being typed: its keys are letters, not shortcuts.
        }
        else if (input.WentDown(Key.LeftBracket))
        {
            StepRate(-1);
        }
        else if (input.WentDown(Key.RightBracket))
        {
            StepRate(1);
        }
        else if (input.WentDown(Key.P))
        {
            TogglePractice();
        }
        else if (input.WentDown(Key.L))
        {
            ToggleLoop();
        }
        else if (input.WentDown(Key.Comma))
        {
            MoveStart(-1);
        }
        else if (input.WentDown(Key.Period))
        {
            MoveStart(1);
        }
        else if (input.WentDown(Key.M))
        {
            NextMod();
        }
        else if (input.WentDown(Key.N))
        {
            ToggleMod();
        }
        else if (input.WentDown(Key.R))
        {
            NextRules();
        }

        Show();
    }

    private RhythmDirector? Director()
    {
        if (!IsLive(m_Director))
        {
            m_Director = World.FindFirst<RhythmDirector>();
        }

        return m_Director;
    }

    private void Apply()
    {
        if (Director() is not { } director)
        {
            return;
        }

        var length = IsLive(m_Song) && m_Song.SelectedSong is { } song ? song.Duration : double.MaxValue;
        director.Options = director.Options with
        {
            PracticeFrom = m_Practice ? m_From : null,
            LoopTo = m_Practice && m_Loop ? Math.Min(m_From + LoopLength, length) : null,
        };
        Show();
    }

    // Texts change only when the options do, so an idle chooser allocates nothing.
    private void Show()
    {
        var options = Options;
        if (m_ShownOnce && options == m_Shown && m_ModAt == m_ShownModAt)
        {
            return;
        }

        m_Shown = options;
        m_ShownModAt = m_ModAt;
        m_ShownOnce = true;
        if (IsLive(m_RateText))
        {
            m_RateText.Text = "Rate " + PlayOptions.FormatRate(options.Rate);
        }

        if (IsLive(m_PracticeText))
        {
            m_PracticeText.Text = Describe(options);
        }

        if (IsLive(m_ModsText))
        {
            var mod = s_Mods[m_ModAt];
            m_ModsText.Text = $"{PlayModNames.TitleOf(mod)} {((options.Mods & mod) != 0 ? "on" : "off")}";
        }

        if (IsLive(m_RulesText))
        {
            m_RulesText.Text = "Rules: " + (Rules.JudgementRules.Find(options.Rules) ?? Rules.JudgementRules.Own).Title;
        }
    }

    /// <summary>The practice button's caption: "Practice off", "Practice 0:30", "Loop 0:30-0:40".</summary>
    public static string Describe(PlayOptions options)
    {
        if (!options.IsPractice)
        {
            return "Practice off";
        }

        var from = Clock(options.PracticeFrom!.Value);
        return options.Loops ? $"Loop {from}-{Clock(options.LoopTo!.Value)}" : $"Practice {from}";
    }

    private static string Clock(double seconds)
    {
        var whole = (int)Math.Max(0, Math.Round(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}

using System.Numerics;
using Cadvane.App.Content;
using Cadvane.App.Headless;
using Cadvane.App.Skins;
using Cadvane.Engine.Audio;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Physics;
using Cadvane.Engine.Time;
using Cadvane.Rhythm.UI;

namespace Cadvane.Desktop.DrawProbe;

/// <summary>
/// The shipped game scene in a chosen skin, stepped on a manual clock with a silent device: the
/// bot plays the demo song until its first judgement lights a lane, then lane 1's key is held.
/// The window then draws that moment; the places of the lit and an unlit receptor and of the lit
/// lane are reported.
/// </summary>
internal sealed class FieldProbe
{
    private readonly ManualClock m_Clock = new();
    private readonly AutoplayDriver m_Bot = new();

    public FieldProbe(string skin)
    {
        World = new World(new WorldOptions { Clock = m_Clock });
        World.Audio.UseDevice(new SilentAudioDevice(m_Clock));
        SkinCatalog.Choose(World, skin);

        // Consent answered before, so no dialog covers the play.
        World.Settings.SetInt("ADS_GDPR_CONSENT", 1);
        World.Settings.SetInt("ADS_CCPA_CONSENT", 1);
        var content = GameContent.Create(World);
        content.Skins = new SkinCatalog(null);
        GameContent.RegisterScenes(World, content);
        World.Scenes.Load(SceneNames.Game);
        RhythmGameManager? manager = null;
        while (manager is null)
        {
            Step(true);
            manager = SongLauncher.ReadyManager(World);
        }

        SongLauncher.Play(manager, content.Songs[0]);
        var lanes = manager.RhythmDirector.TrackObjects!;
        for (var i = 0; i < 20_000 && LitLane < 0; i++)
        {
            Step(true);
            for (var l = 0; l < 4; l++)
            {
                if (lanes[l].Owner.Get<LaneLooks>()!.IsLightOn)
                {
                    LitLane = l;
                }
            }
        }

        // The player holds lane 1's key; the bot's next presses wait.
        World.Input.PressKey(GameContent.LaneKeys(4)[1]);
        Step(false);
        Lanes = lanes.Take(4).Select(l => l.EndPoint!.Position).ToArray();
        Camera = Camera.FindMain(World)!;
    }

    public World World { get; }

    public Camera Camera { get; }

    /// <summary>The first lane a judgement lit; -1 when none was.</summary>
    public int LitLane { get; } = -1;

    /// <summary>The hit line's middle on each of the four lanes.</summary>
    public Vector3[] Lanes { get; }

    private void Step(bool bot)
    {
        m_Clock.Advance(HeadlessPlay.UpdateStep);
        if (bot)
        {
            m_Bot.BeforeUpdate(World);
        }

        World.RunFrame();
    }
}

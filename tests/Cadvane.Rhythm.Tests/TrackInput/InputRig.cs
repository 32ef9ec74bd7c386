using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Input;
using Cadvane.Engine.Physics;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Tests.Support;

namespace Cadvane.Rhythm.Tests.TrackInput;

/// <summary>
/// A song rig with touchable lanes, a main camera and the track input, recording every input
/// event as the processor receives it. The orthographic camera looks along +Z at 100 pixels per
/// world unit: lane i covers screen x from 100 i to 100 i + 100, and the lanes cover the whole
/// screen height (0 to 100). Past the last lane the screen touches nothing.
/// </summary>
internal sealed class InputRig
{
    public const int TouchLayer = 8;
    public const double Frame = 1.0 / 60;

    public static readonly Key[] LaneKeys = { Key.D, Key.F, Key.J, Key.K };
    public static readonly Vector2 Outside = new(700, 50);

    /// <param name="keys">The lane keys; by default one of <see cref="LaneKeys"/> per lane.</param>
    /// <param name="author">Further authored values of the track input, set after the rig's own.</param>
    public InputRig(int lanes = 4, Key[]? keys = null, bool withCamera = true, bool withProcessor = true, Action<RecordingInput>? author = null)
    {
        Song = new SongRig(lanes);
        for (var i = 0; i < lanes; i++)
        {
            var lane = Song.Lanes[i];
            var touch = World.Create("Touch Area", lane.Owner.Placement);
            touch.Layer = TouchLayer;
            touch.Placement.Position = new Vector3(i, 0, -5);
            var box3D = touch.Add<BoxCollider3D>(b => b.Size = new Vector3(1, 1, 10));
            var box2D = touch.Add<BoxCollider2D>();
            AuthoredFields.Set(lane, "m_TouchCollider3D", box3D);
            AuthoredFields.Set(lane, "m_TouchCollider2D", box2D);
        }

        if (withCamera)
        {
            var view = World.Create("Main Camera");
            view.Placement.Position = new Vector3(3.5f, 0, -20);
            view.Add<Camera>(c =>
            {
                c.IsMain = true;
                c.OrthographicSize = 0.5f;
                c.ViewportSize = new Vector2(800, 100);
            });
        }

        Song.Processor.OnTriggerInputEvent += e =>
        {
            Events.Add((e.TrackID, e.InputID, e.Direction));
            Records.Add(e);
        };

        Input = World.Create("Track Input").Add<RecordingInput>(c =>
        {
            AuthoredFields.Set(c, "m_RhythmProcessor", withProcessor ? Song.Processor : null);
            AuthoredFields.Set(c, "m_TrackKeyInput", keys ?? LaneKeys.Take(lanes).ToArray());
            AuthoredFields.Set(c, "m_TouchInputMask", LayerMask.FromLayers(TouchLayer));
            author?.Invoke(c);
        });
    }

    public SongRig Song { get; }

    public World World => Song.World;

    public RecordingInput Input { get; }

    /// <summary>Every input event in order, copied as it arrived: (TrackID, InputID, Direction).</summary>
    public List<(int Track, int Input, Vector2 Direction)> Events { get; } = new(4096);

    /// <summary>The record object of every input event, in order.</summary>
    public List<InputEventData> Records { get; } = new(4096);

    /// <summary>A screen point over lane <paramref name="lane"/>, offset from its middle by (dx, dy) pixels.</summary>
    public static Vector2 OnLane(int lane, float dx = 0, float dy = 0) => new((100 * lane) + 50 + dx, 50 + dy);

    public static (int, int, Vector2) Press(int track) => (track, 0, Vector2.Zero);

    public static (int, int, Vector2) Release(int track) => (track, 1, Vector2.Zero);

    public static (int, int, Vector2) Swipe(int track, float x, float y) => (track, 2, new Vector2(x, y));

    /// <summary>Writes this frame's input, then runs the frame.</summary>
    public void Step(Action<InputSnapshot> write)
    {
        write(World.Input);
        Song.Runner.Step(Frame);
    }

    /// <summary>Runs one frame with a single touch.</summary>
    public void Touch(int finger, Vector2 position, TouchPhase phase) => Step(i => i.AddTouch(finger, position, phase));

    public int Warnings(string containing) =>
        World.Log.Lines.Count(l => l.Message.Contains(containing, StringComparison.Ordinal));
}

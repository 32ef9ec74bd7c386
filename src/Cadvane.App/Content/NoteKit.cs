using System.Numerics;
using Cadvane.App.Skins;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Notes;
using Cadvane.Rhythm.Setup;
using Cadvane.Rhythm.Timeline;

namespace Cadvane.App.Content;

/// <summary>
/// One note definition and template for each kind of note: a tap, a swipe for each of the four
/// directions, a hold (two heads joined by a line) and a counter (with its count shown). Every
/// kind reports a miss when it is left unplayed. Made once per run; songs share it. Every kind
/// carries its look as shapes (a swipe its arrow too), dressed from the scene's skin each time a
/// note is placed on its lane.
/// </summary>
public sealed class NoteKit
{
    /// <summary>The swipe directions, in the order left, right, up, down.</summary>
    public static readonly Vector2[] SwipeDirections = { new(-1, 0), new(1, 0), new(0, 1), new(0, -1) };

    private static readonly string[] s_SwipeNames = { "Left", "Right", "Up", "Down" };

    private NoteKit(NoteDefinition tap, NoteDefinition[] swipes, NoteDefinition hold, NoteDefinition counter)
    {
        Tap = tap;
        Swipes = swipes;
        Hold = hold;
        Counter = counter;
    }

    public NoteDefinition Tap { get; }

    /// <summary>Swipe definitions in the order of <see cref="SwipeDirections"/>.</summary>
    public IReadOnlyList<NoteDefinition> Swipes { get; }

    public NoteDefinition Hold { get; }

    public NoteDefinition Counter { get; }

    public static NoteKit Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var tap = world.CreateTemplate("Tap Note");
        tap.Add<TapNote>(n => AuthoredFields.Set(n, "isMe", true));
        SkinnedNote.Attach(tap, NoteLookKind.Tap, SkinnedNote.AddHead(tap));

        var swipes = new NoteDefinition[SwipeDirections.Length];
        for (var i = 0; i < swipes.Length; i++)
        {
            var direction = SwipeDirections[i];
            var swipe = world.CreateTemplate($"Swipe {s_SwipeNames[i]} Note");
            swipe.Add<SwipeNote>(n =>
            {
                AuthoredFields.Set(n, "isMe", true);
                AuthoredFields.Set(n, "m_SwipeDirection", direction);
            });
            SkinnedNote.Attach(swipe, NoteLookKind.Swipe, SkinnedNote.AddHead(swipe), mark: SkinnedNote.AddArrow(swipe, direction));
            swipes[i] = Playfield.Definition($"Swipe {s_SwipeNames[i]}", swipe);
        }

        return new NoteKit(Playfield.Definition("Tap", tap), swipes, Playfield.Definition("Hold", HoldTemplate(world)), Playfield.Definition("Counter", CounterTemplate(world)));
    }

    /// <summary>The swipe whose direction is nearest to <paramref name="direction"/>.</summary>
    public NoteDefinition Swipe(Vector2 direction)
    {
        var best = 0;
        for (var i = 1; i < SwipeDirections.Length; i++)
        {
            if (Vector2.Dot(SwipeDirections[i], direction) > Vector2.Dot(SwipeDirections[best], direction))
            {
                best = i;
            }
        }

        return Swipes[best];
    }

    private static SceneObject HoldTemplate(World world)
    {
        var hold = world.CreateTemplate("Hold Note");
        var start = world.Create("Start Head", hold.Placement);
        var end = world.Create("End Head", hold.Placement);
        var line = hold.Add<LineStrip>(l =>
        {
            l.Width = 0.45f;
            l.Layer = VisualLayers.HoldBody;
        });
        hold.Add<HoldNote>(n =>
        {
            AuthoredFields.Set(n, "isHoldMe", true);
            AuthoredFields.Set(n, "m_StartNote", start.Placement);
            AuthoredFields.Set(n, "m_EndNote", end.Placement);
            AuthoredFields.Set(n, "m_LineRenderer", line);
            AuthoredFields.Set(n, "m_ActiveLineColor", new Colour(0.75f, 1f, 0.75f, 0.9f));
        });
        SkinnedNote.Attach(hold, NoteLookKind.Hold, SkinnedNote.AddHead(start), SkinnedNote.AddHead(end), line);
        return hold;
    }

    private static SceneObject CounterTemplate(World world)
    {
        var counter = world.CreateTemplate("Counter Note");
        var count = world.Create("Count", counter.Placement).Add<TextLabel>(t =>
        {
            t.FontSize = 30;
            t.Colour = Colour.Black;
        });
        counter.Add<CounterNote>(n =>
        {
            AuthoredFields.Set(n, "isNotEnemy", true);
            AuthoredFields.Set(n, "m_CounterText", count);
        });
        SkinnedNote.Attach(counter, NoteLookKind.Counter, SkinnedNote.AddHead(counter));
        return counter;
    }

}

using System.Numerics;
using Cadvane.Engine.Core;
using Cadvane.Engine.Visuals;
using Cadvane.Rhythm.Input;
using Cadvane.Rhythm.Notes;

namespace Cadvane.App.Skins;

/// <summary>
/// What one lane looks like and how it answers: its strip fading in from the start point, its
/// receptor at the hit line (a bar, or an arrow outline with an arrows skin) that lights in the
/// lane's colour while the lane's key is held, and a short light over the hit line in a
/// judgement's colour. Dressed from the skin whenever the field is laid out; each frame only
/// compares the key's state and fades the light, allocating nothing.
/// </summary>
public sealed class LaneLooks : Component
{
    /// <summary>How long a hit light shows, in seconds of scaled time.</summary>
    public const float LightSeconds = 0.15f;

    [Authored]
    public RhythmStandardInput? trackInput;

    [Authored]
    public int index;

    [Authored]
    public Shape? band;

    [Authored]
    public Placement? tail;

    [Authored]
    public Shape? glow;

    [Authored]
    public Shape? line;

    [Authored]
    public Shape? light;

    private Colour m_LaneColour = Colour.White;
    private Colour m_GlowColour;
    private Colour m_LightColour;
    private Vector2 m_GlowSize;
    private bool m_Arrows;
    private bool m_Lit;
    private float m_LightLeft;

    /// <summary>True while the lane's key is held and its receptor shows it.</summary>
    public bool IsLit => m_Lit;

    /// <summary>True while a hit light shows.</summary>
    public bool IsLightOn => m_LightLeft > 0f;

    /// <summary>The lane's notes' colour in the skin.</summary>
    public Colour LaneColour => m_LaneColour;

    /// <summary>
    /// Dresses the lane from <paramref name="skin"/> as lane <paramref name="lane"/> of
    /// <paramref name="count"/>, <paramref name="width"/> world units wide; <paramref name="back"/>
    /// points from the hit line towards the start point.
    /// </summary>
    public void Dress(Skin skin, int lane, int count, float width, Vector3 back)
    {
        ArgumentNullException.ThrowIfNull(skin);
        m_LaneColour = skin.LaneNoteColour(lane, count);
        m_Arrows = skin.Arrows;
        if (band is not null)
        {
            band.Colour = skin.LaneColour.WithAlpha(skin.LaneColour.A * 0.15f);
            band.EndColour = skin.LaneColour;
            band.Size = new Vector2(width * 0.92f, 0f);
            band.EdgeColour = skin.LaneEdgeColour;
            band.EdgeWidth = 0.033f;
        }

        if (tail is not null)
        {
            tail.LocalPosition = -back * (width * 0.5f);
        }

        if (glow is not null)
        {
            if (m_Arrows)
            {
                glow.Kind = ShapeKind.Arrow;
                glow.Size = new Vector2(skin.NoteWidth, skin.NoteHeight) * width;
                glow.Rotation = skin.ArrowTurn(lane, count);
                m_GlowColour = skin.ReceptorColour.WithAlpha(0.12f);
                glow.EdgeColour = skin.ReceptorColour;
                glow.EdgeWidth = 0.06f * width;
            }
            else
            {
                glow.Kind = ShapeKind.Box;
                glow.Size = new Vector2(width * 0.96f, 0.16f);
                glow.Rotation = 0f;
                m_GlowColour = skin.ReceptorGlowColour;
                glow.EdgeWidth = 0f;
            }

            if (skin.ReceptorImage is { } picture)
            {
                glow.Size = new Vector2(width * 0.9f, width * 0.9f);
            }

            glow.Sprite = skin.ReceptorImage;
            m_GlowSize = glow.Size;
        }

        if (line is not null)
        {
            line.Kind = ShapeKind.Box;
            line.Size = new Vector2(width * 0.96f, MathF.Max(0.05f, skin.ReceptorHeight * width));
            line.Colour = skin.ReceptorColour;
            line.Owner.SetActiveSelf(!m_Arrows && skin.ReceptorImage is null);
        }

        if (light is not null)
        {
            light.Kind = ShapeKind.Box;
            light.Size = new Vector2(width * 0.92f, 1.4f);
            light.Sprite = skin.HitLightImage;
            light.Owner.Placement.LocalPosition = back * 0.7f;
        }

        ShowLit(m_Lit);
    }

    /// <summary>Starts a hit light in <paramref name="colour"/>.</summary>
    public void Flash(Colour colour)
    {
        m_LightColour = colour;
        m_LightLeft = LightSeconds;
        if (light is not null)
        {
            light.Colour = colour.WithAlpha(0.7f);
            light.Owner.SetActiveSelf(true);
        }
    }

    protected override void OnFrame()
    {
        var keys = IsLive(trackInput) ? trackInput.TrackKeyInput : null;
        var held = keys is not null && index < keys.Count && World.Input.IsHeld(keys[index]);
        if (held != m_Lit)
        {
            ShowLit(held);
        }

        if (m_LightLeft > 0f && light is not null)
        {
            m_LightLeft -= World.Time.Delta;
            if (m_LightLeft <= 0f)
            {
                light.Owner.SetActiveSelf(false);
            }
            else
            {
                light.Colour = m_LightColour.WithAlpha(0.7f * m_LightLeft / LightSeconds);
            }
        }
    }

    private void ShowLit(bool lit)
    {
        m_Lit = lit;
        if (glow is null)
        {
            return;
        }

        if (m_Arrows)
        {
            glow.Colour = lit ? m_LaneColour.WithAlpha(0.85f) : m_GlowColour;
            return;
        }

        glow.Colour = lit ? m_LaneColour.WithAlpha(0.9f) : m_GlowColour;
        glow.Size = lit && glow.Sprite is null ? new Vector2(m_GlowSize.X, m_GlowSize.Y * 2.5f) : m_GlowSize;
    }

    /// <summary>Gives <paramref name="lane"/> its looks: a strip, a receptor and a hit light, in the default skin until dressed again.</summary>
    public static LaneLooks Build(World world, TrackObject lane, int index, RhythmStandardInput? input)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(lane);
        var start = lane.StartPoint!;
        var end = lane.EndPoint!;
        var tailObject = Child(world, "Lane Tail", end);
        var band = start.Owner.Add<Shape>(s =>
        {
            s.Kind = ShapeKind.Band;
            s.Layer = VisualLayers.Lane;
            s.Target = tailObject.Placement;
        });
        var glow = Child(world, "Receptor", end).Add<Shape>(s => s.Layer = VisualLayers.Receptor);
        var line = Child(world, "Hit Line", end).Add<Shape>(s => s.Layer = VisualLayers.Receptor + 1);
        var light = Child(world, "Hit Light", end).Add<Shape>(s => s.Layer = VisualLayers.HitLight);
        light.Owner.SetActiveSelf(false);
        var looks = lane.Owner.Add<LaneLooks>(l =>
        {
            l.trackInput = input;
            l.index = index;
            l.band = band;
            l.tail = tailObject.Placement;
            l.glow = glow;
            l.line = line;
            l.light = light;
        });
        var back = start.Position - end.Position;
        var unit = back.LengthSquared() > 1e-8f ? Vector3.Normalize(back) : Vector3.UnitY;
        looks.Dress(BuiltInSkins.Bars, index, 4, 1.6f, unit);
        return looks;
    }

    /// <summary>An object at <paramref name="parent"/>'s place that moves with it.</summary>
    private static SceneObject Child(World world, string name, Placement parent)
    {
        var child = world.Create(name, parent);
        child.Placement.LocalPosition = Vector3.Zero;
        return child;
    }
}

using System.Numerics;
using Cadvane.Desktop.Platform;
using Cadvane.Engine.Core;
using Cadvane.Engine.Physics;
using Raylib_cs;
using Camera = Cadvane.Engine.Physics.Camera;

namespace Cadvane.Desktop.Drawing;

/// <summary>
/// Draws every visual a world holds: the world through its main camera, then each canvas on top,
/// and applies the window pointer to the canvases' buttons and lists. It reads game state and
/// changes only what the pointer does to the user interface (and the camera's viewport size,
/// which the window owns). Nothing is allocated per frame once its lists have grown.
/// </summary>
public sealed class WorldRenderer : IWorldDrawer, IDisposable
{
    private readonly DrawingFonts m_Fonts = new();
    private readonly SpriteTextures m_Textures;
    private readonly WorldPass m_WorldPass;
    private readonly CanvasPass m_CanvasPass;
    private readonly UiPointer m_Pointer = new();
    private readonly DrawList m_List = new();

    public WorldRenderer(string? contentRoot = null)
    {
        m_Textures = new SpriteTextures(contentRoot);
        m_WorldPass = new WorldPass(m_Fonts, m_Textures, m_List);
        m_CanvasPass = new CanvasPass(m_Fonts, m_Textures, m_List);
    }

    public void Draw(World world, int width, int height)
    {
        Record(world, width, height);
        Raylib.ClearBackground(Palette.Background);
        Submit();
    }

    /// <summary>
    /// The managed half of a frame: the notes placed, then every visual read into the frame's draw
    /// list (the window library is asked only to measure texts and, on first use, to load pictures
    /// and fonts).
    /// </summary>
    public void Record(World world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);
        m_Fonts.EnsureLoaded(world.Log);
        m_Textures.NextFrame();

        // Notes are placed when looked at: all of them, before anything is read.
        world.Deferred.SettleAll();
        m_List.Clear();
        m_WorldPass.Draw(world, width, height);
        m_CanvasPass.Draw(world, width, height);
    }

    /// <summary>The other half: the recorded frame handed to the window library, over the cleared window.</summary>
    public void Submit() => m_List.Submit();

    /// <summary>The primitives of the last recorded frame.</summary>
    public int Commands => m_List.Count;

    /// <summary>The pictures' textures, for a look at what is held.</summary>
    public SpriteTextures Textures => m_Textures;

    public void Pointer(World world, Vector2 pointer, bool primaryWentDown, bool primaryHeld, bool primaryWentUp, float wheel, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(world);

        // Input rays from the pointer go through the camera at the window's size.
        var camera = Camera.FindMain(world);
        if (camera is not null)
        {
            camera.ViewportSize = new Vector2(width, height);
        }

        m_Pointer.Apply(world, pointer, primaryWentDown, primaryHeld, primaryWentUp, wheel, width, height);
    }

    public void Dispose()
    {
        m_Fonts.Dispose();
        m_Textures.Dispose();
    }
}

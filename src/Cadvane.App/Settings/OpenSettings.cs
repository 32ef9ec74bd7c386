using Cadvane.App.Content;
using Cadvane.Engine.Core;

namespace Cadvane.App.Settings;

/// <summary>A menu's way into the settings scene, for its button.</summary>
public sealed class OpenSettings : Component
{
    public void Open() => World.Scenes.Load(SceneNames.Settings);
}

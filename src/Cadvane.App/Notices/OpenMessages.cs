using Cadvane.App.Content;
using Cadvane.Engine.Core;

namespace Cadvane.App.Notices;

/// <summary>A menu's way into the list of messages, for its button.</summary>
public sealed class OpenMessages : Component
{
    public void Open() => World.Scenes.Load(SceneNames.Messages);
}

using Cadvane.Engine.Core;

namespace Cadvane.Engine.Visuals;

/// <summary>
/// Makes a screen-space element stop the pointer: buttons and lists beneath it (on earlier canvases
/// or drawn before it) are neither hovered, pressed nor scrolled where it lies; the element's own
/// children still are. A modal panel's backdrop carries one.
/// </summary>
public sealed class PointerStop : Component
{
}

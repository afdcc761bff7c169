using System.Numerics;

namespace Terminus.Platform.Input;

/// <summary>
/// One pointer of this frame as the UI sees it: the mouse (id 0) or a finger. A press and a release can both
/// happen within one frame (a quick click), so they are flags rather than a phase.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, Vector2 Delta, bool Pressed, bool Held, bool Released, bool IsMouse);

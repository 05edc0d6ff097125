using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>
/// A mark the other roles read and relay to the Blind player (a display's digits, a symbol's ink,
/// the chosen symbol's frame): while the Blind player plays, its renderers and those below it are
/// not drawn at all, so neither their colour nor their outline shows in the Blind view.
/// </summary>
public sealed class SightedMark : Component
{
}

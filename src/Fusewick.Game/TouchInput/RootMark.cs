using Fusewick.Engine;

namespace Tandrel;

/// <summary>Marks the object heading a group of controls.</summary>
internal sealed class RootMark : Component
{
}

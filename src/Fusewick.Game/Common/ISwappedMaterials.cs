using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The Blind view's stand-in materials: while it swaps a renderer's materials, a change meant for the
/// renderer goes onto the material it gets back.
/// </summary>
public interface ISwappedMaterials
{
    /// <summary>Edits the material the renderer gets back in that slot; false when the renderer is not swapped now.</summary>
    bool TryEditOriginal(Renderer? renderer, int slot, Action<Material> edit);
}

using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>
/// Swaps the scene's objects to blinded materials while the Blind player plays: objects with a
/// lookable (on themselves or an ancestor) get <see cref="BlindedMaterial"/>, which lights up
/// under the pointer; the rest get <see cref="PermaBlindedMaterial"/>.
/// </summary>
public sealed class Blindeds : Behaviour, ISwappedMaterials
{
    public LayerMask ObjectsLayer;
    public Material? BlindedMaterial;
    public Material? PermaBlindedMaterial;
    public Material? HandBlindedMaterial;
    readonly Dictionary<Renderer, Material?[]> originalMaterials = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Material> ownOriginals = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Renderer, bool> hiddenMarks = new(ReferenceEqualityComparer.Instance);

    public int SwappedCount => originalMaterials.Count;

    public void Setup()
    {
        foreach (var go in FindObjectsByLayer(ObjectsLayer))
        {
            var renderer = go.GetComponent<Renderer>();
            if (renderer == null) continue;
            var blinded = go.GetComponentInParent<ILookable>(includeInactive: true) is not null ? BlindedMaterial : PermaBlindedMaterial;
            if (blinded == null) continue;
            var current = renderer!.SharedMaterials;
            if (!originalMaterials.TryGetValue(renderer, out var original))
                originalMaterials[renderer] = current;
            else
                // A slot the game changed since the last swap keeps the game's material as the one to give back.
                for (int i = 0; i < current.Length && i < original.Length; i++)
                    if (!IsBlinded(current[i])) original[i] = current[i];
            var swapped = new Material?[Math.Max(1, current.Length)];
            Array.Fill(swapped, blinded);
            renderer.SharedMaterials = swapped;
        }
        HideSightedMarks();
    }

    /// <summary>
    /// Runs <paramref name="edit"/> on the material a swapped renderer gets back in <paramref name="slot"/>
    /// (its own copy, made once), so a change made while the Blind player plays shows only afterwards.
    /// False when the renderer is not swapped now.
    /// </summary>
    public bool TryEditOriginal(Renderer? renderer, int slot, Action<Material> edit)
    {
        if (renderer == null || !originalMaterials.TryGetValue(renderer!, out var original)) return false;
        if (slot < 0 || slot >= original.Length || original[slot] is not { } material) return false;
        if (!ownOriginals.Contains(material))
        {
            material = new Material(material) { Name = material.Name + " (Instance)" };
            original[slot] = material;
            ownOriginals.Add(material);
        }
        edit(material);
        return true;
    }

    void HideSightedMarks()
    {
        foreach (var mark in FindObjectsOfType<SightedMark>(includeInactive: true))
            foreach (var renderer in mark.GameObject.GetComponentsInChildren<Renderer>(true))
            {
                if (hiddenMarks.ContainsKey(renderer)) continue;
                hiddenMarks[renderer] = renderer.Enabled;
                renderer.Enabled = false;
            }
    }

    public void Restore()
    {
        foreach (var (renderer, original) in originalMaterials)
        {
            if (renderer == null) continue;
            var current = renderer.SharedMaterials;
            var restored = (Material?[])original.Clone();
            // Only what the swap put there goes back; a material the game set meanwhile stays.
            for (int i = 0; i < restored.Length && i < current.Length; i++)
                if (current[i] is not null && !IsBlinded(current[i])) restored[i] = current[i];
            renderer.SharedMaterials = restored;
            renderer.SetPropertyBlock(null);
        }
        originalMaterials.Clear();
        ownOriginals.Clear();
        foreach (var (renderer, enabled) in hiddenMarks)
            if (renderer != null) renderer.Enabled = enabled;
        hiddenMarks.Clear();
    }

    /// <summary>The materials a renderer had before its first swap, else its current ones; none for no renderer.</summary>
    public Material?[]? GetOriginalMaterials(Renderer? renderer)
    {
        if (renderer == null) return null;
        return originalMaterials.TryGetValue(renderer!, out var original) ? (Material?[])original.Clone() : renderer!.SharedMaterials;
    }

    /// <summary>Every scene object, inactive ones included, whose layer is in the mask.</summary>
    public static List<GameObject> FindObjectsByLayer(LayerMask mask)
    {
        var found = new List<GameObject>();
        foreach (var go in FindObjectsOfType<GameObject>(includeInactive: true))
            if (mask.Contains(go.Layer)) found.Add(go);
        return found;
    }

    bool IsBlinded(Material? material) =>
        material is not null && (ReferenceEquals(material, BlindedMaterial) || ReferenceEquals(material, PermaBlindedMaterial));
}

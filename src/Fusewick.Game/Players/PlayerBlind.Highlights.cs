/*
 * Whitens renderers and keeps enough of each one's former look to undo it.
 * UpdateTransientHighlight follows the pointer by comparing the renderers now wanted with
 * transientHighlightRenderers, while AddPersistentHighlight fills the pressed set, which the
 * transient clean-up skips. Highlight and Unhighlight do the marking: the first saves the layer
 * mask in a dictionary, the second takes it out and restores it. Suppress marks a target as
 * suppressed until IsSuppressed is given a hit outside it. The hand is handled apart, by
 * ApplyHandMaterial and RestoreHandLook with their own saved looks.
 */
using Fusewick.Engine;
using Fusewick.Graphics;

namespace Fusewick;

/// <summary>
/// The Blind player's white highlights: the part under the pointer (transient) and the parts that
/// were pressed (persistent while the focus lasts). A highlighted renderer carries the white-overlay
/// rendering-layer bit and "_Blindedness" 1 in every material slot.
/// </summary>
public sealed partial class PlayerBlind
{
    readonly List<MeshRenderer> scratch = new();

    void Highlight(MeshRenderer r)
    {
        if (r == null) return;
        // TryAdd keeps the mask from the first call. Highlight runs again on the same renderer
        // while it stays wanted, and saving then would store a mask that already has the overlay
        // bit, so Unhighlight could no longer remove it.
        highlightOriginalRenderingLayerMasks.TryAdd(r, r.RenderingLayerMask);
        r.RenderingLayerMask |= RenderingLayers.WhiteOverlay;
        SetBlindedness(r, 1f);
    }

    void Unhighlight(MeshRenderer r)
    {
        if (r == null) return;
        // Materials go back before SetBlindedness, whose slot count comes from the renderer's
        // present materials. With nothing saved, as on a second call, only the 0 is written.
        if (highlightOriginalMaterials.Remove(r, out var materials)) r.SharedMaterials = materials;
        if (highlightOriginalRenderingLayerMasks.Remove(r, out var mask)) r.RenderingLayerMask = mask;
        SetBlindedness(r, 0f);
    }

    void SetBlindedness(MeshRenderer r, float value)
    {
        highlightBlock ??= new MaterialPropertyBlock();
        int slots = Math.Max(1, r.MaterialCount);
        for (int slot = 0; slot < slots; slot++)
        {
            // The slot's own block is read before one value in it changes, so other properties set
            // there survive. Clear keeps values of the previous slot from leaking in.
            highlightBlock.Clear();
            r.GetPropertyBlock(highlightBlock, slot);
            highlightBlock.SetFloat(GameShaderNames.Blindedness, value);
            r.SetPropertyBlock(highlightBlock, slot);
        }
    }

    /// <summary>The renderers to whiten for a target: the module's (or braille's) own choice, else the precise hit.</summary>
    List<MeshRenderer> CollectHighlightRenderers(Transform target, IInteractable? interactable, ILookable? lookable, bool persistent)
    {
        var list = new List<MeshRenderer>();
        if (interactable is IBlindHighlightProvider provider)
        {
            // The answer is ignored: an interactable that chooses for itself can leave the list
            // empty, and then nothing is whitened. A lookable that answers false, below, falls
            // back to the precise hit.
            provider.TryCollectBlindHighlightRenderers(target, persistent, list);
            return list;
        }
        if (lookable is IBlindHighlightProvider lookProvider)
        {
            if (!lookProvider.TryCollectBlindHighlightRenderers(target, persistent, list) && interactable is Component root)
                AddPreciseHitRenderers(target, root.Transform, list);
            return list;
        }
        if (interactable is Component c) AddPreciseHitRenderers(target, c.Transform, list);
        return list;
    }

    static void AddPreciseHitRenderers(Transform target, Transform interactableRoot, List<MeshRenderer> list)
    {
        void Add(MeshRenderer? r)
        {
            if (r != null && !list.Contains(r)) list.Add(r);
        }
        // Success is judged by growth of the list, so a renderer already in it counts as not found
        // and the search goes on. The order is the target itself, then its children unless it is
        // the interactable root, then the nearest renderer among its parents.
        int before = list.Count;
        Add(target.GameObject.GetComponent<MeshRenderer>());
        if (list.Count == before && target != interactableRoot)
            foreach (var r in target.GameObject.GetComponentsInChildren<MeshRenderer>(true)) Add(r);
        if (list.Count != before) return;
        for (var at = target.Parent; at != null; at = at.Parent)
        {
            var r = at.GameObject.GetComponent<MeshRenderer>();
            if (r != null)
            {
                Add(r);
                return;
            }
            // Checked after the renderer test, so the root itself is still tried before the climb
            // ends.
            if (at == interactableRoot) return;
        }
    }

    void UpdateTransientHighlight(Transform? target, IInteractable? interactable, ILookable? lookable)
    {
        if (target == null || interactable is null && lookable is null)
        {
            ClearTransientHighlight();
            return;
        }
        var next = CollectHighlightRenderers(target, interactable, lookable, persistent: false);
        if (target != lastHighlightLogTarget)
        {
            lastHighlightLogTarget = target;
            Log.Info("[PlayerBlind] Highlight target='" + Transform.PathOf(target) + "', interactable='" + NameOf(interactable) + "', rendererCount=" + next.Count
                + ", firstRenderer='" + (next.Count > 0 ? Transform.PathOf(next[0].Transform) : "none") + "'");
        }
        // Backwards, so that RemoveAt does not shift entries still to be visited. A renderer that
        // is also persistent stays listed and stays white.
        for (int i = transientHighlightRenderers.Count - 1; i >= 0; i--)
        {
            var r = transientHighlightRenderers[i];
            if (r == null)
            {
                transientHighlightRenderers.RemoveAt(i);
                continue;
            }
            if (persistentHighlightRenderers.Contains(r) || next.Contains(r)) continue;
            Unhighlight(r);
            transientHighlightRenderers.RemoveAt(i);
        }
        foreach (var r in next)
        {
            Highlight(r);
            if (!transientHighlightRenderers.Contains(r)) transientHighlightRenderers.Add(r);
        }
    }

    void ClearTransientHighlight()
    {
        foreach (var r in transientHighlightRenderers)
            if (r != null && !persistentHighlightRenderers.Contains(r)) Unhighlight(r);
        transientHighlightRenderers.Clear();
    }

    void ClearPersistentHighlights()
    {
        foreach (var r in persistentHighlightRenderers) Unhighlight(r);
        persistentHighlightRenderers.Clear();
    }

    void ApplyPersistentHighlights()
    {
        foreach (var r in persistentHighlightRenderers) Highlight(r);
    }

    bool CanPersistHighlight(Transform target, IInteractable interactable) =>
        CollectHighlightRenderers(target, interactable, LookableOf(target), persistent: true).Count > 0;

    void AddPersistentHighlight(Transform target, IInteractable interactable)
    {
        var list = CollectHighlightRenderers(target, interactable, LookableOf(target), persistent: true);
        Log.Info("[PlayerBlind] Highlight target='" + Transform.PathOf(target) + "', interactable='" + NameOf(interactable) + "', rendererCount=" + list.Count
            + ", firstRenderer='" + (list.Count > 0 ? Transform.PathOf(list[0].Transform) : "none") + "'");
        foreach (var r in list)
        {
            Highlight(r);
            persistentHighlightRenderers.Add(r);
        }
    }

    /// <summary>Public for a press made elsewhere: the target's renderers stay white while the focus lasts.</summary>
    public void MarkPersistentHighlight(Transform target, IInteractable interactable) => AddPersistentHighlight(target, interactable);

    void ClearPressedHighlight(Transform target, IInteractable interactable)
    {
        var lookable = LookableOf(target);
        lookable?.IMouseLeave();
        // The pointer's choice is joined with the precise hit, and each renderer leaves both sets
        // before it is unmarked, so ApplyPersistentHighlights does not whiten it again.
        var list = CollectHighlightRenderers(target, interactable, lookable, persistent: false);
        if (interactable is Component c) AddPreciseHitRenderers(target, c.Transform, list);
        foreach (var r in list)
        {
            persistentHighlightRenderers.Remove(r);
            transientHighlightRenderers.Remove(r);
            Unhighlight(r);
        }
    }

    static ILookable? LookableOf(Transform target) => TryGetLookable(target, out var l, out _) ? l : null;

    void Suppress(Transform target)
    {
        // Taking the lookable's transform where there is one widens the suppression from the part
        // hit to the whole lookable.
        suppressedHighlightTarget = TryGetLookable(target, out _, out var lookableTransform) ? lookableTransform : target;
        RefreshAllHighlights();
    }

    bool IsSuppressed(Transform hit)
    {
        if (suppressedHighlightTarget == null) return false;
        if (hit == suppressedHighlightTarget || hit.IsChildOf(suppressedHighlightTarget)) return true;
        // More than a query: the first hit outside the suppressed target ends the suppression.
        // Moving from a button to its neighbour returns false here, and after that the button
        // itself is no longer suppressed.
        ReleaseInteractionSuppressionWithRefresh();
        return false;
    }

    /// <summary>
    /// Only forgets the target and leaves the highlights as they are, unlike
    /// ReleaseInteractionSuppressionWithRefresh.
    /// </summary>
    public void ClearInteractionSuppression() => suppressedHighlightTarget = null;

    public void ReleaseInteractionSuppressionWithRefresh()
    {
        suppressedHighlightTarget = null;
        RefreshAllHighlights();
    }

    void RefreshAllHighlights()
    {
        // Unhighlight removes entries from both dictionaries while their keys would be walked, so
        // a copy is walked instead. A renderer listed twice does no harm: the second Unhighlight
        // finds nothing saved and writes 0 again.
        scratch.Clear();
        scratch.AddRange(transientHighlightRenderers);
        scratch.AddRange(highlightOriginalMaterials.Keys);
        scratch.AddRange(highlightOriginalRenderingLayerMasks.Keys);
        foreach (var r in scratch)
            if (r != null && !persistentHighlightRenderers.Contains(r)) Unhighlight(r);
        scratch.Clear();
        transientHighlightRenderers.Clear();
        ClearLookable();
        lastHighlightLogTarget = null;
    }

    /// <summary>The pointing hand is drawn pure white on top of everything.</summary>
    void ApplyHandMaterial(Fusewick.Graphics.Blindeds swap)
    {
        var material = PureWhiteMaterial() ?? BlindVisionLink.HandMaterial(swap);
        if (material is null || HandPointing == null) return;
        foreach (var r in HandPointing.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Only the first look is kept, so a repeated call while the hand is white does not
            // save white as its own look.
            handOwnLook.TryAdd(r, (r.SharedMaterials, r.RenderingLayerMask));
            var slots = new Material?[Math.Max(1, r.MaterialCount)];
            Array.Fill(slots, material);
            r.SharedMaterials = slots;
            r.RenderingLayerMask |= RenderingLayers.WhiteOverlay;
            r.SetPropertyBlock(null);
        }
    }

    /// <summary>
    /// White is the Blind player's own view of its hand: the other roles see the hand it rests on
    /// the bomb in its own colours, so it gets them back when the Blind player gives up control.
    /// </summary>
    void RestoreHandLook()
    {
        foreach (var (r, look) in handOwnLook)
        {
            if (r == null) continue;
            r.SharedMaterials = look.Materials;
            r.RenderingLayerMask = look.Mask;
        }
        // Emptied so that the next ApplyHandMaterial records the hand's look afresh.
        handOwnLook.Clear();
    }

    Material? PureWhiteMaterial()
    {
        if (pureWhiteHighlightMaterial is not null) return pureWhiteHighlightMaterial;
        var shader = Shader.Find(Shader.UnlitName);
        // A missing shader is not remembered, so the next call looks for it again; meanwhile
        // ApplyHandMaterial falls back to the material from BlindVisionLink.
        if (shader is null) return null;
        pureWhiteHighlightMaterial = new Material(shader) { Name = "Blind Pure White" };
        BlindVisionShaders.SetWhite(pureWhiteHighlightMaterial);
        return pureWhiteHighlightMaterial;
    }
}

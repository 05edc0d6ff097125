/*
 * Holds one number, 1 while the pointer is on the object and 0 otherwise, in a property block on
 * its renderer, so the blinded material that many objects share is not edited.
 */
using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>A scene object the Blind player feels: it lights up while the pointer is on it.</summary>
public sealed class BlindableObject : Behaviour, ILookable
{
    MeshRenderer? meshRenderer;
    MaterialPropertyBlock? materialPropertyBlock;

    public float Blindedness => materialPropertyBlock?.GetFloat(GameShaderNames.Blindedness) ?? 0f;

    protected override void Start()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        materialPropertyBlock = new MaterialPropertyBlock();
        Apply(0f);
    }

    public bool CanLook(PlayerRole role) => role == PlayerRole.Blind;

    public void IMouseEnter() => Apply(1f);

    public void IMouseLeave() => Apply(0f);

    void Apply(float blindedness)
    {
        // An enter or leave before Start finds no block, so one is made here; without a renderer
        // the value is still kept for Blindedness.
        materialPropertyBlock ??= new MaterialPropertyBlock();
        materialPropertyBlock.SetFloat(GameShaderNames.Blindedness, blindedness);
        if (meshRenderer != null) meshRenderer!.SetPropertyBlock(materialPropertyBlock);
    }
}

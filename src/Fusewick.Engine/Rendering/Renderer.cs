namespace Fusewick.Engine;

/// <summary>
/// Something drawn: material slots (one per sub-mesh), optional property blocks for the whole
/// renderer or for one slot, and a rendering-layer mask that passes filter on.
/// </summary>
public abstract class Renderer : Component
{
    Material?[] sharedMaterials = Array.Empty<Material?>();
    bool materialsInstanced;
    MaterialPropertyBlock? block;
    List<MaterialPropertyBlock?> slotBlocks = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Bit mask read by render passes; bit 0 by default.</summary>
    public uint RenderingLayerMask { get; set; } = 1;

    /// <summary>Drawn now: enabled, on an active object, not a template.</summary>
    public bool IsDrawn => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    /// <summary>The materials as assigned, shared with other renderers. Reading gives a copy of the array.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = (Material?[])value.Clone();
            materialsInstanced = false;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            materialsInstanced = false;
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first use, so changes touch nothing else.</summary>
    public Material?[] Materials
    {
        get
        {
            InstanceMaterials();
            return (Material?[])sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    public Material? Material
    {
        get
        {
            InstanceMaterials();
            return SharedMaterial;
        }
        set => SharedMaterial = value;
    }

    public int MaterialCount => sharedMaterials.Length;

    /// <summary>One shared material slot, without copying the array (the renderer reads this every frame).</summary>
    public Material? SharedMaterialAt(int index) => sharedMaterials[index];

    void InstanceMaterials()
    {
        if (materialsInstanced) return;
        for (var i = 0; i < sharedMaterials.Length; i++)
            if (sharedMaterials[i] is { } m) sharedMaterials[i] = new Material(m) { Name = m.Name + " (Instance)" };
        materialsInstanced = true;
    }

    /// <summary>Copies the block's values for the whole renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.IsEmpty)
        {
            block = null;
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.Values.CopyFrom(properties.Values);
    }

    /// <summary>Copies the block's values for one material slot; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(materialIndex);
        while (slotBlocks.Count <= materialIndex) slotBlocks.Add(null);
        if (properties is null || properties.IsEmpty)
        {
            slotBlocks[materialIndex] = null;
            return;
        }
        var own = slotBlocks[materialIndex] ??= new MaterialPropertyBlock();
        own.Values.CopyFrom(properties.Values);
    }

    /// <summary>Fills <paramref name="destination"/> with the renderer-wide values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        if (block is null) destination.Clear();
        else destination.Values.CopyFrom(block.Values);
    }

    public void GetPropertyBlock(MaterialPropertyBlock destination, int materialIndex)
    {
        var own = materialIndex < slotBlocks.Count ? slotBlocks[materialIndex] : null;
        if (own is null) destination.Clear();
        else destination.Values.CopyFrom(own.Values);
    }

    public bool HasPropertyBlock() => block is not null || slotBlocks.Any(b => b is not null);

    /// <summary>For the backend: the values for one slot, slot ones over renderer-wide ones (either may be null).</summary>
    public (ShaderValues? Renderer, ShaderValues? Slot) PropertyValues(int materialIndex) =>
        (block?.Values, materialIndex < slotBlocks.Count ? slotBlocks[materialIndex]?.Values : null);

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        sharedMaterials = (Material?[])sharedMaterials.Clone();
        if (block is not null)
        {
            var copy = new MaterialPropertyBlock();
            copy.Values.CopyFrom(block.Values);
            block = copy;
        }
        slotBlocks = slotBlocks.Select(b =>
        {
            if (b is null) return null;
            var copy = new MaterialPropertyBlock();
            copy.Values.CopyFrom(b.Values);
            return copy;
        }).ToList();
    }
}

/// <summary>Draws a mesh: sub-mesh i with material slot i (the last slot repeats when there are fewer).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh is null
        ? new Bounds(Transform.Position, System.Numerics.Vector3.Zero)
        : Geometry.TransformBounds(Mesh.Bounds, Transform.LocalToWorld);

    /// <summary>The material for a sub-mesh, or null when the renderer has none.</summary>
    public Material? MaterialForSubMesh(int subMesh)
    {
        int n = MaterialCount;
        return n == 0 ? null : SharedMaterialAt(Math.Min(subMesh, n - 1));
    }
}

using System.Numerics;
using Fusewick;
using Fusewick.Engine;

/// <summary>
/// A braille cell on a module: one dot object per raised dot, copied from a hidden dot template,
/// on a 2 × 2 grid <see cref="DotGap"/> apart. Each peer builds its own dots from the digit it is given.
/// </summary>
public class BrailleObject : Behaviour
{
    public GameObject? DotOriginal;
    public float DotGap = 0.01f;
    public BrailleNumber Number = BrailleNumber.ZERO;
    public List<GameObject> generatedDots = new();

    protected override void Start()
    {
        var box = GameObject.GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(DotGap + 0.05f, 0.05f, DotGap + 0.05f);
        box.Center = Vector3.Zero;
        SetHighlight(0f);
    }

    /// <summary>Shows a digit: the old dots go, the new digit's dots are built.</summary>
    public void GenerateNumber(BrailleNumber number)
    {
        Number = number;
        foreach (var dot in generatedDots)
        {
            if (dot == null) continue;
            dot.SetActive(false);
            Destroy(dot);
        }
        generatedDots.Clear();
        if (DotOriginal == null) return;
        DotOriginal.SetActive(true);
        for (int k = 0; k < 8; k++)
        {
            if ((number.Pattern & (1 << k)) == 0) continue;
            var dot = Instantiate(DotOriginal, Transform);
            dot.Name = "Dot " + k;
            dot.Transform.LocalPosition = new Vector3(-DotGap / 2f + DotGap * (k % 2), 0f, DotGap / 2f - DotGap * (k / 2));
            dot.Transform.LocalRotation = DotOriginal.Transform.LocalRotation;
            dot.Transform.LocalScale = DotOriginal.Transform.LocalScale;
            var renderer = dot.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.RenderingLayerMask |= Bomb.BlindDetailLayerBit;
            generatedDots.Add(dot);
        }
        DotOriginal.SetActive(false);
    }

    void SetHighlight(float amount)
    {
        foreach (var dot in generatedDots)
        {
            if (dot == null) continue;
            var renderer = dot.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            var block = new MaterialPropertyBlock();
            block.SetFloat("_Blindedness", amount);
            renderer.SetPropertyBlock(block);
        }
    }
}

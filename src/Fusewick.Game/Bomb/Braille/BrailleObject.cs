using System.Globalization;
using System.Numerics;
using Fusewick;
using Fusewick.Engine;

/// <summary>
/// A braille cell on a module: one dot object per raised dot, copied from a hidden dot template,
/// on a 2 × 2 grid <see cref="DotGap"/> apart. Each peer builds its own dots from the digit it is
/// given. The Blind player feels it: hovering whitens its dots and shows its digit in the popup.
/// </summary>
public class BrailleObject : Behaviour, ILookable, IBlindHighlightProvider
{
    public GameObject? DotOriginal;
    public float DotGap = 0.01f;
    public BrailleNumber Number = BrailleNumber.ZERO;
    bool isHovered;
    public List<GameObject> generatedDots = new();

    public bool IsHovered => isHovered;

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
        if (DotOriginal != null)
        {
            DotOriginal.SetActive(true);
            for (int k = 0; k < 8; k++)
            {
                if ((number.Pattern & (1 << k)) == 0) continue;
                var dot = Instantiate(DotOriginal, Transform);
                dot.Name = "Dot " + k;
                dot.Transform.LocalPosition = DotPosition(k, DotGap);
                dot.Transform.LocalRotation = DotOriginal.Transform.LocalRotation;
                dot.Transform.LocalScale = DotOriginal.Transform.LocalScale;
                var renderer = dot.GetComponent<MeshRenderer>();
                if (renderer != null) renderer.RenderingLayerMask |= RenderingLayers.Detail;
                generatedDots.Add(dot);
            }
            DotOriginal.SetActive(false);
        }
        RefreshPopup();
    }

    /// <summary>Where the dot of pattern bit <paramref name="bit"/> sits in the cell.</summary>
    public static Vector3 DotPosition(int bit, float gap) => new(-gap / 2f + gap * (bit % 2), 0f, gap / 2f - gap * (bit / 2));

    public bool CanLook(PlayerRole role) => role == PlayerRole.Blind;

    public void IMouseEnter()
    {
        isHovered = true;
        RefreshPopup();
        SetHighlight(1f);
    }

    public void IMouseLeave()
    {
        isHovered = false;
        var popup = BrailleUI.Instance;
        if (popup != null) popup.HideMessage();
        SetHighlight(0f);
    }

    void RefreshPopup()
    {
        if (!isHovered) return;
        var popup = BrailleUI.Instance;
        if (popup != null) popup.ShowMessage(Number.Value.ToString(CultureInfo.InvariantCulture));
    }

    public bool TryCollectBlindHighlightRenderers(Transform hitTransform, bool persistent, List<MeshRenderer> renderers)
    {
        if (!BlindHighlightUtility.IsSameOrChild(hitTransform, Transform)) return false;
        int before = renderers.Count;
        foreach (var dot in generatedDots)
        {
            if (dot == null) continue;
            var r = dot.GetComponent<MeshRenderer>();
            if (r != null && !renderers.Contains(r)) renderers.Add(r);
        }
        return renderers.Count > before;
    }

    void SetHighlight(float amount)
    {
        foreach (var dot in generatedDots)
        {
            if (dot == null) continue;
            var renderer = dot.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            var block = new MaterialPropertyBlock();
            block.SetFloat(GameShaderNames.Blindedness, amount);
            renderer.SetPropertyBlock(block);
        }
    }
}

/*
 * Links a calculator key's hover state to the braille popup and to its own highlight: entering
 * raises the flag, lights material slot 0 and shows the digit, and leaving undoes all three.
 */
using System.Globalization;
using Fusewick;
using Fusewick.Engine;

/// <summary>A calculator key that carries a digit; its raised dots are part of its model. The Blind player feels it.</summary>
public class BrailleKey : Behaviour, ILookable
{
    public BrailleNumber Number = BrailleNumber.ZERO;
    bool isHovered;

    public bool IsHovered => isHovered;

    protected override void Start()
    {
        SetHighlight(0, 0f);
        // Hovering drives slot 0 only, so slot 1 keeps this zero.
        SetHighlight(1, 0f);
    }

    public void SetupKey(int i)
    {
        // Any value outside 1 to 9 becomes zero, so 12 shows "0".
        Number = BrailleNumber.Of(i);
        RefreshPopup();
    }

    public bool CanLook(PlayerRole role) => role == PlayerRole.Blind;

    public void IMouseEnter()
    {
        // Must precede RefreshPopup, which returns at once while the flag is false.
        isHovered = true;
        SetHighlight(0, 1f);
        RefreshPopup();
    }

    public void IMouseLeave()
    {
        isHovered = false;
        SetHighlight(0, 0f);
        var popup = BrailleUI.Instance;
        if (popup != null) popup.HideMessage();
    }

    void RefreshPopup()
    {
        if (!isHovered) return;
        var popup = BrailleUI.Instance;
        if (popup != null) popup.ShowMessage(Number.Value.ToString(CultureInfo.InvariantCulture));
    }

    void SetHighlight(int slot, float amount)
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var block = new MaterialPropertyBlock();
        block.SetFloat(GameShaderNames.Blindedness, amount);
        renderer.SetPropertyBlock(block, slot);
    }
}

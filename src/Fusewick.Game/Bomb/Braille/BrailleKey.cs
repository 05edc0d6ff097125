using Fusewick.Engine;

/// <summary>A calculator key that carries a digit; its raised dots are part of its model.</summary>
public class BrailleKey : Behaviour
{
    public BrailleNumber Number = BrailleNumber.ZERO;

    protected override void Start()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        for (int slot = 0; slot < 2; slot++)
        {
            var block = new MaterialPropertyBlock();
            block.SetFloat("_Blindedness", 0f);
            renderer.SetPropertyBlock(block, slot);
        }
    }

    public void SetupKey(int i) => Number = BrailleNumber.Of(i);
}

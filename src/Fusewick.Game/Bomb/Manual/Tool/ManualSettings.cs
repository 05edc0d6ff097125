using Fusewick.Engine;

namespace Fusewick.Tool;

/// <summary>One kind of sheet of a built book: its material and its size.</summary>
[Serializable]
public sealed class ManualPaperSettings
{
    public Material? material;
    public float width = 0.2f;
    public float height = 0.28f;
    public float thickness = 0.002f;
}

/// <summary>The binding the sheets are hinged on: a curve of this radius through the spine.</summary>
[Serializable]
public sealed class ManualBindingSettings
{
    public float radius = 0.02f;
}

public enum TurningDirection
{
    RightToLeft = 0,
    LeftToRight = 1,
}

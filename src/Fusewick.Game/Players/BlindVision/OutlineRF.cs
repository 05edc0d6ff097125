using Fusewick.Engine;

namespace Fusewick.Graphics;

/// <summary>The pipeline feature that adds the outline pass (masks, outline and white overlay) to each camera's frame.</summary>
public sealed class OutlineRF : BlindVisionFeature<OutlinePass>
{
    protected override OutlinePass MakePass() => new(this);
}

using Fusewick.Engine;

/// <summary>Helpers for putting a book together by hand.</summary>
public static class ManualEditorUtility
{
    /// <summary>A new 1 × 1 texture of one colour, made for this run only.</summary>
    public static Texture2D ColorTexture(Color colour)
    {
        var texture = new Texture2D(1, 1, "Manual Colour");
        texture.Fill(colour);
        texture.Apply();
        return texture;
    }
}

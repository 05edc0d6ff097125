namespace Fusewick.Engine.UI;

/// <summary>A font file (and the face inside it). The backend rasterizes it; headless, it only names the file.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, string? filePath = null, int faceIndex = 0)
    {
        Name = name;
        FilePath = filePath;
        FaceIndex = faceIndex;
    }

    /// <summary>The font file, or null for the backend's built-in font.</summary>
    public string? FilePath { get; }
    /// <summary>The face inside a collection file; 0 for a single-face file.</summary>
    public int FaceIndex { get; }
}

using Fusewick.Engine;

namespace Fusewick;

/// <summary>What one wheel icon shows: its picture and the words under it.</summary>
public sealed class EmoteIconFace : Behaviour
{
    public Sprite? sprite;
    public string label = "";
}

using Fusewick.Engine;

namespace Fusewick.Tool;

/// <summary>The pictures of a built book: the two faces of each cover, then two per page sheet.</summary>
public sealed class ManualContent : Component
{
    /// <summary>Front cover outside and inside, then back cover inside and outside.</summary>
    public List<Sprite?> coverPages = [null, null, null, null];
    public List<Sprite?> paperPages = new();

    public IReadOnlyList<Sprite?> CoverPages => coverPages;
    public IReadOnlyList<Sprite?> PaperPages => paperPages;

    /// <summary>Every face in book order: the front cover's two, all the pages', then the rest of the covers'.</summary>
    public List<Sprite?> FacesInOrder()
    {
        var faces = new List<Sprite?>(coverPages);
        faces.InsertRange(Math.Min(2, faces.Count), paperPages);
        return faces;
    }
}

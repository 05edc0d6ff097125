namespace Fusewick.Engine.UI;

/// <summary>A picture or font named by resource path in markup; looked up once, when a style first needs it.</summary>
internal sealed class ResourceReference(string path)
{
    bool tried;
    object? resolved;

    public string Path { get; } = path;

    public object? Resolve()
    {
        if (!tried)
        {
            tried = true;
            if (World.HasCurrent) resolved = World.Current.Resources.Load<object>(Path);
        }
        return resolved;
    }
}

using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick;

/// <summary>The lobby's and the mission's handlers are each one networked copy of a registered template.</summary>
internal static class HandlerTemplate
{
    /// <summary>
    /// Copies the template and spawns the copy to stay across scenes; null, logged, and no copy left
    /// when the template is missing or lacks the handler or the networked object.
    /// </summary>
    public static T? Spawn<T>(string templatePath, string tag, string what) where T : Component
    {
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Log.Error($"[{tag}] The {what} template \"{templatePath}\" is missing.");
            return null;
        }
        var copy = EngineObject.Instantiate(template);
        var handler = copy.GetComponent<T>();
        var networkObject = copy.GetComponent<NetworkObject>();
        if (handler is null || networkObject is null)
        {
            Log.Error($"[{tag}] The {what} template has no {what} or networked-object component.");
            EngineObject.Destroy(copy);
            return null;
        }
        networkObject.Spawn(destroyWithScene: false);
        return handler;
    }
}

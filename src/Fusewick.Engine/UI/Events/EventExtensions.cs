/*
 * Registers and removes handlers for ChangeEvent<T> by value type alone, forwarding to the
 * element's general RegisterCallback and UnregisterCallback.
 */
namespace Fusewick.Engine.UI;

public static class EventExtensions
{
    public static void RegisterValueChangedCallback<T>(this VisualElement element, EventCallback<ChangeEvent<T>> callback)
        => element.RegisterCallback(callback);

    public static void UnregisterValueChangedCallback<T>(this VisualElement element, EventCallback<ChangeEvent<T>> callback)
        => element.UnregisterCallback(callback);
}

using System.Numerics;
using Fusewick.Engine;

namespace Tandrel;

/// <summary>
/// A stick that is not registered itself: it builds child inputs when created and feeds them its
/// position every frame it is held. Build it inactive, set its keys, background and handle, then
/// activate it (or call <c>ApplySettings</c> after changing keys).
/// </summary>
public abstract class CompositeStick : StickControl
{
    // Only the children are looked up by key; the stick itself posts nothing.
    protected override bool Registers => false;

    public override string InputKey { get => ""; set { } }

    protected override void OnAwake() => CreateChildren();

    // Destroying the stick leaves the children to let go on their own.
    protected override void OnDestroy() { }

    /// <summary>Makes the child inputs, each on its own object named after its key.</summary>
    protected abstract void CreateChildren();

    /// <summary>Hands the stick's position to every child, in order.</summary>
    protected abstract void UpdateChildren(Vector2 input);

    /// <summary>A child on its own object named after its key, under the stick's, keeping its world position.</summary>
    internal T CreateChild<T>(string key, Vector2 direction, float threshold) where T : StickChildInput, new()
    {
        var go = new GameObject(key);
        go.Transform.SetParent(Transform, true);
        var child = go.AddComponent<T>();
        child.InputKey = key;
        child.Direction = direction;
        child.Threshold = threshold;
        return child;
    }

    /// <summary>Gives the existing children their keys, in order, and the stick's threshold again.</summary>
    internal static void Reapply(StickChildInput[] children, string[] keys, float threshold)
    {
        for (int i = 0; i < children.Length && i < keys.Length; i++)
        {
            if (children[i] == null) continue;
            children[i].InputKey = keys[i];
            children[i].Threshold = threshold;
        }
    }

    internal static void Feed(StickChildInput[] children, Vector2 input)
    {
        foreach (var child in children)
            if (child != null) child.UpdateValue(input);
    }

    protected override void OnHeld(Vector2 input) => UpdateChildren(input);

    /// <summary>Lets go: the children post their zero values with <see cref="InputState.Input"/>.</summary>
    protected override void OnLetGo() => UpdateChildren(Vector2.Zero);
}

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

    protected static T CreateChild<T>(Transform parent, string key) where T : InputBase, new()
    {
        var go = new GameObject(key);
        go.Transform.SetParent(parent, true);
        var child = go.AddComponent<T>();
        child.InputKey = key;
        return child;
    }

    protected override void OnHeld(Vector2 input) => UpdateChildren(input);

    /// <summary>Lets go: the children post their zero values with <see cref="InputState.Input"/>.</summary>
    protected override void OnLetGo() => UpdateChildren(Vector2.Zero);
}

using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Players;

/// <summary>
/// Stretches an arm from a fixed shoulder to wherever the hand is posed, straight as the menus
/// draw it, so a raised hand or a thumbs-up reads as the monkey's own arm from the other seats. A hand that is hidden or has
/// gone far from the body (the Blind player's hand out over the bomb) takes no arm with it.
/// </summary>
public sealed class Forearm : Behaviour
{
    const float MaxReach = 0.55f;
    static readonly Vector3 Wrist = new(0, 0, -0.035f);

    public Transform? Body;
    public Transform? Hand;
    public Vector3 Shoulder;
    public MeshRenderer? Renderer;

    protected override void LateUpdate()
    {
        if (Body == null || Hand == null || Renderer == null) return;
        var from = Body.TransformPoint(Shoulder);
        var to = Hand.TransformPoint(Wrist);
        var along = to - from;
        float length = along.Length();
        bool shown = Hand.GameObject.ActiveInHierarchy && length > 1e-3f && length < MaxReach;
        Renderer.Enabled = shown;
        if (!shown) return;
        Transform.Position = (from + to) / 2f;
        Transform.Rotation = Quaternion.FromToRotation(Vector3.UnitY, along / length);
        Transform.LocalScale = new Vector3(1f, length, 1f);
    }
}

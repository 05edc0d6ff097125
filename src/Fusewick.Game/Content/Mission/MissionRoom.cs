using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>
/// The Mission scene: the minivan's inside with the three roles' seats, the table the bomb is put
/// on and the one the manual waits on, the explosion, and a fixed camera on the bomb.
/// </summary>
public static class MissionRoom
{
    public static readonly Vector3 BombPosition = new(2.85f, 0.6f, -0.43f);

    public static void Build(Scene scene)
    {
        var room = new GameObject("Minivan");
        var t = room.Transform;
        VanInterior.Build(t);
        foreach (var (name, role) in new[] { ("Blind Seat", Player.PlayerRole.BLIND), ("Deaf Seat", Player.PlayerRole.DEAF), ("Mute Seat", Player.PlayerRole.MUTE) })
            VanInterior.Seat(name, t, MissionHandler.RoleGetPosition(role), MissionHandler.RoleGetRotation(role));

        VanInterior.Table("Table", t, BombPosition, new Vector3(1.0f, 0.05f, 0.8f));
        VanInterior.Table("Book Table", t, ManualBook.ManualBookTemplate.RestingFootprintCentre, new Vector3(0.7f, 0.05f, 0.6f));

        BuildExplosion(BombPosition + new Vector3(0, 0.1f, 0));
        BuildCamera();
        Fusewick.Content.Players.BraillePopup.Build();
    }

    /// <summary>A fireball that waits at no size, swells from the bomb when "Explode" fires, and settles away.</summary>
    static void BuildExplosion(Vector3 position)
    {
        var go = new GameObject("Explosion");
        go.Transform.Position = position;
        var fireball = Parts.Sphere("Fireball", go.Transform, Vector3.Zero, 0.5f, Parts.Unlit(new Color(1f, 0.55f, 0.1f)));
        Parts.Sphere("Core", fireball.Transform, Vector3.Zero, 0.35f, Parts.Unlit(new Color(1f, 0.92f, 0.5f)));
        fireball.Transform.LocalScale = Vector3.Zero;
        // In the white overlay too, so the Blind player sees the blast as a white flash over its dark view.
        foreach (var r in fireball.GetComponentsInChildren<MeshRenderer>(true)) r.RenderingLayerMask |= RenderingLayers.WhiteOverlay;

        var hidden = new AnimationClip("Hidden").AddCurve(new PoseCurve("Fireball", PoseChannel.LocalScale, new Keyframe(0f, Vector3.Zero)));
        var blast = new AnimationClip("Explode").AddCurve(new PoseCurve("Fireball", PoseChannel.LocalScale,
            new Keyframe(0f, new Vector3(0.05f)),
            new Keyframe(0.25f, new Vector3(2.6f)),
            new Keyframe(0.9f, new Vector3(3.4f)),
            new Keyframe(1.4f, Vector3.Zero)));
        var controller = new AnimatorController("Explosion");
        var layer = controller.BaseLayer;
        layer.AddState("Idle", hidden).OnTrigger(Explosion.ExplodeTrigger, "Explode");
        var explode = layer.AddState("Explode", blast);
        explode.Next = "Idle";
        explode.OnTrigger(Explosion.ExplodeTrigger, "Explode");
        layer.DefaultState = "Idle";
        go.AddComponent<Animator>().Controller = controller;
        go.AddComponent<Explosion>();
    }

    /// <summary>Until the role players bring their own cameras, one looks at the bomb from the Deaf seat's side.</summary>
    static void BuildCamera()
    {
        var go = new GameObject("Mission Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        // Below the players' cameras: once the role player in control has a full-screen camera,
        // this one stays the main camera but is covered, so the renderer skips drawing it.
        camera.Depth = -1f;
        camera.NearClipPlane = 0.05f;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        go.Transform.Position = BombPosition + new Vector3(-0.55f, 0.75f, 0.55f);
        go.Transform.LookAt(BombPosition + new Vector3(0, 0.12f, 0));
    }
}

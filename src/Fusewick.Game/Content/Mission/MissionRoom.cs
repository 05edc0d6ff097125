using System.Numerics;
using Fusewick.Engine;

namespace Fusewick.Content.Mission;

/// <summary>
/// The Mission scene: the minivan's inside with three seats and the table the bomb is put on,
/// the explosion, and a fixed camera on the bomb.
/// </summary>
public static class MissionRoom
{
    public static readonly Vector3 BombPosition = new(2.85f, 0.6f, -0.43f);

    public static void Build(Scene scene)
    {
        var room = new GameObject("Minivan");
        var t = room.Transform;
        var floor = Parts.Lit(new Color(0.25f, 0.24f, 0.27f));
        var wall = Parts.Lit(new Color(0.62f, 0.6f, 0.55f));
        var seat = Parts.Lit(new Color(0.2f, 0.28f, 0.45f));
        var wood = Parts.Lit(new Color(0.45f, 0.3f, 0.18f));

        Parts.Box("Floor", t, new Vector3(3.5f, -0.05f, 0), new Vector3(7.4f, 0.1f, 3.2f), floor, collider: true);
        Parts.Box("Roof", t, new Vector3(3.5f, 2.05f, 0), new Vector3(7.4f, 0.1f, 3.2f), wall);
        Parts.Box("Left Wall", t, new Vector3(3.5f, 1f, -1.65f), new Vector3(7.4f, 2f, 0.1f), wall, collider: true);
        Parts.Box("Right Wall", t, new Vector3(3.5f, 1f, 1.65f), new Vector3(7.4f, 2f, 0.1f), wall, collider: true);
        Parts.Box("Front Wall", t, new Vector3(7.25f, 1f, 0), new Vector3(0.1f, 2f, 3.2f), wall, collider: true);
        Parts.Box("Back Door", t, new Vector3(-0.25f, 1f, 0), new Vector3(0.1f, 2f, 3.2f), wall, collider: true);
        Parts.Box("Window Left", t, new Vector3(3.5f, 1.3f, -1.59f), new Vector3(2.4f, 0.6f, 0.02f), Parts.Unlit(new Color(0.55f, 0.75f, 0.9f)));
        Parts.Box("Window Right", t, new Vector3(3.5f, 1.3f, 1.59f), new Vector3(2.4f, 0.6f, 0.02f), Parts.Unlit(new Color(0.55f, 0.75f, 0.9f)));

        Seat("Blind Seat", t, MissionHandler.RoleGetPosition(Player.PlayerRole.BLIND), seat);
        Seat("Deaf Seat", t, MissionHandler.RoleGetPosition(Player.PlayerRole.DEAF), seat);
        Seat("Mute Seat", t, MissionHandler.RoleGetPosition(Player.PlayerRole.MUTE), seat);

        var table = Parts.Node("Table", t, new Vector3(BombPosition.X, 0, BombPosition.Z));
        Parts.Box("Table Top", table.Transform, new Vector3(0, 0.575f, 0), new Vector3(1.0f, 0.05f, 0.8f), wood, collider: true);
        foreach (var (x, z) in new[] { (-0.44f, -0.34f), (0.44f, -0.34f), (-0.44f, 0.34f), (0.44f, 0.34f) })
            Parts.Box("Leg", table.Transform, new Vector3(x, 0.275f, z), new Vector3(0.05f, 0.55f, 0.05f), wood);
        var bookSpot = ManualBook.ManualBookTemplate.RestingFootprintCentre;
        var bookStand = Parts.Node("Book Table", t, new Vector3(bookSpot.X, 0, bookSpot.Z));
        Parts.Box("Book Table Top", bookStand.Transform, new Vector3(0, 0.575f, 0), new Vector3(0.7f, 0.05f, 0.6f), wood, collider: true);
        Parts.Box("Book Table Leg", bookStand.Transform, new Vector3(0, 0.275f, 0), new Vector3(0.06f, 0.55f, 0.06f), wood);

        BuildExplosion(BombPosition + new Vector3(0, 0.1f, 0));
        BuildCamera();
        Fusewick.Content.Players.BraillePopup.Build();
    }

    static void Seat(string name, Transform parent, Vector3 position, Material material)
    {
        var seat = Parts.Node(name, parent, new Vector3(position.X, 0, position.Z));
        Parts.Box("Cushion", seat.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.55f, 0.12f, 0.55f), material);
        Parts.Box("Base", seat.Transform, new Vector3(0, 0.12f, 0), new Vector3(0.5f, 0.24f, 0.5f), material);
    }

    /// <summary>A fireball that waits at no size, swells from the bomb when "Explode" fires, and settles away.</summary>
    static void BuildExplosion(Vector3 position)
    {
        var go = new GameObject("Explosion");
        go.Transform.Position = position;
        var fireball = Parts.Sphere("Fireball", go.Transform, Vector3.Zero, 0.5f, Parts.Unlit(new Color(1f, 0.55f, 0.1f)));
        Parts.Sphere("Core", fireball.Transform, Vector3.Zero, 0.35f, Parts.Unlit(new Color(1f, 0.92f, 0.5f)));
        fireball.Transform.LocalScale = Vector3.Zero;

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
        // Drawn first, so the role player in control draws over it once the players are spawned.
        camera.Depth = -1f;
        camera.NearClipPlane = 0.05f;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        go.Transform.Position = BombPosition + new Vector3(-0.55f, 0.75f, 0.55f);
        go.Transform.LookAt(BombPosition + new Vector3(0, 0.12f, 0));
    }
}

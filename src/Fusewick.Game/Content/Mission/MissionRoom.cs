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

        ExplosionTemplate.Build(BombPosition + new Vector3(0, 0.1f, 0));
        BuildCamera();
        Fusewick.Content.Players.BraillePopup.Build();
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

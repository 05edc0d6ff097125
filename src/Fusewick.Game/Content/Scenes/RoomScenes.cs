/*
 * Builds the boxes, camera and props of the menu scene, and starts off the mission scene, whose
 * room is made elsewhere. GameContent registers BuildMenu and BuildMission as the builders of
 * scenes 2 and 3, and both set the shared lighting first. BuildMenu makes the room, hangs the
 * table and camera under it, stands the props on the table, then adds the menu pages as root
 * objects of their own. Every visible box comes from Block, which gives it its own mesh and
 * material.
 */
using System.Numerics;
using Fusewick.Engine;

namespace Fusewick;

/// <summary>
/// The menu and mission scenes. Until the menu pages fill it, the menu is a small lit room with
/// a table seen from a fixed camera: 6 m wide, 5 m deep and 3 m high, its floor at y = 0.
/// </summary>
public static class RoomScenes
{
    public const string CameraName = "Main Camera";
    public const string TableName = "Table";

    /// <summary>
    /// Width, Depth and Height measure the space inside. Wall is thickness added outside it, so the
    /// side walls' inner faces lie at x = -3 and x = 3.
    /// </summary>
    const float Width = 6f, Depth = 5f, Height = 3f, Wall = 0.1f;
    /// <summary>
    /// Height of the table's upper face above the floor, not the slab's centre; props are placed
    /// from it.
    /// </summary>
    public const float TableHeight = 0.78f;

    public static void BuildMenu(Scene scene)
    {
        RoomLighting.Apply();
        var room = BuildRoom("Menu Room", wall: new Color(0.62f, 0.55f, 0.47f, 1f), floor: new Color(0.42f, 0.3f, 0.2f, 1f));
        var table = BuildTable(room.Transform);
        // A closed manual and a lamp on the table.
        Block("Manual", table, new Vector3(0.32f, 0.05f, 0.24f), new Vector3(-0.35f, TableHeight + 0.025f, 0.05f), new Color(0.2f, 0.35f, 0.6f, 1f));
        // The parts stack: the base ends 0.04 above the table, the stem runs from 0.04 to 0.44,
        // and the shade from 0.41 to 0.55, hiding the stem's end.
        Block("Lamp Base", table, new Vector3(0.16f, 0.04f, 0.16f), new Vector3(0.5f, TableHeight + 0.02f, 0.2f), new Color(0.15f, 0.15f, 0.15f, 1f));
        Block("Lamp Stem", table, new Vector3(0.03f, 0.4f, 0.03f), new Vector3(0.5f, TableHeight + 0.24f, 0.2f), new Color(0.15f, 0.15f, 0.15f, 1f));
        var shade = Block("Lamp Shade", table, new Vector3(0.22f, 0.14f, 0.22f), new Vector3(0.5f, TableHeight + 0.48f, 0.2f), new Color(0.95f, 0.85f, 0.55f, 1f));
        Glow(shade, new Color(0.45f, 0.38f, 0.2f, 1f));
        BuildCamera(room.Transform);
        MenuPanels.Build();
    }

    /// <summary>The mission's own room (the minivan) is built with the mission content.</summary>
    public static void BuildMission(Scene scene)
    {
        RoomLighting.Apply();
        Content.Mission.MissionRoom.Build(scene);
        // GameContent.Register has already installed the pipeline and registered the wheel; only
        // their objects for this scene are made here.
        Graphics.BlindVisionPipeline.BuildSceneObjects();
        EmoteWheelTemplate.BuildSceneObject();
    }

    static GameObject BuildRoom(string name, Color wall, Color floor)
    {
        var room = new GameObject(name);
        Block("Floor", room.Transform, new Vector3(Width, Wall, Depth), new Vector3(0, -Wall / 2, 0), floor);
        Block("Ceiling", room.Transform, new Vector3(Width, Wall, Depth), new Vector3(0, Height + Wall / 2, 0), Shade(wall, 1.1f));
        Block("Back Wall", room.Transform, new Vector3(Width, Height, Wall), new Vector3(0, Height / 2, Depth / 2 + Wall / 2), wall);
        Block("Front Wall", room.Transform, new Vector3(Width, Height, Wall), new Vector3(0, Height / 2, -Depth / 2 - Wall / 2), wall);
        Block("Left Wall", room.Transform, new Vector3(Wall, Height, Depth), new Vector3(-Width / 2 - Wall / 2, Height / 2, 0), Shade(wall, 0.9f));
        Block("Right Wall", room.Transform, new Vector3(Wall, Height, Depth), new Vector3(Width / 2 + Wall / 2, Height / 2, 0), Shade(wall, 0.9f));
        // Its back touches the back wall's inner face at z = 2.5 and it stands 0.03 into the room.
        Block("Skirting", room.Transform, new Vector3(Width, 0.12f, 0.03f), new Vector3(0, 0.06f, Depth / 2 - 0.015f), Shade(floor, 0.7f));
        return room;
    }

    /// <summary>
    /// The returned transform sits at the room's origin on the floor, so anything placed under it
    /// must add TableHeight itself.
    /// </summary>
    static Transform BuildTable(Transform room)
    {
        var table = new GameObject(TableName);
        table.Transform.SetParent(room, false);
        var wood = new Color(0.55f, 0.36f, 0.2f, 1f);
        const float top = 0.06f, w = 1.6f, d = 0.9f;
        Block("Table Top", table.Transform, new Vector3(w, top, d), new Vector3(0, TableHeight - top / 2, 0), wood);
        // Each leg's centre is 0.08 in from the edges, at x = ±0.72 and z = ±0.37. Legs are 0.72
        // tall, reaching from the floor to the underside of the top.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Block("Table Leg", table.Transform, new Vector3(0.07f, TableHeight - top, 0.07f),
                new Vector3(x * (w / 2 - 0.08f), (TableHeight - top) / 2, z * (d / 2 - 0.08f)), Shade(wood, 0.8f));
        return table.Transform;
    }

    static void BuildCamera(Transform room)
    {
        var go = new GameObject(CameraName) { Tag = Camera.MainCameraTag };
        go.Transform.SetParent(room, false);
        // Stands at z = -1.9, 0.6 inside the front wall. Tipped 22 degrees down, the middle of the
        // view crosses table height near z = 0.25, on the table top.
        go.Transform.LocalPosition = new Vector3(0f, 1.65f, -Depth / 2 + 0.6f);
        go.Transform.LocalEulerAngles = new Vector3(22f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 50f;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.07f, 1f);
    }

    /// <summary>
    /// The position is the box's centre in the parent's space. The size goes into the mesh, leaving
    /// the transform's scale alone.
    /// </summary>
    static Transform Block(string name, Transform parent, Vector3 size, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Cube(size, name);
        renderer.SharedMaterial = Paint(color);
        return go.Transform;
    }

    /// <summary>
    /// Expects a transform made by Block, since it relies on a renderer with a material. Only this
    /// block lights up, because Paint makes a new material per call.
    /// </summary>
    static void Glow(Transform block, Color emission)
    {
        var material = block.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.SetColor(ShaderNames.EmissionColor, emission);
        material.EnableKeyword(ShaderNames.EmissionKeyword);
    }

    static Material Paint(Color color)
    {
        var shader = Shader.Find(Shader.StandardName) ?? throw new InvalidOperationException("The standard shader is not registered");
        return new Material(shader) { Color = color };
    }

    /// <summary>
    /// Scales the colour channels, capped at 1, and keeps alpha: 0.62 at 1.1 gives 0.682.
    /// </summary>
    static Color Shade(Color c, float f) => new(Math.Min(1f, c.R * f), Math.Min(1f, c.G * f), Math.Min(1f, c.B * f), c.A);
}

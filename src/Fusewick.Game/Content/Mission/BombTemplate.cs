/*
 * Builds the bomb's object tree in code and returns its root. Build puts the network object, sound
 * source and Bomb component on the root, hangs the case, sockets, focus pose and screen document
 * beneath it, and hands Bomb its references as those parts are made. The layout constants are in
 * metres-like scene units and depend on one another, so resizing the case, screen or sockets means
 * checking the rest. The sockets get only a plate here, no module.
 */
using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;

namespace Fusewick.Content.Mission;

/// <summary>
/// The bomb: a case with a lid, four module sockets on top, the screen beside them and the pose the
/// Blind player's camera takes when focusing.
/// </summary>
public static class BombTemplate
{
    public const string Path = "Bomb";

    /// <summary>
    /// The box stands on the bomb's origin, so its top is at y = 0.14 and the 0.01 cover brings the
    /// lid to 0.15.
    /// </summary>
    public static readonly Vector3 CaseSize = new(0.62f, 0.14f, 0.46f);
    /// <summary>
    /// The screen fills the lid between its near edge and the sockets: seen from the Deaf player's
    /// seat it lies nearly flat, and smaller its digits were too short to read.
    /// </summary>
    static readonly Vector2 ScreenSize = new(0.15f, 0.3f);
    /// <summary>
    /// With a width of 0.15 the screen spans x = -0.29 to -0.14; its 0.012 bezel ends at -0.128,
    /// just short of the first socket plates at -0.12.
    /// </summary>
    const float ScreenX = -0.215f;
    /// <summary>
    /// Positions are in the bomb's frame. Plates are 0.2 square, so centres 0.22 apart leave a gap
    /// of 0.02.
    /// </summary>
    [ProcessWide("a constant layout table")]
    static readonly Vector3[] SocketPositions =
    [
        new(-0.02f, 0.16f, -0.11f),
        new(-0.02f, 0.16f, 0.11f),
        new(0.2f, 0.16f, -0.11f),
        new(0.2f, 0.16f, 0.11f),
    ];

    const string ScreenMarkup =
        """
        <ui:Vellum>
          <ui:VisualElement name="Container">
            <ui:Label name="Timer" text="01:30" />
            <ui:Label name="Mistakes" />
          </ui:VisualElement>
          <ui:VisualElement name="Flash" />
        </ui:Vellum>
        """;

    public static GameObject Build(ResourceRegistry resources)
    {
        var root = GameObject.CreateTemplate(Path);
        root.AddComponent<NetworkObject>();
        var audio = root.AddComponent<NetworkAudioSource>();
        audio.SoundList = resources.Load<SoundList>(AudioResources.BombSounds);
        var bomb = root.AddComponent<Bomb>();
        bomb.NetworkedAudio = audio;
        var t = root.Transform;

        var shell = Parts.Lit(new Color(0.18f, 0.2f, 0.17f));
        var trim = Parts.Lit(new Color(0.55f, 0.45f, 0.12f));
        Fusewick.Content.Models.ContactShadow.Add(t, Vector3.Zero, new Vector2(CaseSize.X + 0.14f, CaseSize.Z + 0.14f), 0.6f);
        var caseObject = Parts.Box("Case", t, new Vector3(0, CaseSize.Y / 2f, 0), CaseSize, shell, collider: true);
        var cover = Parts.Box("Up Cover", caseObject.Transform, new Vector3(0, CaseSize.Y / 2f + 0.005f, 0), new Vector3(CaseSize.X - 0.02f, 0.01f, CaseSize.Z - 0.02f), trim, collider: true);
        Parts.Box("Handle", caseObject.Transform, new Vector3(0, 0, -CaseSize.Z / 2f - 0.015f), new Vector3(0.2f, 0.03f, 0.03f), shell, collider: true);

        // The offset is from the cover's centre at y = 0.145, putting the screen at 0.153, between
        // the lid at 0.15 and the bezel's top at 0.155.
        var screen = BombScreenMesh.Build(cover.Transform, new Vector3(ScreenX, 0.008f, 0), ScreenSize, Parts.Unlit(new Color(0.18f, 0.86f, 0.2f)));
        screen.Transform.SetSiblingIndex(0);
        // This takes the bomb's frame, not the cover's; ScreenX fits both because case and cover
        // are centred on the root in x and z.
        BombCaseDetail.Build(t, CaseSize, new Vector3(ScreenX, CaseSize.Y + 0.01f, 0), ScreenSize);
        BombScreenShader.Register(ShaderLibrary.Current);

        var sockets = Parts.Node("Sockets", t, Vector3.Zero);
        // Table order sets the names: index 0 becomes "Socket 1".
        for (int i = 0; i < SocketPositions.Length; i++)
        {
            var socket = Parts.Node("Socket " + (i + 1), sockets.Transform, SocketPositions[i]);
            Parts.Box("Socket Plate", socket.Transform, new Vector3(0, -0.004f, 0), new Vector3(0.2f, 0.004f, 0.2f), Parts.Lit(new Color(0.1f, 0.1f, 0.1f)));
        }
        bomb.SocketsContainer = sockets.Transform;

        // The pose sits 0.6 above the lid, pitched a quarter turn to face it.
        var focus = Parts.Node("Focus Camera", t, new Vector3(0.05f, 0.75f, 0));
        focus.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        bomb.FocusableCamera = focus.Transform;

        var screenObject = Parts.Node("Bomb Screen", t, Vector3.Zero);
        var document = screenObject.AddComponent<UIDocument>();
        document.SourceTemplate = UiTemplate.Parse(ScreenMarkup, "BombScreen");
        document.PanelSettings = new PanelSettings { Name = "Bomb Screen Panel" };
        bomb.Screen = screenObject.AddComponent<BombScreen>();
        return root;
    }
}

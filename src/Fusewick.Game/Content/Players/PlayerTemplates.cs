using System.Numerics;
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Audio;
using Fusewick.Engine.Net;
using Fusewick.Engine.UI;
using Fusewick.Engine.Voice;

namespace Fusewick.Content.Players;

/// <summary>
/// The three role players, built in code: a seated monkey (body, and a head with the face and its role's mark), its camera at
/// the eyes, its hands with idle and emote states, the HUD child and the voice component.
/// </summary>
public static class PlayerTemplates
{
    public const string DeafPlayerPath = "Deaf Player";
    public const string MutePlayerPath = "Mute Player";
    public const string BlindPlayerPath = "Blind Player";
    public const float EyeHeight = 0.66f;

    // The menus paint the three monkeys in one fur; their marks tell them apart.
    static readonly Color Fur = Fusewick.UI.Art.Palette.Fur;

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(DeafPlayerPath, () => Build(DeafPlayerPath, PlayerRole.Deaf, Fur, resources).GameObject);
        resources.Register(MutePlayerPath, () => Build(MutePlayerPath, PlayerRole.Mute, Fur, resources).GameObject);
        resources.Register(BlindPlayerPath, () => Build(BlindPlayerPath, PlayerRole.Blind, Fur, resources).GameObject);
    }

    public static PlayerController Build(string name, PlayerRole role, Color fur, ResourceRegistry resources)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<NetworkObject>();
        var t = root.Transform;
        // The seat's cushion is a little below the player's origin: the body reaches down onto it.
        var body = new GameObject("Body", t);
        body.Transform.LocalPosition = MonkeyModel.BodyOffset;
        MonkeyModel.Body(body);
        var head = new GameObject("Head", t);
        head.Transform.LocalPosition = new Vector3(0, 0.64f, 0);
        MonkeyModel.Head(head, role);

        var cameraObject = new GameObject("Camera", t) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalPosition = new Vector3(0, EyeHeight, 0.06f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = PlayerController.NormalFieldOfView;
        camera.NearClipPlane = 0.02f;
        camera.FarClipPlane = 50f;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.12f);
        cameraObject.AddComponent<AudioListener>();

        // The controller finds its camera and listener at creation, so the rig exists before it.
        var controller = root.AddComponent<PlayerController>();
        controller.PlayerRole = role;
        controller.BodyTransform = body.Transform;
        controller.HeadTransform = head.Transform;
        controller.CameraTransform = cameraObject.Transform;
        root.AddComponent<PlayerInteractionController>();

        var hud = BuildHud(t, resources);
        controller.HUD = hud.Transform;
        BuildVoice(t, resources);

        switch (role)
        {
            case PlayerRole.Deaf:
                Hands.Resting(t, fur);
                root.AddComponent<PlayerDeaf>();
                break;
            case PlayerRole.Mute:
                var mute = root.AddComponent<PlayerMute>();
                Hands.Emoting(t, fur, mute);
                break;
            default:
                var blind = root.AddComponent<PlayerBlind>();
                Hands.Blind(t, cameraObject.Transform, fur, blind);
                break;
        }
        return controller;
    }

    // The player's voice: the microphone input and its gate's component, the relay through the host,
    // and playback of what this player says on the other peers, from the mouth.
    static void BuildVoice(Transform parent, ResourceRegistry resources)
    {
        var go = new GameObject("Voice", parent);
        go.Transform.LocalPosition = new Vector3(0, 0.6f, 0.1f);
        go.AddComponent<MicrophoneVoiceInput>();
        go.AddComponent<VoiceComponent>();
        var source = go.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.OutputAudioMixerGroup = VoiceGroup(resources);
        go.AddComponent<VoicePlayback>();
        go.AddComponent<VoiceNetworkProvider>();
    }

    static AudioMixerGroup? VoiceGroup(ResourceRegistry resources)
    {
        if (!resources.Exists(GameAudioMixer.ResourcePath)) return null;
        var groups = resources.Load<AudioMixer>(GameAudioMixer.ResourcePath)?.FindMatchingGroups(GameAudioMixer.VoiceGroupPath);
        return groups is { Length: > 0 } ? groups[0] : null;
    }

    static GameObject BuildHud(Transform parent, ResourceRegistry resources)
    {
        var go = new GameObject("HUD", parent);
        var document = go.AddComponent<UIDocument>();
        document.SourceTemplate = resources.Load<UiTemplate>(PlayerHUD.TemplatePath);
        document.PanelSettings = new PanelSettings { Name = "Player HUD Panel", ScaleMode = PanelScaleMode.ScaleWithScreenSize };
        document.SortingOrder = 10;
        PlayerHudTemplate.Complete(go.AddComponent<PlayerHUD>(), resources);
        return go;
    }

    internal static Material Lit(Color color) => new(Shader.Find(Shader.StandardName)!) { Color = color };

    internal static GameObject Box(string name, Transform parent, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube(size, name);
        r.SharedMaterial = material;
        return go;
    }
}

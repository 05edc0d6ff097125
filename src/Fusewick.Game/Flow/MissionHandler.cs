/*
 * Carries one mission from set-up to report. Create makes the handler from its template and Awake
 * declares the two remote calls; the spawn methods then build the book, bomb and players from the
 * prefabs on the object. SpawnBombAndModules reads the static Mission, so a level must be prepared
 * before it runs. The bomb's explode and disarm events both lead to Callback_MissionOver, which
 * sends the result through SyncReportDataRpc and then tells the game manager to finish.
 * ApplyReport stores that result in the static Report on each peer that receives it, where it
 * outlasts the handler.
 */
using System.Numerics;
using Fusewick;
using Fusewick.Engine;
using Fusewick.Engine.Net;

/// <summary>
/// The networked object of one running mission: draws the mission seed, spawns the book, the bomb
/// with its modules and the role players, hears the bomb's end and sends the report to every peer.
/// Its statics carry the chosen level and the last report between scenes.
/// </summary>
public sealed class MissionHandler : NetworkBehaviour
{
    public const string TemplatePath = "Mission Handler";
    public const string InputCanvasPath = "prefabs/InputCanvas";

    /// <summary>
    /// Both calls are unset until Awake declares them, so nothing may be sent before then.
    /// </summary>
    RemoteCall<(uint Time, ushort Mistakes, int Grade, int MissionId)> syncReportData = null!;
    RemoteCall explodeAnim = null!;

    public static MissionHandler? Handler;
    /// <summary>
    /// Zero-based campaign index; -1 stands for no campaign level, and ApplyReport then leaves
    /// unlocks and the lobby's selection alone.
    /// </summary>
    public static int MissionId = -1;
    /// <summary>
    /// After TryPrepareLevel this is the cached level data itself, so copy it before changing
    /// anything, as MissionAutostart does.
    /// </summary>
    public static MissionData Mission = new();
    public static ReportData Report = ReportData.Empty();

    public int Seed;
    public GameObject? BlindPlayerPrefab;
    public GameObject? DeafPlayerPrefab;
    public GameObject? MutePlayerPrefab;
    public GameObject? ManualPrefab;
    public GameObject? BombPrefab;
    IMissionBomb? bomb;
    /// <summary>The spawned bomb; a destroyed one counts as none.</summary>
    public IMissionBomb? Bomb => Live.OrNull(bomb);
    /// <summary>The role switcher the mission object's template carries.</summary>
    public IRoleSwitcher? singlePlayerRoleSwitcher;
    public GameObject? mobileInputCanvas;

    /// <summary>Forgets everything a previous world left behind.</summary>
    internal static void ResetStatics()
    {
        Handler = null;
        MissionId = -1;
        Mission = new MissionData();
        Report = ReportData.Empty();
    }

    /// <summary>
    /// Loads a campaign level into <see cref="Mission"/> and <see cref="MissionId"/> (0-based index).
    /// False, and nothing changed, when its level asset is missing.
    /// </summary>
    public static bool TryPrepareLevel(int levelIndex)
    {
        // Asset names count from 1: index 0 loads "Level 1". Both statics are written only after
        // the load succeeds, which keeps them a matching pair.
        var data = MissionData.Get($"Level {levelIndex + 1}");
        if (data is null) return false;
        Mission = data;
        MissionId = levelIndex;
        return true;
    }

    public static MissionHandler? Create()
    {
        // Null means either that a live handler already exists or that the template could not be
        // spawned; callers must be ready for both.
        if (Handler != null) return null;
        var handler = HandlerTemplate.Spawn<MissionHandler>(TemplatePath, "MissionHandler", "mission");
        if (handler is null) return null;
        Handler = handler;
        // The seed stays on the host; peers receive the puzzle itself.
        handler.Seed = World.Current.App.Chance.Next(0, int.MaxValue);
        DontDestroyOnLoad(handler.GameObject);
        return handler;
    }

    public static void Dispose()
    {
        // The static is cleared before the object goes, so nobody can pick up a handler that is on
        // its way out. A spawned object is despawned by the server, which destroys it too; in
        // every other case the local copy is destroyed directly.
        var handler = Handler;
        Handler = null;
        if (handler == null) return;
        var networkObject = handler.GetComponent<NetworkObject>();
        if (networkObject != null && networkObject.IsSpawned && handler.IsServer) networkObject.Despawn(true);
        else Destroy(handler.GameObject);
    }

    /// <summary>
    /// Each handler first checks that the sender is the server, so a report or explosion sent by
    /// another peer is ignored.
    /// </summary>
    protected override void Awake()
    {
        syncReportData = Declare<(uint Time, ushort Mistakes, int Grade, int MissionId)>(334256141, RpcTarget.Everyone, (r, sender) =>
        {
            if (FromServer(sender)) ApplyReport(r.Time, r.Mistakes, r.Grade, r.MissionId);
        });
        explodeAnim = Declare(3998146122, RpcTarget.Everyone, sender =>
        {
            if (!FromServer(sender)) return;
            // A destroyed explosion object becomes a real null here, which the null-conditional
            // call then skips; a scene without one plays nothing.
            Live.OrNull(FindObjectOfType<IMissionExplosion>())?.ExplodeAnimation();
        });
        Handler = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        DestroyInputCanvas();
        // Compares plain references and clears the static only if it still points here, so the
        // late destruction of an old handler cannot wipe out a newer one.
        if (ReferenceEquals(Handler, this)) Handler = null;
    }

    /// <summary>
    /// Clearing the field makes repeated calls harmless; mission end, handler destruction and
    /// canvas creation all come through here.
    /// </summary>
    void DestroyInputCanvas()
    {
        if (mobileInputCanvas != null) Destroy(mobileInputCanvas);
        mobileInputCanvas = null;
    }

    /// <summary>Several devices: plays the explosion on every peer.</summary>
    public void ExplodeAnimRpc() => explodeAnim.Send();

    public void SpawnManual()
    {
        if (ManualPrefab is null)
        {
            Log.Warning("[MissionHandler] No manual book template; the mission runs without the book.");
            return;
        }
        // Book and bomb are spawned to outlive their scene, while the players are destroyed with
        // theirs.
        SpawnNetworked(Instantiate(ManualPrefab), destroyWithScene: false);
    }

    public void SpawnBombAndModules()
    {
        if (BombPrefab is null)
        {
            Log.Error("[MissionHandler] No bomb template on the mission object.");
            return;
        }
        var copy = Instantiate(BombPrefab);
        SpawnNetworked(copy, destroyWithScene: false);
        var spawned = copy.GetComponent<IMissionBomb>();
        if (spawned is null)
        {
            Log.Error("[MissionHandler] The bomb template has no bomb component.");
            return;
        }
        spawned.Spawn(Mission);
        spawned.SpawnModules(Mission);
        // The events are hooked up after Spawn and SpawnModules, so anything raised during those
        // two calls goes unheard. Until the field below is set, Callback_MissionOver finds no bomb
        // and returns.
        spawned.OnExplode += () => Callback_MissionOver(true);
        spawned.OnDisarm += () => Callback_MissionOver(false);
        bomb = spawned;
    }

    /// <summary>
    /// On one device the host spawns a body for every seat and hands them to the role switcher;
    /// otherwise each lobby record gets the body of its role, owned by that peer.
    /// </summary>
    public void SpawnPlayers()
    {
        if (SinglePlayerMode.Enabled && IsServer)
        {
            SinglePlayerMode.SetActivePlayer(null);
            singlePlayerRoleSwitcher ??= GetComponent<IRoleSwitcher>();
            if (singlePlayerRoleSwitcher is null)
            {
                Log.Error("[MissionHandler] The mission template has no role switcher; the players are not spawned.");
                return;
            }
            singlePlayerRoleSwitcher.ClearPlayers();
            foreach (var seat in PlayerRoles.OneDeviceOrder)
            {
                // The gameplay and lobby role enums are ordered differently, so a seat must be
                // converted, not cast by number.
                var role = seat.ToLobby();
                var template = RoleGetPrefab(role);
                if (template is null)
                {
                    Log.Warning($"[MissionHandler] No player template for {role}.");
                    continue;
                }
                var copy = Instantiate(template, RoleGetPosition(role), RoleGetRotation(role));
                var networkObject = copy.GetComponent<NetworkObject>();
                if (networkObject != null)
                {
                    // One device means one client, so only the Deaf body becomes its player
                    // object; the others are plain networked objects.
                    if (role == Player.PlayerRole.DEAF) networkObject.SpawnAsPlayerObject(NetworkManager!.LocalClientId, destroyWithScene: true);
                    else networkObject.Spawn(destroyWithScene: true);
                }
                singlePlayerRoleSwitcher.Register(copy);
            }
            // Runs after the loop, when every body that could be made is registered.
            singlePlayerRoleSwitcher.ActivateDefault();
            CreateInputCanvas();
            return;
        }

        var lobby = LobbyHandler.Handler;
        if (lobby == null) return;
        foreach (var record in lobby.Players)
        {
            var template = RoleGetPrefab(record.role);
            if (template is null) continue;
            var copy = Instantiate(template, RoleGetPosition(record.role), RoleGetRotation(record.role));
            copy.GetComponent<NetworkObject>()?.SpawnAsPlayerObject(record.networkId, destroyWithScene: true);
        }
    }

    void CreateInputCanvas()
    {
        // Removes an earlier overlay first, so two never lie on top of each other.
        DestroyInputCanvas();
        var template = Resources.Load<GameObject>(InputCanvasPath);
        if (template is null)
        {
            Log.Warning("[MissionHandler] Resources/prefabs/InputCanvas was not found.");
            return;
        }
        // The overlay's template carries its controls, which find the role switcher themselves.
        mobileInputCanvas = Instantiate(template);
    }

    static void SpawnNetworked(GameObject copy, bool destroyWithScene)
    {
        var networkObject = copy.GetComponent<NetworkObject>();
        if (networkObject != null) networkObject.Spawn(destroyWithScene);
        else Log.Warning($"[MissionHandler] \"{copy.Name}\" has no networked object; it stays local.");
    }

    public GameObject? RoleGetPrefab(Player.PlayerRole role) => role switch
    {
        Player.PlayerRole.BLIND => BlindPlayerPrefab,
        Player.PlayerRole.DEAF => DeafPlayerPrefab,
        Player.PlayerRole.MUTE => MutePlayerPrefab,
        _ => null,
    };

    public static Vector3 RoleGetPosition(Player.PlayerRole role) => role switch
    {
        Player.PlayerRole.BLIND => new Vector3(1.422f, 0.62f, -0.322f),
        Player.PlayerRole.DEAF => new Vector3(2.6549437f, 0.63f, 1.2392887f),
        Player.PlayerRole.MUTE => new Vector3(5.872f, 0.59899807f, -0.16200033f),
        _ => Vector3.Zero,
    };

    public static Quaternion RoleGetRotation(Player.PlayerRole role) => role switch
    {
        Player.PlayerRole.BLIND => Yaw(90f),
        Player.PlayerRole.DEAF => Yaw(-215f),
        Player.PlayerRole.MUTE => Yaw(-90f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Turns degrees into radians for a rotation about the vertical axis: 90 becomes about 1.571,
    /// and -215 faces the same way as 145.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    void Callback_MissionOver(bool exploded)
    {
        // A bomb that is missing or destroyed ends the method here, with no report sent and no
        // finish.
        if (Bomb is not { } ended) return;
        uint elapsed = ended.ElapsedSeconds;
        // Mistakes are the health lost: a mission that starts with 3 and ends with 1 reports 2.
        // The cast is unchecked, so an out-of-range difference wraps instead of throwing.
        ushort mistakes = unchecked((ushort)(Mission.Health - ended.Health));
        // Zero is the success value, and ApplyReport unlocks a level only on zero.
        int grade = exploded ? 1 : 0;
        int missionId = MissionId;
        // Sent to every peer; on the single device this applies the report here at once.
        SyncReportDataRpc(elapsed, mistakes, grade, missionId);
        Log.Info("[MissionHandler] Mission is over. " + Report);
        DestroyInputCanvas();
        var gm = GameManager.Singleton;
        if (gm != null) gm.FinishMission();
    }

    public void SyncReportDataRpc(uint elapsed, ushort mistakes, int grade, int missionId) => syncReportData.Send((elapsed, mistakes, grade, missionId));

    void ApplyReport(uint timeElapsed, ushort mistakesDone, int gradeNumerical, int missionId)
    {
        Report = new ReportData(timeElapsed, mistakesDone, gradeNumerical, missionId);
        // Each receiving peer unlocks in its own data: disarming mission 2 calls UnlockLevel(3),
        // while an explosion unlocks nothing.
        if (gradeNumerical == 0 && missionId != -1) DataManager.UnlockLevel(missionId + 1);
        // Only the server writes the shared selection, which points the lobby back at the level
        // just played, won or lost.
        if (IsServer && missionId >= 0 && LobbyHandler.Handler != null) LobbyHandler.Handler.SelectedLevelIndex.Value = missionId;
    }
}

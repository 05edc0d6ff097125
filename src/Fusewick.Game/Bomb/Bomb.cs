/*
 * Ties a BombCore, which holds health, time and end state, to the screen, the modules and the
 * other peers. Spawn arms the core and makes the generator, so it must run before SpawnModules,
 * which places the modules and hooks their callbacks. From then on the modules report back: a
 * mistake takes health and a disarm shortens ActiveModules, and no health or no modules left leads
 * to Terminate. The Show methods change this peer's screen and then send; the remote handlers use
 * the Apply methods, which only draw. In single player, focusing switches the case colliders off
 * until unfocus.
 */
using System.Collections;
using System.Numerics;
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// The mission's bomb: armed from the level's data, places the modules on its sockets, counts down
/// while the game is in the Mission state, takes a health point per mistake and ends the mission once.
/// </summary>
public sealed partial class Bomb : NetworkBehaviour, IFocusable, IMissionBomb
{
    public const string CountdownLogPrefix = "[BombCountdown]";
    public const string RadarLogPrefix = "[RadarReward]";

    RemoteCall<int> timerCall = null!;
    RemoteCall<(int Total, int Made)> healthCall = null!;
    RemoteCall damageCall = null!;
    RemoteCall<bool> syncState = null!;

    static readonly Vector3 TablePosition = new(2.85f, 0.6f, -0.43f);
    static readonly Vector3 TableEulerAngles = new(0f, 102.5f, 0f);
    static readonly Vector3 ModuleEulerAngles = new(0f, -90f, 0f);

    public NetworkAudioSource? NetworkedAudio;
    public event Action? OnExplode;
    public event Action? OnDisarm;
    public event Action<int>? OnDamage;
    public event Action<int>? OnTick;
    public BombScreen? Screen;
    public Transform? SocketsContainer;
    public Transform? FocusableCamera;
    /// <summary>
    /// Null until the first single-player focus looks for the case; empty when there is none.
    /// </summary>
    Collider[]? blindFocusCaseColliders;
    bool[]? blindFocusCaseColliderOriginalEnabled;
    bool blindFocusCaseCollidersSuppressed;
    /// <summary>
    /// The modules still to be disarmed; removing the last one ends the mission as a disarm.
    /// </summary>
    public List<BombModule> ActiveModules = new();
    /// <summary>
    /// Null until Spawn; the order of draws from it decides the layout, so an extra draw changes
    /// what follows.
    /// </summary>
    public SeededRandom? Random;
    Routine? countdownCoroutine;
    Routine? countdownStartCoroutine;
    bool countdownStarted;
    bool countdownStartScheduled;
    string? lastCountdownBlockReason;
    GameManager? subscribedManager;

    // Copies made from the template must not share the template's state.
    [CopiedPerInstance] BombCore core = new();

    public bool Active => core.Active;
    public ushort Health => core.Health;
    public ushort MaxHealth => core.MaxHealth;
    public uint Timer => core.Timer;
    public uint ElapsedSeconds => core.ElapsedSeconds;
    /// <summary>How the bomb ended, or None while it runs.</summary>
    public BombEnd End => core.End;

    protected override void Awake()
    {
        // The handler calls ApplyTimer and not ShowTimer, which would send the value on again;
        // messages that FromServer turns down are dropped.
        timerCall = Declare<int>(1728073638, RpcTarget.Everyone, (timer, sender) =>
        {
            if (FromServer(sender)) ApplyTimer(timer);
        });
        healthCall = Declare<(int Total, int Made)>(124456928, RpcTarget.Everyone, (h, sender) =>
        {
            if (FromServer(sender)) ApplyHealth(h.Total, h.Made);
        });
        damageCall = Declare(1956839084, RpcTarget.Everyone, sender =>
        {
            if (FromServer(sender)) ApplyDamageFlash();
        });
        syncState = Declare<bool>(2067822956, RpcTarget.NotServer, (state, sender) =>
        {
            // Written straight to the core, since SetActive would send a message of its own.
            if (FromServer(sender)) core.Active = state;
        });

        NetworkedAudio = GetComponent<NetworkAudioSource>();
        var manager = GameManager.Singleton;
        if (manager != null)
        {
            subscribedManager = manager;
            manager.OnStateChanged += Callback_GameStateChanged;
        }
        CountdownLog($"Created single={SinglePlayerMode.Enabled} screen={ScreenName} {StateText()} {NetworkText()}");
    }

    protected override void Start()
    {
        Transform.Position = TablePosition;
        Transform.EulerAngles = TableEulerAngles;
    }

    public override void OnNetworkSpawn()
    {
        CountdownLog($"OnNetworkSpawn canDrive={Bool(CanDriveCountdown())} active={Bool(Active)} timer={Timer} {StateText()} {NetworkText()}");
        // A client goes no further: its active state comes through syncState.
        if (!CanDriveCountdown()) return;
        SetActive(true);
        ScheduleCountdownStart();
    }

    bool CanDriveCountdown() => SinglePlayerMode.Enabled || IsServer;

    bool ShouldSendRpc()
    {
        // Single player sends nothing, even when a network manager is listening.
        if (SinglePlayerMode.Enabled) return false;
        var m = NetworkManager;
        return m is not null && m.IsListening;
    }

    void SetActive(bool active)
    {
        core.Active = active;
        if (ShouldSendRpc()) SyncStateRpc(active);
    }

    public void SyncActiveState(bool active) => SetActive(active);

    /// <summary>Arms the bomb from a level: health, timer and the generator seeded with the mission seed.</summary>
    public void Spawn(MissionData data)
    {
        bool activeBefore = Active;
        core.Arm(data.Health, data.Length);
        var seed = MissionHandler.Handler != null ? MissionHandler.Handler.Seed : 0;
        Random = new SeededRandom(seed);
        countdownStarted = false;
        lastCountdownBlockReason = null;
        CountdownLog($"Spawn length={data.Length} health={data.Health} canDrive={Bool(CanDriveCountdown())} activeBefore={Bool(activeBefore)} {StateText()} {NetworkText()}");
        if (CanDriveCountdown()) SetActive(true);
        ShowTimer((int)Timer);
        ShowHealth(MaxHealth, 0);
        ScheduleCountdownStart();
    }

    /// <summary>Copies the level's modules onto random sockets: three draws per module (socket, template, seed).</summary>
    public void SpawnModules(MissionData data)
    {
        if (Random is null)
        {
            Log.Error("[Bomb] SpawnModules before Spawn: the bomb has no generator.");
            return;
        }
        var sockets = SocketsContainer != null ? SocketsContainer.GetAllChildren() : new List<Transform>();
        // A copy to draw from: a used template is removed, so each entry of data.Modules is placed
        // at most once, and one listed twice can appear twice.
        var templates = new List<GameObject>(data.Modules);
        foreach (var _ in data.Modules)
        {
            if (sockets.Count == 0)
            {
                Log.Warning($"[Bomb] More modules than sockets: {data.Modules.Length} modules; the rest are left out.");
                break;
            }
            var socket = sockets.PickRandom(Random);
            sockets.Remove(socket);
            var template = templates.PickRandom(Random);
            templates.Remove(template);

            var copy = Instantiate(template);
            copy.Transform.Position = socket.Position;
            copy.Transform.EulerAngles = ModuleEulerAngles;
            var module = copy.GetComponent<BombModule>();
            // Drawn before the component check, so a template without a module still uses its
            // three draws and those after it keep their values. Its socket stays used too.
            int moduleSeed = Random.Next();
            if (module is null)
            {
                Log.Warning($"[Bomb] Module template \"{template.Name}\" has no module component.");
                Destroy(copy);
                continue;
            }
            module.moduleSeed = moduleSeed;
            foreach (var r in copy.GetComponentsInChildren<MeshRenderer>(true)) r.RenderingLayerMask |= RenderingLayers.Detail;
            // Callbacks, seed and Bomb are set before the network spawn, so code that runs on
            // spawning already finds them.
            module.OnModuleDamage += Callback_ModuleDamaged;
            module.OnModuleDisarm += Callback_ModuleDisarmed;
            module.Bomb = this;
            var networkObject = copy.GetComponent<NetworkObject>();
            if (networkObject != null)
            {
                networkObject.Spawn(destroyWithScene: false);
                // Parenting follows the network spawn; when it is refused, the transform is
                // attached directly, so the copy still ends up under the bomb.
                if (!networkObject.TrySetParent(Transform, true)) copy.Transform.SetParent(Transform, true);
            }
            else copy.Transform.SetParent(Transform, true);
            // Counted only once it has a module component and its callbacks: an entry that can
            // never report a disarm would keep the list from emptying.
            ActiveModules.Add(module);
        }
    }

    /// <summary>Stops the bomb without an end event (the mission is being cleaned up).</summary>
    public void SilentTerminate()
    {
        CancelRadarHint();
        // Bypasses Terminate, so neither TryEnd nor a closing sound runs, but peers are still told
        // the bomb is inactive when a network is listening.
        SetActive(false);
    }

    void Callback_ModuleDamaged(BombModule module)
    {
        Log.Info("[Bomb] A mistakes has been made!");
        // A report that arrives after the end, or with no health left, must not wrap or end twice.
        if (!core.TryTakeDamage())
        {
            Log.Warning($"[Bomb] Mistake ignored end={End} health={Health}");
            return;
        }
        // Listeners get the health left, the bar the mistakes made: the first mistake of 3 gives 2
        // and 1.
        OnDamage?.Invoke(Health);
        ShowHealth(MaxHealth, MaxHealth - Health);
        ApplyDamageFlash();
        if (ShouldSendRpc()) DamageRpc();
        // Checked last, so the final mistake is shown and sent before the explosion event.
        if (Health == 0) Terminate(true);
    }

    void Callback_ModuleDisarmed(BombModule module)
    {
        Log.Info("[Bomb] A module got disarmed!");
        // A module already removed is ignored, so a repeated disarm cannot end the mission again.
        if (!ActiveModules.Remove(module)) return;
        if (ActiveModules.Count == 0) Terminate(false);
    }

    void Terminate(bool exploded)
    {
        // When the core refuses the end, no message, event or sound follows, which is what limits
        // the bomb to one ending.
        if (!core.TryEnd(exploded)) return;
        if (ShouldSendRpc()) SyncStateRpc(false);
        if (exploded) OnExplode?.Invoke();
        else OnDisarm?.Invoke();
        if (exploded)
        {
            // The emitter's list must hold "Explosion" and "Defuse"; for a missing key
            // PlayNetworked logs an error and plays nothing.
            NetworkedAudio?.PlayNetworked("Explosion");
            Log.Info("[Bomb] Play explosion sound!");
        }
        else NetworkedAudio?.PlayNetworked("Defuse");
    }

    void ShowTimer(int timer)
    {
        ApplyTimer(timer);
        if (ShouldSendRpc()) TimerRpc(timer);
    }

    void ShowHealth(int total, int made)
    {
        ApplyHealth(total, made);
        if (ShouldSendRpc()) HealthRpc(total, made);
    }

    /// <summary>
    /// These four send without a check of their own, so a caller asks ShouldSendRpc first, as
    /// ShowTimer does.
    /// </summary>
    public void SyncStateRpc(bool active) => syncState.Send(active);
    public void DamageRpc() => damageCall.Send();
    public void TimerRpc(int timer) => timerCall.Send(timer);
    public void HealthRpc(int total, int made) => healthCall.Send((total, made));

    void ApplyTimer(int timer)
    {
        if (Screen != null) Screen.UpdateTimerLabel(timer);
        else CountdownLog($"Screen timer skipped screen=null timer={timer}");
    }

    void ApplyHealth(int total, int made)
    {
        if (Screen != null) Screen.UpdateHealthBar(total, made);
    }

    void ApplyDamageFlash()
    {
        if (Screen != null) Screen.FlashDamage();
    }

    public bool CanFocus(PlayerRole role) => role == PlayerRole.Blind;
    public Vector3 FocusedPosition() => FocusableCamera != null ? FocusableCamera.Position : Transform.Position;
    public Vector3 FocusedEulerAngles() => FocusableCamera != null ? FocusableCamera.EulerAngles : Transform.EulerAngles;

    public void OnFocus()
    {
        // A second focus must not record again: the colliders are off by then, and false would be
        // saved as their original state.
        if (!SinglePlayerMode.Enabled || blindFocusCaseCollidersSuppressed) return;
        if (blindFocusCaseColliders is null)
        {
            var caseTransform = Transform.Find("Case");
            if (caseTransform is null)
            {
                Log.Warning("[BombBlindFocus] Could not find Case for blind focus collider suppression.");
                // An empty array marks the search as done, so neither it nor the warning is
                // repeated.
                blindFocusCaseColliders = [];
            }
            else blindFocusCaseColliders = caseTransform.GameObject.GetComponentsInChildren<Collider>(true);
        }
        blindFocusCaseCollidersSuppressed = true;
        blindFocusCaseColliderOriginalEnabled = new bool[blindFocusCaseColliders.Length];
        for (int i = 0; i < blindFocusCaseColliders.Length; i++)
        {
            var c = blindFocusCaseColliders[i];
            if (c == null) continue;
            blindFocusCaseColliderOriginalEnabled[i] = c.Enabled;
            c.Enabled = false;
        }
    }

    public void OnUnfocus()
    {
        // Does nothing unless colliders are suppressed, which lets OnDestroy call it at any time.
        if (!blindFocusCaseCollidersSuppressed) return;
        var colliders = blindFocusCaseColliders ?? [];
        var flags = blindFocusCaseColliderOriginalEnabled ?? [];
        // Gives back the recorded state and not simply true, so a collider that was off before the
        // focus stays off.
        for (int i = 0; i < Math.Min(colliders.Length, flags.Length); i++)
            if (colliders[i] != null) colliders[i].Enabled = flags[i];
        blindFocusCaseCollidersSuppressed = false;
    }

    protected override void OnDestroy()
    {
        OnUnfocus();
        Unsubscribe();
        // Puts the original materials back before the hint material is destroyed below.
        CancelRadarHint();
        if (countdownStartCoroutine is not null) StopRoutine(countdownStartCoroutine);
        countdownStartCoroutine = null;
        countdownStartScheduled = false;
        if (radarHintMaterial is not null) Destroy(radarHintMaterial);
    }

    string ScreenName => Screen != null ? Screen.GameObject.Name : "null";

    static string Bool(bool b) => b ? "True" : "False";

    static string StateText()
    {
        var gm = GameManager.Singleton;
        if (gm == null) return "gameState=null";
        var state = gm.State;
        // The cache is static and so shared by every bomb in the process; a Dictionary needs the
        // lock when threads may write at once.
        lock (stateTexts)
        {
            if (!stateTexts.TryGetValue(state, out var text)) stateTexts[state] = text = "gameState=" + state;
            return text;
        }
    }

    // The tick line names the state once a second: each text is made once.
    [ProcessWide("texts that depend on the state alone")]
    static readonly Dictionary<GameState, string> stateTexts = new();

    string NetworkText()
    {
        var m = NetworkManager;
        return m is null ? "network=null" : $"network=listening:{Bool(m.IsListening)},server:{Bool(m.IsServer)},host:{Bool(m.IsHost)},client:{Bool(m.IsClient)}";
    }

    void CountdownLog(string text) => Log.Info(CountdownLogPrefix + " " + text);
}

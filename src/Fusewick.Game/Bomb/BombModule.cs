using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Net;
using Fusewick.Utility;

namespace Fusewick;

/// <summary>
/// The base of every puzzle module: its bomb, step counter and lamps, active flag and seeded generator.
/// The server draws the puzzle and judges answers; a step succeeds or fails, and the bomb hears of
/// every mistake and of the disarm.
/// </summary>
public class BombModule : NetworkBehaviour, IInteractable
{
    RemoteCall<int> syncRandom = null!;
    RemoteCall<bool> syncState = null!;
    RemoteCall damageModule = null!;
    RemoteCall disarmModule = null!;
    RemoteCall<uint> syncStep = null!;

    public Bomb? Bomb;
    public NetworkAudioSource? NetworkedAudio;
    public event Action<BombModule>? OnModuleDamage;
    public event Action<BombModule>? OnModuleDisarm;
    public uint MaxStep = 1;
    public Transform[] StepLeds = [];
    public Material? LedWhiteMaterial;
    public Material? LedGreenMaterial;
    public bool Active = true;
    public uint Step;
    [CopiedPerInstance] public SeededRandom Random = new(0);
    public int moduleSeed;
    bool disarmReported;

    /// <summary>Counts the changes of the answer the module judges the next press by.</summary>
    public int AnswerVersion { get; private set; }

    protected override void Awake()
    {
        // A copy must not draw from the template's generator.
        Random = new SeededRandom(moduleSeed);
        syncRandom = Declare<int>(3203341832, RpcTarget.Everyone, (seed, sender) =>
        {
            if (FromServer(sender)) Random = new SeededRandom(seed);
        });
        syncState = Declare<bool>(1530124140, RpcTarget.Everyone, (state, sender) =>
        {
            if (FromServer(sender)) Active = state;
        });
        damageModule = Declare(3133853578, RpcTarget.Server, sender =>
        {
            if (SenderMayOperate(sender, "damage")) RaiseDamage();
        });
        disarmModule = Declare(3186797036, RpcTarget.Server, sender =>
        {
            if (SenderMayOperate(sender, "disarm")) RaiseDisarm();
        });
        syncStep = Declare<uint>(1473432473, RpcTarget.NotServer, (step, sender) =>
        {
            if (!FromServer(sender)) return;
            // A module never counts past its last step; a larger number is not the server's.
            if (step > MaxStep)
            {
                RefuseCall(sender, "a step", $"step {step} is past the module's {MaxStep}");
                return;
            }
            Step = step;
            AnswerChanged();
            UpdateStepLeds();
        });
        NetworkedAudio = GetComponent<NetworkAudioSource>();
        if (NetworkedAudio != null) NetworkedAudio.PlayedBy = Player.PlayerRole.BLIND;
        DeclareModuleCalls();
    }

    /// <summary>Where a module kind declares its own remote calls.</summary>
    protected virtual void DeclareModuleCalls() { }

    protected override void Start()
    {
        var bomb = GetComponentInParent<Bomb>(true);
        if (bomb != null) Bomb = bomb;
    }

    public override void OnNetworkSpawn()
    {
        if (IsServer) SyncRandomRpc(moduleSeed);
    }

    public bool CanInteract(PlayerRole role) => role == PlayerRole.Blind && Active && Bomb != null && Bomb.Active;

    public virtual void InteractionStarted(RaycastHit hit) { }
    public virtual void InteractionCanceled() { }

    public void SetModuleSeed(int seed) => moduleSeed = seed;

    public void RefreshRoleDependentVisuals() => UpdateStepLeds();

    /// <summary>Re-applies the module's light for the Deaf player's view; most modules have none.</summary>
    public virtual void ForceRefreshLightbulbColor() { }

    /// <summary>The answer judged next has moved on (a judged press, a new puzzle, a part the answer counts).</summary>
    protected void AnswerChanged() => AnswerVersion++;

    protected virtual void StepSuccess()
    {
        AnswerChanged();
        Step++;
        SyncStepRpc(Step);
        UpdateStepLeds();
        if (MaxStep != 1) Play("Step");
        if (Step < MaxStep) return;
        Active = false;
        SyncStateRpc(false);
        Play("Disarm");
        if (SinglePlayerMode.Enabled) RaiseDisarm();
        else DisarmModuleServerRpc();
    }

    protected virtual void StepFail()
    {
        Step = 0;
        SyncStep();
        Play("Damage");
        ReportDamage();
    }

    /// <summary>Sends the current step to the other peers and shows it on the lamps here.</summary>
    protected void SyncStep()
    {
        AnswerChanged();
        SyncStepRpc(Step);
        UpdateStepLeds();
    }

    /// <summary>Tells the bomb of a mistake: directly on the one device, else through the server.</summary>
    protected void ReportDamage()
    {
        if (SinglePlayerMode.Enabled) RaiseDamage();
        else DamageModuleServerRpc();
    }

    /// <summary>Gives every peer the server's seed for the module's puzzle.</summary>
    public void SyncRandomRpc(int seed) => syncRandom.Send(seed);

    /// <summary>Tells every peer whether the module still takes answers.</summary>
    public void SyncStateRpc(bool active) => syncState.Send(active);

    /// <summary>Gives the other peers the module's step.</summary>
    public void SyncStepRpc(uint step) => syncStep.Send(step);

    /// <summary>Reports a mistake to the bomb on the server.</summary>
    public void DamageModuleServerRpc() => damageModule.Send();

    /// <summary>Reports the disarm to the bomb on the server.</summary>
    public void DisarmModuleServerRpc() => disarmModule.Send();

    void RaiseDamage() => OnModuleDamage?.Invoke(this);

    // The bomb drops a module once; a second disarm of the same module is a late duplicate.
    void RaiseDisarm()
    {
        if (disarmReported) return;
        disarmReported = true;
        OnModuleDisarm?.Invoke(this);
    }

    /// <summary>
    /// A report or a check from the wire counts only when its sender plays a role that may operate
    /// modules; the host's own calls always count.
    /// </summary>
    protected bool SenderMayOperate(ulong sender, string what)
    {
        var operators = World.Current.Services.Get<IModuleOperators>();
        if (sender == NetworkManager.ServerClientId || (operators != null && operators.MayOperateModules(sender))) return true;
        LogRefusal(sender, "BombModule " + what, $"[BombModule] Ignored {what} from client {sender}: that player may not operate modules.");
        return false;
    }

    protected void Play(string key)
    {
        if (NetworkedAudio != null) NetworkedAudio.PlayNetworked(key);
    }

    protected void UpdateStepLeds()
    {
        if (LedWhiteMaterial is null || LedGreenMaterial is null) return;
        for (int i = 0; i < StepLeds.Length; i++) SetStepLedLit(i, i < Step);
    }

    protected void SetStepLedLit(int index, bool lit)
    {
        if (!ShouldUseLedColorMaterials()) return;
        if (index < 0 || index >= StepLeds.Length) return;
        var led = StepLeds[index];
        if (led == null || led.ChildCount == 0) return;
        var renderer = led.GetChild(0).GameObject.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        renderer.SharedMaterial = lit ? LedGreenMaterial : LedWhiteMaterial;
    }

    public static bool ShouldUseLedColorMaterials()
    {
        if (SinglePlayerMode.Enabled) return SinglePlayerMode.GetCurrentRole() != PlayerRole.Blind;
        var local = NetworkManager.Singleton?.LocalPlayerObject;
        var controller = local != null ? local.GetComponent<IRolePlayer>() : null;
        return controller == null || controller.PlayerRole != PlayerRole.Blind;
    }
}

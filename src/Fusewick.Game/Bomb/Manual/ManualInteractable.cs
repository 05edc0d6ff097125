using System.Numerics;
using Fusewick;
using Fusewick.Audio;
using Fusewick.Engine;
using Fusewick.Engine.Net;

/// <summary>
/// The book's root: only the Mute player presses it. A press on the cover or the body opens or
/// closes the book; a press on a sheet of the open book turns a page forward (right-hand page) or
/// back (left-hand page). Poses, cover and pages follow remote calls to every peer; whether the
/// book is open is each peer's own.
/// </summary>
public sealed class ManualInteractable : NetworkBehaviour, IInteractable
{
    RemoteCall<int> syncPaperTurn = null!;
    RemoteCall coverClose = null!;
    RemoteCall coverOpen = null!;
    RemoteCall liftUp = null!;
    RemoteCall liftDown = null!;

    public static readonly Vector3 RestingPosition = new(4.71f, 0.686f, -0.497f);
    public static readonly Vector3 RestingAngles = new(2.963f, -16.217f, 0f);
    public static readonly Vector3 LiftedPosition = new(4.869f, 1.093f, -0.193f);
    public static readonly Vector3 LiftedAngles = new(0f, 0f, -42.181f);

    public Manual? Manual;
    public NetworkAudioSource? NetworkedAudio;
    /// <summary>
    /// Flipped only by a press on this peer; no remote call writes it.
    /// </summary>
    bool isOpen;

    public bool IsOpen => isOpen;

    /// <summary>The middle of the open book's spine: looking there, both pages of the spread are in view.</summary>
    public Vector3 SpreadCentre => Manual != null ? Manual.Transform.Position : Transform.Position;

    protected override void Awake()
    {
        // Only the Mute player works the book.
        syncPaperTurn = Declare<int>(3310920552, RpcTarget.Everyone, (index, sender) =>
        {
            if (FromReader(sender, "a page turn")) SyncPaperTurn(index);
        });
        coverClose = Declare(2560599068, RpcTarget.Everyone, sender =>
        {
            if (FromReader(sender, "a cover close")) Manual?.CloseCover();
        });
        coverOpen = Declare(3287721218, RpcTarget.Everyone, sender =>
        {
            if (FromReader(sender, "a cover open")) Manual?.OpenCover();
        });
        liftUp = Declare(1414103833, RpcTarget.Everyone, sender =>
        {
            if (FromReader(sender, "a book lift")) LiftUp();
        });
        liftDown = Declare(205011769, RpcTarget.Everyone, sender =>
        {
            if (FromReader(sender, "a book lift")) LiftDown();
        });
        var audio = GetComponent<NetworkAudioSource>();
        if (audio != null) audio.PlayedBy = Player.PlayerRole.MUTE;
    }

    bool FromReader(ulong sender, string what)
    {
        var lobby = LobbyHandler.Handler;
        // && binds tighter than ||, so the server's id passes even when there is no lobby handler.
        if (lobby != null && lobby.SenderPlays(sender, Player.PlayerRole.MUTE) || sender == Fusewick.Engine.Net.NetworkManager.ServerClientId) return true;
        RefuseCall(sender, what, "only the Mute player works the book");
        return false;
    }

    public override void OnNetworkSpawn()
    {
        Manual = GetComponentInChildren<Manual>(true);
        NetworkedAudio = GetComponent<NetworkAudioSource>();
    }

    protected override void Start() => LiftDown();

    public bool CanInteract(PlayerRole role) => role == PlayerRole.Mute;

    public void InteractionCanceled() { }

    public void InteractionStarted(RaycastHit hit)
    {
        // With no Manual, IsSheet is false, so any press then counts as opening or closing.
        if (!IsSheet(hit.Transform))
        {
            isOpen = !isOpen;
            Play("TakeBook");
            if (isOpen)
            {
                ADManager.Instance.ShowBlackAd();
                ManualLiftUpRpc();
                CoverOpenRpc();
            }
            else
            {
                ManualLiftDownRpc();
                // The setter only stores the count; the sheets are laid flat again when the call
                // with 0 reaches SyncPaperTurn.
                if (Manual != null) Manual.currentOpenPageIndex = 0;
                SyncPaperTurnRpc(0);
                CoverCloseRpc();
            }
            return;
        }

        if (!isOpen || Manual == null) return;
        Play("Flip");
        var p = hit.Point;
        var b = Transform.Position;
        // Sign of the cross product of hit point and book position in the world YZ plane; X plays
        // no part. With the book at Y 1.093, Z -0.193, a hit at the same height and Z 0 gives
        // about -0.21, a right-hand page; Z -0.4 gives about 0.23, a left-hand one.
        bool rightHandPage = p.Y * b.Z - p.Z * b.Y < 0f;
        // The setter keeps the count within 0 … the sheet count.
        Manual.currentOpenPageIndex += rightHandPage ? 1 : -1;
        SyncPaperTurnRpc(Manual.currentOpenPageIndex);
    }

    bool IsSheet(Transform? hit)
    {
        if (hit == null || Manual == null) return false;
        // A hit on a child of a sheet counts as the sheet; destroyed sheets are skipped.
        foreach (var sheet in Manual.GeneratedPapers)
            if (sheet != null && (hit == sheet.Transform || hit.IsChildOf(sheet.Transform))) return true;
        return false;
    }

    void Play(string key)
    {
        if (NetworkedAudio != null) NetworkedAudio.PlayNetworked(key);
    }

    public void SyncPaperTurnRpc(int indexNew) => syncPaperTurn.Send(indexNew);
    public void CoverCloseRpc() => coverClose.Send();
    public void CoverOpenRpc() => coverOpen.Send();
    public void ManualLiftUpRpc() => liftUp.Send();
    public void ManualLiftDownRpc() => liftDown.Send();

    /// <summary>
    /// The setter clamps to this peer's own sheet count, so 9 with 3 sheets becomes 3. UpdatePages
    /// must follow, as it reads the stored count.
    /// </summary>
    void SyncPaperTurn(int indexNew)
    {
        if (Manual == null) return;
        Manual.currentOpenPageIndex = indexNew;
        Manual.UpdatePages();
    }

    void LiftUp() => SetPose(LiftedPosition, LiftedAngles);

    void LiftDown() => SetPose(RestingPosition, RestingAngles);

    /// <summary>
    /// Sets world position and angles, not values relative to a parent.
    /// </summary>
    void SetPose(Vector3 position, Vector3 angles)
    {
        Transform.Position = position;
        Transform.EulerAngles = angles;
    }
}

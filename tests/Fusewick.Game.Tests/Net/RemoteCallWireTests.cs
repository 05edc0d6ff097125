/*
 * Sends the calls in a table from a joined peer's copies of the game objects and compares what the
 * peer's transport recorded with the id, payload hex and delivery in the table. WireWorld builds
 * the session once, and the test walks the rows in order: clear the tap, run the row's lambda,
 * format the recorded call. The rows share that one world and the test runs no frame between them,
 * so whatever a send changes locally is still there for the next row. A call on another kind of
 * object needs a field in WireWorld as well as a row.
 */
using System.Numerics;
using Fusewick.Audio;
using Fusewick.Content;
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using Cable = Fusewick.BombCableModule.CableColor;
using Role = Player.PlayerRole;

namespace Fusewick.Game.Tests.Net;

/// <summary>
/// The wire of every remote call the game sends: each call's id, its delivery and the exact bytes of
/// its payload for fixed arguments, as a peer sends it to the host. Peers of older and newer builds
/// meet on these bytes, so a change here is a change of the protocol.
/// </summary>
public class RemoteCallWireTests
{
    /// <summary>A call sent from the peer's copies, its id, its payload in hex and whether it goes reliably.</summary>
    internal sealed record Call(Action<WireWorld> Send, uint Id, string Payload, bool Reliable = true);

    /// <summary>
    /// The components are exact in binary, and red, green and blue differ, so a changed order among
    /// them shows in the hex. As little-endian floats they read 0000803F for 1, 0000003F for 0.5,
    /// 0000803E for 0.25 and 0000803F again for alpha.
    /// </summary>
    static readonly Color Amber = new(1f, 0.5f, 0.25f, 1f);

    /// <summary>
    /// Packed integers are little-endian, and the count of 1 bits below the lowest 0 gives the
    /// extra bytes: 300 goes as 300 * 4 + 1 = 1201, or B104. Signed ones are zigzagged first: -70
    /// becomes 139, then 139 * 4 + 1 = 557, or 2D02; -123456 becomes 246911, times 8 plus 3, or
    /// FB231E. Enums such as the role take four plain bytes. An array is a 01 byte, a four-byte
    /// length and its elements, and null is a lone 00. The ping response puts only its float on the
    /// wire.
    /// </summary>
    static readonly (string Name, Call Call)[] Calls =
    [
        ("player join", new(f => f.Lobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(5, "Ana").SetRole(Role.MUTE)), 600480054, "0500000000000000050000000000000003000000416E610200000000")),
        ("player leave", new(f => f.Lobby.PlayerLeaveServerRpc(300), 1305425312, "B104")),
        ("player ready", new(f => f.Lobby.PlayerReadyServerRpc(), 3767222103, "")),
        ("player role", new(f => f.Lobby.PlayerRoleServerRpc(Role.DEAF), 3339134419, "01000000")),
        ("selected level", new(f => f.Lobby.SetSelectedLevelServerRpc(-70), 2852120967, "2D02")),
        ("state sync", new(f => f.Lobby.PlayerStateSyncServerRpc(GameState.Mission), 1826225370, "06000000")),
        ("set state", new(f => f.Lobby.PlayerSetStateClientRpc(GameState.Lobby), 2404156995, "03000000")),
        ("reset readiness", new(f => f.Lobby.PlayerResetReadynessServerRpc(), 3645021441, "")),
        ("load mission", new(f => f.Lobby.LobbyLoadMissionClientRpc(), 3434826368, "")),
        ("report", new(f => f.Lobby.LobbyReportClientRpc(), 919397067, "")),
        ("leave mission", new(f => f.Lobby.LobbyLeaveMissionClientRpc(), 2074200235, "")),
        ("leave to menu (peers)", new(f => f.Lobby.LobbyLeaveToMenuClientRpc(), 3428393302, "")),
        ("leave to lobby", new(f => f.Lobby.LobbyLeaveToLobbyServerRpc(), 349231184, "")),
        ("leave to menu (host)", new(f => f.Lobby.LobbyLeaveToMenuServerRpc(), 504449541, "")),
        ("ping request", new(f => f.Lobby.PingRequestServerRpc(12.5f), 3245882152, "00004841")),
        ("ping response", new(f => f.Lobby.PingResponseClientRpc(-0.75f, 1), 2995314627, "000040BF")),
        ("ping update", new(f => f.Lobby.UpdatePlayerPingServerRpc(65535), 2780579471, "FBFF07")),
        ("voice respawn", new(f => f.Lobby.RequestLobbyVoiceRespawnServerRpc(), 505079351, "")),

        ("report data", new(f => f.Mission.SyncReportDataRpc(3600, 3, 1, -1), 334256141, "4138060402")),
        ("explosion", new(f => f.Mission.ExplodeAnimRpc(), 3998146122, "")),

        ("bomb timer", new(f => f.Bomb.TimerRpc(599), 1728073638, "B912")),
        ("bomb health", new(f => f.Bomb.HealthRpc(3, 2), 124456928, "0C08")),
        ("bomb damage", new(f => f.Bomb.DamageRpc(), 1956839084, "")),
        ("bomb state", new(f => f.Bomb.SyncStateRpc(true), 2067822956, "01")),

        ("module seed", new(f => f.Cable.SyncRandomRpc(-123456), 3203341832, "FB231E")),
        ("module state", new(f => f.Cable.SyncStateRpc(false), 1530124140, "00")),
        ("module damage", new(f => f.Cable.DamageModuleServerRpc(), 3133853578, "")),
        ("module disarm", new(f => f.Cable.DisarmModuleServerRpc(), 3186797036, "")),
        ("module step", new(f => f.Cable.SyncStepRpc(2), 1473432473, "04")),

        ("cable shuffle", new(f => f.Cable.ShuffleCablesServerRpc(), 4026405525, "")),
        ("cable order", new(f => f.Cable.ShuffleCablesSyncRpc([2, 0, 3, 1]), 1305582483, "010400000002000000000000000300000001000000")),
        ("cable order (none)", new(f => f.Cable.ShuffleCablesSyncRpc(null), 1305582483, "00")),
        ("cable light", new(f => f.Cable.LightSyncRpc(Amber), 3546069240, "0000803F0000003F0000803E0000803F")),
        ("excess cable", new(f => f.Cable.ExcessCableClientRpc(Cable.YELLOW), 630869669, "03000000")),
        ("cable check", new(f => f.Cable.CheckRpc(Cable.BLUE), 1405973690, "01000000")),
        ("cable cut", new(f => f.Cable.CutCableSyncRpc(3), 647029408, "0C")),

        ("direction key", new(f => f.Direction.ButtonAnimationClientRpc(2), 3197051528, "08")),
        ("direction light", new(f => f.Direction.SyncLightbulbColorClientRpc(Amber), 2600024558, "0000803F0000003F0000803E0000803F")),
        ("direction dots", new(f => f.Direction.SyncBrailleDotsClientRpc(5), 2698567671, "14")),
        ("direction plate", new(f => f.Direction.TurnBraillePlateClientRpc(true), 3818799151, "01")),
        ("direction number", new(f => f.Direction.SetNumberServerRpc(), 3254886938, "")),
        ("direction press", new(f => f.Direction.HandleInteractionServerRpc(BombDirectionModule.Direction.LEFT), 3408544805, "03000000")),

        ("symbol key place", new(f => f.Symbol.PositionButtonClientRpc(1, new Vector3(0.5f, -2f, 128f)), 2284971095, "040000003F000000C000000043")),
        ("symbol spawn", new(f => f.Symbol.SpawnSymbolClientRpc(17, 90f), 1623813989, "440000B442")),
        ("symbol clear", new(f => f.Symbol.DestorySymbolsClientRpc(), 2231387723, "")),
        ("symbol press", new(f => f.Symbol.CheckInteractionServerRpc(3), 227679501, "0C")),
        ("symbol spinner", new(f => f.Symbol.TurnSpinnyThingRpc(), 2539842187, "")),
        ("symbol knob", new(f => f.Symbol.TryRotateKnobServerRpc(), 2344538759, "")),
        ("symbol mark", new(f => f.Symbol.MarkChosenSymbolClientRpc(2), 1717490080, "08")),

        ("calculator shuffle", new(f => f.Calculator.ShuffleButtonsClientRpc(), 3037813421, "")),
        ("calculator key number", new(f => f.Calculator.SyncKeyNumberRpc(4, 9), 3444455580, "1024")),
        ("calculator label request", new(f => f.Calculator.WriteLabelRpc(), 487227200, "")),
        ("calculator label", new(f => f.Calculator.WriteLabelSyncRpc(59, 34, CalculatorRules.Subtraction, 2, 99), 2264304062, "EC8804081903")),
        ("calculator light", new(f => f.Calculator.LightSyncRpc(Amber), 1205099639, "0000803F0000003F0000803E0000803F")),
        ("calculator first answer", new(f => f.Calculator.FirstStepCheckRpc(25), 2528759016, "64")),
        ("calculator second answer", new(f => f.Calculator.SecondStepCheckRpc(-8), 1726558328, "1E")),
        ("calculator key", new(f => f.Calculator.ButtonAnimationClientRpc(7), 2731698443, "1C")),

        ("switch numbers", new(f => f.ColorSwitch.SyncBraillesClientRpc([3, 1, 4]), 2356744105, "0103000000030000000100000004000000")),
        ("switch light", new(f => f.ColorSwitch.SyncLightColorClientRpc(2, Amber), 164462170, "080000803F0000003F0000803E0000803F")),
        ("switch key", new(f => f.ColorSwitch.ButtonAnimationClientRpc(), 3979461191, "")),
        ("switch flip", new(f => f.ColorSwitch.SwitchRpc(1), 416756559, "04")),
        ("switch check", new(f => f.ColorSwitch.CheckRpc(), 1870254094, "")),

        ("book page", new(f => f.Book.SyncPaperTurnRpc(3), 3310920552, "0C")),
        ("book close", new(f => f.Book.CoverCloseRpc(), 2560599068, "")),
        ("book open", new(f => f.Book.CoverOpenRpc(), 3287721218, "")),
        ("book lift", new(f => f.Book.ManualLiftUpRpc(), 1414103833, "")),
        ("book lower", new(f => f.Book.ManualLiftDownRpc(), 205011769, "")),

        ("sound", new(f => f.Cable.NetworkedAudio!.PlayNetworked("Disarm"), 1759722002, "11")),

        ("left hand", new(f => f.Blind.SetLeftHandVisibleRpc(true), 3478173425, "01")),
        ("camera removal", new(f => f.BlindController.KillNonOwnerRpc(), 755878570, "")),
        ("hands idle", new(f => f.Mute.ResetHandAnimatorsIdleRpc(), 4132309907, "")),
    ];

    /// <summary>
    /// Collects the whole table before asserting, so a changed payload in one row does not keep the
    /// rows after it from being sent and compared.
    /// </summary>
    [Fact]
    public void Every_call_goes_out_with_its_id_delivery_and_payload_bytes()
    {
        using var f = new WireWorld();
        var expected = new List<string>();
        var sent = new List<string>();
        foreach (var (name, call) in Calls)
        {
            // Reliable is true unless a row says otherwise, and none does, so the expected word is
            // "reliable" throughout.
            expected.Add($"{name}: {call.Id} {call.Payload} {(call.Reliable ? "reliable" : "unreliable")}");
            // Anything recorded while the world was built, or by the row before, would otherwise
            // count towards this row's calls.
            f.Tap.Calls.Clear();
            call.Send(f);
            // A row passes only if exactly one call went out. The count is tested first because
            // the index would throw on an empty list; "is var c" matches whatever it is given and
            // only names the call. With none or several sent, the line reads like "player ready: 0
            // calls went out", which equals no expected line.
            sent.Add(f.Tap.Calls.Count == 1 && f.Tap.Calls[0] is var c
                ? $"{name}: {c.Id} {Convert.ToHexString(c.Payload)} {(c.Reliable ? "reliable" : "unreliable")}"
                : $"{name}: {f.Tap.Calls.Count} calls went out");
        }
        // Both lists hold one line per row under the same name, so the first difference in the
        // joined text points at the call that changed.
        Assert.Equal(string.Join("\n", expected), string.Join("\n", sent));
    }

    /// <summary>
    /// A hosted lobby with one peer that plays Blind; the host spawns one of every networked object and
    /// the test sends from the peer's copies, which ask the host for every call whatever its target.
    /// </summary>
    internal sealed class WireWorld : IDisposable
    {
        /// <summary>
        /// Starts without peers so that the constructor can join the single peer itself, with a
        /// WireTap as its transport.
        /// </summary>
        readonly HostedPeers peers = new(peers: 0);
        public readonly WireTap Tap;
        public readonly LobbyHandler Lobby;
        public readonly MissionHandler Mission;
        public readonly Bomb Bomb;
        public readonly BombCableModule Cable;
        public readonly BombDirectionModule Direction;
        public readonly BombSymbolModule Symbol;
        public readonly BombCalculatorModule Calculator;
        public readonly BombColorSwitchModule ColorSwitch;
        public readonly ManualInteractable Book;
        public readonly PlayerBlind Blind;
        public readonly PlayerMute Mute;
        public readonly PlayerController BlindController;

        /// <summary>
        /// The steps build on each other: the peer joins, gets its role, two frames run, and only
        /// then are its lobby and the spawned copies looked up. The copies are taken once and kept
        /// for the whole table.
        /// </summary>
        public WireWorld()
        {
            Tap = (WireTap)peers.Join<WireTap>().Transport!;
            // Id 1 is the joined peer, and the rest of the constructor uses it for the lobby, the
            // copies and the two player objects.
            peers.SetRecord(1, Role.BLIND);
            peers.World.RunFrames(2);
            // The lobby handler is looked up rather than spawned, unlike the objects below.
            Lobby = peers.LobbyOn(1);
            Mission = Copy<MissionHandler>(MissionHandler.TemplatePath);
            Bomb = Copy<Bomb>(BombTemplate.Path);
            Cable = Copy<BombCableModule>(CableModuleTemplate.Path);
            Direction = Copy<BombDirectionModule>(DirectionModuleTemplate.Path);
            Symbol = Copy<BombSymbolModule>(SymbolModuleTemplate.Path);
            Calculator = Copy<BombCalculatorModule>(CalculatorModuleTemplate.Path);
            ColorSwitch = Copy<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path);
            Book = Copy<ManualInteractable>(MissionTemplates.ManualBookPath);
            // The player objects are spawned for peer 1, while the mission, bomb, module and book
            // copies leave playerOf null.
            Blind = Copy<PlayerBlind>(MissionTemplates.BlindPlayerPath, playerOf: 1);
            // Found among the parents of the Blind copy instead of being spawned, so it belongs to
            // the same player object as Blind.
            BlindController = Blind.GetComponentInParent<PlayerController>(true)!;
            Mute = Copy<PlayerMute>(MissionTemplates.MutePlayerPath, playerOf: 1);
        }

        /// <summary>
        /// Spawns the template, then looks up the component peer 1 holds for that object. Returning
        /// the spawned component itself would bypass the peer's copy, and the tap listens on the
        /// peer's transport.
        /// </summary>
        T Copy<T>(string template, ulong? playerOf = null) where T : Component
            => peers.On<T>(1, peers.Spawn<T>(template, playerOf));

        public void Dispose() => peers.Dispose();
    }
}

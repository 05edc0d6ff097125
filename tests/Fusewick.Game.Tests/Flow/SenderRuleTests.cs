/*
 * Sends remote calls through a hosted session with two peers, first from a sender that must be
 * refused and then from one that must be obeyed. Each row of the Rules table arranges a target on
 * the host, sends through the sender's own copy of it, and renders as text the state the call
 * would change. The theory picks a row by its label, takes a snapshot before anything is sent, and
 * compares later snapshots with that one. The helpers above the table spawn modules, count their
 * reports and turn their state into comparable strings.
 */
using System.Numerics;
using Fusewick.Content;
using Fusewick.Content.Mission;
using Fusewick.Content.Modules;
using Fusewick.Engine;
using Fusewick.Game.Tests.Fixtures;
using CableColor = Fusewick.BombCableModule.CableColor;
using Direction = Fusewick.BombDirectionModule.Direction;

namespace Fusewick.Game.Tests.Flow;

/// <summary>
/// Every remote call that only some senders may make, one row each, by its call id: sent by a peer
/// that may not send it, it changes nothing anywhere; sent by one that may, it acts. The host plays
/// Deaf, peer 1 Mute and peer 2 Blind, mid-mission unless the row says otherwise.
/// </summary>
public class SenderRuleTests
{
    /// <summary>
    /// These are the sender numbers that As and f.On take. MutePeer is the refused sender in the
    /// host-only rows, and BlindPeer is refused where the Mute player does the work, as with the
    /// book. The ping row uses a bare 3, because that peer exists only after the row's own Join.
    /// </summary>
    const int Host = 0, MutePeer = 1, BlindPeer = 2;

    /// <summary>
    /// A call with a sender rule: what it is sent to, how sender n sends it, what the call would change
    /// (seen on the host and on the peers that did not send it), who may not and who may send it.
    /// </summary>
    internal sealed record Rule(uint Call, string What, int Refused, int Allowed, Func<HostedPeers, Component> Arrange,
        Action<HostedPeers, Component, int> Send, Func<HostedPeers, Component, string> Observe, GameState State = GameState.Mission, int Frames = 3)
    {
        /// <summary>The game state the allowed call is sent in, when the rule is about when rather than who.</summary>
        public GameState? AllowedIn { get; init; }
    }

    /// <summary>Sender n's copy of what the host spawned (n = 0 is the host's own).</summary>
    static T As<T>(HostedPeers f, Component c, int n) where T : Component => n == Host ? (T)c : f.On<T>(n, c);

    /// <summary>The module's copies on the host and on both peers, each seen through <paramref name="see"/>.</summary>
    static string Everywhere<T>(HostedPeers f, Component c, Func<T, object?> see) where T : Component =>
        $"host {see((T)c)} | 1 {see(f.On<T>(1, c))} | 2 {see(f.On<T>(2, c))}";

    /// <summary>Counts what the host's module reports to its bomb.</summary>
    sealed class Tally : Behaviour
    {
        /// <summary>
        /// The handlers that Module attaches raise these, and ToString turns them into snapshot
        /// text, so one reported mistake changes "0 damages, 0 disarms" into "1 damages, 0
        /// disarms".
        /// </summary>
        public int Damages, Disarms;
        public override string ToString() => $"{Damages} damages, {Disarms} disarms";
    }

    /// <summary>
    /// Spawns the module on the host and ties a Tally to its two report events. Only the host's
    /// copy gets one, so Judged must be given that copy and not a peer's.
    /// </summary>
    static T Module<T>(HostedPeers f, string template) where T : BombModule
    {
        var m = f.Spawn<T>(template);
        // The Tally sits on the module's own object, which is how Judged finds it again with
        // GetComponent without the row having to carry a second reference.
        var tally = m.GameObject.AddComponent<Tally>();
        // The handlers are attached after Spawn has returned, so a report raised inside Spawn is
        // not counted. Anything reported later is, including during the frames that run before the
        // first snapshot.
        m.OnModuleDamage += _ => tally.Damages++;
        m.OnModuleDisarm += _ => tally.Disarms++;
        return m;
    }

    /// <summary>
    /// Returns a function and not a module, because the Rules table is built in a static
    /// initializer, before any session exists. The spawn happens when the theory calls Arrange with
    /// its own HostedPeers. Rows that need more preparation call Module directly inside a longer
    /// lambda.
    /// </summary>
    static Func<HostedPeers, Component> Spawned<T>(string template) where T : BombModule => f => Module<T>(f, template);

    /// <summary>
    /// Joins the report counts and the module's step, so a judged input shows whether it led to a
    /// mistake, a disarm or merely the next step. A row therefore need not know the right answer to
    /// see that the host judged something. The module must have been made by Module, which adds the
    /// Tally.
    /// </summary>
    static string Judged(Component m) => $"{m.GetComponent<Tally>()} step {((BombModule)m).Step}";

    /// <summary>
    /// Position and angles are both included, so a button that slides and a cover that swings each
    /// alter the text. They are local values, so moving the parent does not count as a change.
    /// </summary>
    static string Place(Transform t) => $"{t.LocalPosition} {t.LocalEulerAngles}";

    /// <summary>
    /// Picks the first palette colour that differs from the present one. Sending the colour already
    /// shown would leave the snapshot as it was, and the allowed half of the test would then fail
    /// even though the call was carried out. First throws if the palette holds no other colour.
    /// </summary>
    static Color OtherLight(Color now) => ModuleColors.LightPalette.First(c => !ModuleColors.Same(c, now));

    /// <summary>
    /// Shows whether a sound was started by counting the objects it leaves under the emitter: for
    /// the key "Disarm", the children named "Sound_Disarm".
    /// </summary>
    static int Sounds(Component emitter, string key)
    {
        int n = 0;
        // Only direct children are looked at. Other sounds under the same emitter have other names
        // and do not disturb the count.
        for (int i = 0; i < emitter.Transform.ChildCount; i++)
            if (emitter.Transform.GetChild(i).Name == "Sound_" + key) n++;
        return n;
    }

    /// <summary>
    /// Lists the lobby's records as id:role:ready, for example "1:MUTE:False". A join adds an
    /// entry, a leave removes one, and a new role changes the middle part, so the same text serves
    /// several lobby rows.
    /// </summary>
    static string Records(HostedPeers f) => string.Join(",", f.Lobby.Players.Select(p => $"{p.networkId}:{p.role}:{p.ready}"));

    /// <summary>
    /// Each row's id and description form its label, which must be unique because the theory looks
    /// it up with Single. The value a row sends must differ from what the target already holds,
    /// which is why several rows compute it from the present state. Observe must give the same text
    /// when nothing has happened and another one when the call acts. Frames is how long the session
    /// runs after the sends; a row with a slow animation needs more than the default 3.
    /// </summary>
    static readonly Rule[] Rules =
    [
        // The lobby and the game's state: only the host sends these.
        new(600480054, "a lobby record joins", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).PlayerJoinServerRpc(LobbyHandler.CreatePlayer(7, "Seven")), (f, _) => Records(f), GameState.Lobby),
        new(1305425312, "a lobby record leaves", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).PlayerLeaveServerRpc(2), (f, _) => Records(f)),
        new(2852120967, "the level is chosen", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).SetSelectedLevelServerRpc(3), (f, _) => f.Lobby.SelectedLevelIndex.Value.ToString(), GameState.Lobby),
        // A role changes only in the lobby: mid-mission it would hand a peer the Blind player's modules.
        new(3339134419, "a peer's role", MutePeer, MutePeer, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).PlayerRoleServerRpc(Player.PlayerRole.BLIND), (f, _) => Records(f)) { AllowedIn = GameState.Lobby },
        new(2404156995, "the game state is set", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).PlayerSetStateClientRpc(GameState.Report), (f, _) => f.World.Game.State.ToString()),
        new(3645021441, "every ready flag is cleared", MutePeer, Host, f => { f.SetRecord(2, Player.PlayerRole.BLIND, ready: true); return f.Lobby; },
            (f, l, n) => As<LobbyHandler>(f, l, n).PlayerResetReadynessServerRpc(),
            (f, _) => string.Join(",", f.Lobby.Players.Where(p => p.networkId != 1).Select(p => p.ready)), GameState.Lobby),
        new(3434826368, "the mission starts", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).LobbyLoadMissionClientRpc(), (f, _) => f.World.Game.State.ToString(), GameState.Lobby, Frames: 1),
        new(919397067, "the report opens", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).LobbyReportClientRpc(), (f, _) => f.World.Game.State.ToString(), Frames: 1),
        new(2074200235, "the peers leave for the lobby", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).LobbyLeaveMissionClientRpc(), (f, _) => f.World.Game.State.ToString(), Frames: 1),
        new(3428393302, "the peers leave for the menu", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).LobbyLeaveToMenuClientRpc(), (f, _) => f.World.Game.State.ToString(), Frames: 1),
        new(2995314627, "a ping is answered", MutePeer, Host, f => f.Lobby,
            (f, l, n) => As<LobbyHandler>(f, l, n).PingResponseClientRpc(0f, BlindPeer), (f, _) => f.Lobby.PlayerPings.ContainsKey(BlindPeer).ToString()),
        // A ping counts only from a player with a lobby record: peer 3 joins mid-mission and has none.
        new(2780579471, "a ping is written", 3, MutePeer, f => { f.Join(); return f.Lobby; },
            (f, l, n) => As<LobbyHandler>(f, l, n).UpdatePlayerPingServerRpc(44), (f, _) => string.Join(",", f.Lobby.PlayerPings.Keys.Order())),
        new(334256141, "the report's numbers", MutePeer, Host, f => f.Spawn<MissionHandler>(MissionHandler.TemplatePath),
            (f, h, n) => As<MissionHandler>(f, h, n).SyncReportDataRpc(321, 2, 1, 4), (_, _) => MissionHandler.Report.ToString()),
        new(3998146122, "the blast plays", MutePeer, Host, f => { new GameObject("Blast").AddComponent<Explosion>(); return f.Spawn<MissionHandler>(MissionHandler.TemplatePath); },
            (f, h, n) => As<MissionHandler>(f, h, n).ExplodeAnimRpc(), (_, _) => EngineObject.FindObjectOfType<Explosion>()!.PlayCount.ToString()),

        // The bomb's state: only the host sends it.
        new(1728073638, "the timer", MutePeer, Host, f => f.Spawn<Bomb>(BombTemplate.Path),
            (f, b, n) => As<Bomb>(f, b, n).TimerRpc(42), (f, b) => Everywhere<Bomb>(f, b, x => x.Screen!.TimerText)),
        new(124456928, "the health", MutePeer, Host, f => f.Spawn<Bomb>(BombTemplate.Path),
            (f, b, n) => As<Bomb>(f, b, n).HealthRpc(5, 1), (f, b) => Everywhere<Bomb>(f, b, x => x.Screen!.MistakesText)),
        new(1956839084, "the mistake flash", MutePeer, Host, f => f.Spawn<Bomb>(BombTemplate.Path),
            (f, b, n) => As<Bomb>(f, b, n).DamageRpc(), (f, b) => Everywhere<Bomb>(f, b, x => x.Screen!.FlashVisible), Frames: 2),
        new(2067822956, "the bomb stops", MutePeer, Host, f => f.Spawn<Bomb>(BombTemplate.Path),
            (f, b, n) => As<Bomb>(f, b, n).SyncStateRpc(false), (f, b) => Everywhere<Bomb>(f, b, x => x.Active)),

        // Any module's state: only the host sends it; a report to the bomb only a player who may operate modules.
        new(3203341832, "a module's seed", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombModule>(f, m, n).SyncRandomRpc(99),
            (f, m) => Everywhere<BombModule>(f, m, x => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(x.Random))),
        new(1530124140, "a module is switched off", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombModule>(f, m, n).SyncStateRpc(false), (f, m) => Everywhere<BombModule>(f, m, x => x.Active)),
        new(1473432473, "a module's step", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombModule>(f, m, n).SyncStepRpc(1), (f, m) => Everywhere<BombModule>(f, m, x => x.Step)),
        new(3133853578, "a mistake is reported", MutePeer, BlindPeer, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombModule>(f, m, n).DamageModuleServerRpc(), (_, m) => Judged(m)),
        new(3186797036, "a disarm is reported", MutePeer, BlindPeer, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombModule>(f, m, n).DisarmModuleServerRpc(), (_, m) => Judged(m)),

        // The cable module.
        new(4026405525, "the cables are shuffled", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).ShuffleCablesServerRpc(),
            (_, m) => string.Join(",", ((BombCableModule)m).Cables.Select(p => $"{p.index}@{p.normal!.Position}"))),
        new(1305582483, "the cables' order", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).ShuffleCablesSyncRpc(((BombCableModule)m).Cables.Select(p => p.index).Reverse().ToArray()),
            (f, m) => string.Join(",", f.On<BombCableModule>(2, m).Cables.OrderBy(p => p.index).Select(p => p.normal!.Position))),
        new(3546069240, "the cable light", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).LightSyncRpc(OtherLight(((BombCableModule)m).LightbulbColor)),
            (f, m) => Everywhere<BombCableModule>(f, m, x => x.LightbulbColor)),
        new(630869669, "a cable is hidden", MutePeer, Host, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).ExcessCableClientRpc(((BombCableModule)m).Cables.First(p => p.normal!.GameObject.ActiveSelf).color),
            (f, m) => Everywhere<BombCableModule>(f, m, x => string.Join(",", x.Cables.Select(p => p.normal!.GameObject.ActiveSelf)))),
        new(1405973690, "a cut is judged", MutePeer, BlindPeer, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).CheckRpc(Enum.GetValues<CableColor>().First(c => c != Mission.MissionDriver.Answer((BombCableModule)m))),
            (_, m) => Judged(m)),
        new(647029408, "a cable is cut", MutePeer, BlindPeer, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).CutCableSyncRpc(((BombCableModule)m).Cables.First(p => p.normal!.GameObject.ActiveSelf).index),
            (f, m) => Everywhere<BombCableModule>(f, m, x => string.Join(",", x.Cables.Select(p => p.cut!.GameObject.ActiveSelf)))),

        // The calculator.
        new(3037813421, "the keys are shuffled", MutePeer, Host, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).ShuffleButtonsClientRpc(),
            (f, m) => Everywhere<BombCalculatorModule>(f, m, x => string.Join(",", x.Buttons.Select(k => k.GameObject.Name)))),
        new(3444455580, "a key's digit", MutePeer, Host, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).SyncKeyNumberRpc(0, (Key((BombCalculatorModule)m, 0) + 1) % 10),
            (f, m) => Everywhere<BombCalculatorModule>(f, m, x => Key(x, 0))),
        new(487227200, "the display is written", MutePeer, Host, f =>
            {
                // Built with Module and not Spawned, because the number has to change after the
                // spawn and before the first snapshot.
                var m = Module<BombCalculatorModule>(f, CalculatorModuleTemplate.Path);
                // Alters the number on the host's copy alone and leaves the label as it is, so
                // WriteLabelRpc has something new to write. At MaxA it goes round to MinA, which
                // keeps the number within the module's range; any other value just rises by one.
                m.numA = m.numA == CalculatorRules.MaxA ? CalculatorRules.MinA : m.numA + 1;
                return m;
            },
            (f, m, n) => As<BombCalculatorModule>(f, m, n).WriteLabelRpc(), (f, m) => Everywhere<BombCalculatorModule>(f, m, x => x.Label!.Text)),
        new(2264304062, "the display's copy", MutePeer, Host, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).WriteLabelSyncRpc(59, 34, CalculatorRules.Subtraction, 2, 99),
            (f, m) => f.On<BombCalculatorModule>(2, m).Label!.Text),
        new(1205099639, "the calculator light", MutePeer, Host, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).LightSyncRpc(ModuleColors.Green), (f, m) => Everywhere<BombCalculatorModule>(f, m, x => x.color)),
        new(2528759016, "a digit is typed", MutePeer, BlindPeer, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).FirstStepCheckRpc(4),
            (_, m) => $"{((BombCalculatorModule)m).pendingDigit} {((BombCalculatorModule)m).pendingNumber}"),
        new(1726558328, "the second key is judged", MutePeer, BlindPeer, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).SecondStepCheckRpc(0), (_, m) => Judged(m)),
        new(2731698443, "a key moves", MutePeer, BlindPeer, Spawned<BombCalculatorModule>(CalculatorModuleTemplate.Path),
            (f, m, n) => As<BombCalculatorModule>(f, m, n).ButtonAnimationClientRpc(0), (_, m) => Place(((BombCalculatorModule)m).Buttons[0])),

        // The colour switch.
        new(2356744105, "the switch digits", MutePeer, Host, Spawned<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path),
            (f, m, n) => As<BombColorSwitchModule>(f, m, n).SyncBraillesClientRpc(((BombColorSwitchModule)m).brailleNumbers.Reverse().ToArray()),
            (f, m) => string.Join(",", f.On<BombColorSwitchModule>(2, m).brailleNumbers)),
        new(164462170, "a switch light", MutePeer, Host, Spawned<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path),
            (f, m, n) => As<BombColorSwitchModule>(f, m, n).SyncLightColorClientRpc(0, OtherLight(Light(f.On<BombColorSwitchModule>(2, m).Lights[0]))),
            (f, m) => Light(f.On<BombColorSwitchModule>(2, m).Lights[0]).ToString()),
        new(3979461191, "the enter button moves", MutePeer, BlindPeer, Spawned<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path),
            (f, m, n) => As<BombColorSwitchModule>(f, m, n).ButtonAnimationClientRpc(), (_, m) => Place(((BombColorSwitchModule)m).EnterButton!)),
        new(416756559, "a switch is flipped", MutePeer, BlindPeer, Spawned<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path),
            (f, m, n) => As<BombColorSwitchModule>(f, m, n).SwitchRpc(0), (f, m) => Everywhere<BombColorSwitchModule>(f, m, x => string.Join(",", x.states))),
        new(1870254094, "the switches are judged", MutePeer, BlindPeer, Spawned<BombColorSwitchModule>(ColorSwitchModuleTemplate.Path),
            (f, m, n) => As<BombColorSwitchModule>(f, m, n).CheckRpc(), (_, m) => Judged(m)),

        // The direction module.
        new(3197051528, "a direction button moves", MutePeer, BlindPeer, Spawned<BombDirectionModule>(DirectionModuleTemplate.Path),
            (f, m, n) => As<BombDirectionModule>(f, m, n).ButtonAnimationClientRpc(0), (_, m) => Place(((BombDirectionModule)m).Buttons[0])),
        new(2600024558, "the direction light", MutePeer, Host, Spawned<BombDirectionModule>(DirectionModuleTemplate.Path),
            (f, m, n) => As<BombDirectionModule>(f, m, n).SyncLightbulbColorClientRpc(OtherLight(((BombDirectionModule)m).color)),
            (f, m) => Everywhere<BombDirectionModule>(f, m, x => x.color)),
        new(2698567671, "the plate's digit", MutePeer, Host, Spawned<BombDirectionModule>(DirectionModuleTemplate.Path),
            (f, m, n) => As<BombDirectionModule>(f, m, n).SyncBrailleDotsClientRpc(((BombDirectionModule)m).number % 9 + 1),
            (f, m) => Everywhere<BombDirectionModule>(f, m, x => x.BrailleDot!.Number.Value)),
        new(3818799151, "the plate turns", MutePeer, Host, f =>
            {
                // The turn is read from the container's local Z angle, rounded to whole degrees,
                // so tiny differences in the float do not count as a change.
                var m = Module<BombDirectionModule>(f, DirectionModuleTemplate.Path);
                // The first snapshot must be taken with the plate at rest. If it were still
                // turning, the angle would go on changing during the refused half, and that
                // comparison would fail although the call had been ignored.
                f.World.RunFrames(40);   // the plate's first turn up ends
                return m;
            },
            (f, m, n) => As<BombDirectionModule>(f, m, n).TurnBraillePlateClientRpc(false),
            (f, m) => Everywhere<BombDirectionModule>(f, m, x => MathF.Round(x.BrailleContainer!.LocalEulerAngles.Z)), Frames: 40),
        new(3254886938, "the next digit is drawn", MutePeer, Host, Spawned<BombDirectionModule>(DirectionModuleTemplate.Path),
            (f, m, n) => As<BombDirectionModule>(f, m, n).SetNumberServerRpc(),
            (_, m) => $"{((BombDirectionModule)m).number} {((BombDirectionModule)m).color}"),
        new(3408544805, "a direction is judged", MutePeer, BlindPeer, Spawned<BombDirectionModule>(DirectionModuleTemplate.Path),
            (f, m, n) => As<BombDirectionModule>(f, m, n).HandleInteractionServerRpc(Direction.UP), (_, m) => Judged(m)),

        // The symbol module.
        new(2284971095, "a symbol button is placed", MutePeer, Host, Spawned<BombSymbolModule>(SymbolModuleTemplate.Path),
            (f, m, n) => As<BombSymbolModule>(f, m, n).PositionButtonClientRpc(0, new Vector3(1, 2, 3)),
            (f, m) => Everywhere<BombSymbolModule>(f, m, x => x.Buttons[0].Position)),
        new(1623813989, "a symbol is shown", MutePeer, Host, Spawned<BombSymbolModule>(SymbolModuleTemplate.Path),
            (f, m, n) => As<BombSymbolModule>(f, m, n).SpawnSymbolClientRpc(((BombSymbolModule)m).PossibleSymbols.FindIndex(s => !s.ActiveSelf), 0.5f),
            (f, m) => Everywhere<BombSymbolModule>(f, m, x => x.PossibleSymbols.Count(s => s.ActiveSelf))),
        new(2231387723, "the symbols are taken away", MutePeer, Host, Spawned<BombSymbolModule>(SymbolModuleTemplate.Path),
            (f, m, n) => As<BombSymbolModule>(f, m, n).DestorySymbolsClientRpc(),
            (f, m) => Everywhere<BombSymbolModule>(f, m, x => x.PossibleSymbols.Count(s => s.ActiveSelf))),
        new(227679501, "a symbol button is judged", MutePeer, BlindPeer, Spawned<BombSymbolModule>(SymbolModuleTemplate.Path),
            (f, m, n) => As<BombSymbolModule>(f, m, n).CheckInteractionServerRpc(0), (_, m) => Judged(m)),
        new(2539842187, "the knob turns", MutePeer, BlindPeer, Spawned<BombSymbolModule>(SymbolModuleTemplate.Path),
            (f, m, n) => As<BombSymbolModule>(f, m, n).TurnSpinnyThingRpc(), (_, m) => ((BombSymbolModule)m).knobCurrentDirection.ToString()),
        new(1717490080, "the chosen symbol's frame", MutePeer, Host, Spawned<BombSymbolModule>(SymbolModuleTemplate.Path),
            (f, m, n) => As<BombSymbolModule>(f, m, n).MarkChosenSymbolClientRpc(-1),
            (f, m) => Everywhere<BombSymbolModule>(f, m, x => x.FramedSymbol?.Name ?? "none")),

        // The book and a module's sounds: only the player who works them.
        new(3310920552, "a page turns", BlindPeer, MutePeer, f => f.Spawn<ManualInteractable>(MissionTemplates.ManualBookPath),
            (f, b, n) => As<ManualInteractable>(f, b, n).SyncPaperTurnRpc(3), (_, b) => ((ManualInteractable)b).Manual!.currentOpenPageIndex.ToString()),
        new(2560599068, "the cover closes", BlindPeer, MutePeer, f =>
            {
                // The snapshot is the cover's place on the host's copy, so the start position has
                // to be set on that same copy.
                var b = f.Spawn<ManualInteractable>(MissionTemplates.ManualBookPath);
                // An open cover gives CoverCloseRpc something to move. On a cover that is already
                // closed, an allowed call would leave the same place and could not be told from a
                // refused one.
                b.Manual!.OpenCover();
                return b;
            },
            (f, b, n) => As<ManualInteractable>(f, b, n).CoverCloseRpc(), (_, b) => Place(((ManualInteractable)b).Manual!.CoverObject!.Transform)),
        new(3287721218, "the cover opens", BlindPeer, MutePeer, f =>
            {
                // The counterpart of the closing row, starting from the other end of the movement.
                var b = f.Spawn<ManualInteractable>(MissionTemplates.ManualBookPath);
                // Closing first means that an accepted CoverOpenRpc has to change the cover's
                // place.
                b.Manual!.CloseCover();
                return b;
            },
            (f, b, n) => As<ManualInteractable>(f, b, n).CoverOpenRpc(), (_, b) => Place(((ManualInteractable)b).Manual!.CoverObject!.Transform)),
        new(1414103833, "the book is lifted", BlindPeer, MutePeer, f => f.Spawn<ManualInteractable>(MissionTemplates.ManualBookPath),
            (f, b, n) => As<ManualInteractable>(f, b, n).ManualLiftUpRpc(), (_, b) => b.Transform.Position.ToString()),
        new(205011769, "the book is put down", BlindPeer, MutePeer, f =>
            {
                // Lifting and putting down are both read from the book's world position, as the
                // host sees it.
                var b = f.Spawn<ManualInteractable>(MissionTemplates.ManualBookPath);
                // Sets the lifted position directly, without sending the lift call, so this row
                // does not depend on the one above. From here an accepted ManualLiftDownRpc must
                // alter the position.
                b.Transform.Position = ManualInteractable.LiftedPosition;
                return b;
            },
            (f, b, n) => As<ManualInteractable>(f, b, n).ManualLiftDownRpc(), (_, b) => b.Transform.Position.ToString()),
        new(Fusewick.Audio.NetworkAudioSource.PlaySoundClientRpcId, "a module's sound", MutePeer, BlindPeer, Spawned<BombCableModule>(CableModuleTemplate.Path),
            (f, m, n) => As<BombCableModule>(f, m, n).NetworkedAudio!.PlayNetworked("Disarm"), (_, m) => Sounds(((BombCableModule)m).NetworkedAudio!, "Disarm").ToString()),

        // A player's own object: only its owner (here peer 2's Blind player, peer 1's Mute player).
        new(755878570, "a player's camera is taken away", MutePeer, BlindPeer, f => f.Spawn<PlayerController>(MissionTemplates.BlindPlayerPath, playerOf: 2),
            (f, p, n) => As<PlayerController>(f, p, n).KillNonOwnerRpc(), (_, p) => (((PlayerController)p).CameraTransform != null).ToString()),
        new(3478173425, "the Blind player's left hand", MutePeer, BlindPeer, f => f.Spawn<PlayerBlind>(MissionTemplates.BlindPlayerPath, playerOf: 2),
            (f, p, n) => As<PlayerBlind>(f, p, n).SetLeftHandVisibleRpc(!((PlayerBlind)p).LeftHand!.GameObject.ActiveSelf),
            (_, p) => ((PlayerBlind)p).LeftHand!.GameObject.ActiveSelf.ToString()),
        new(4132309907, "the Mute player's hands go idle", BlindPeer, MutePeer, f =>
            {
                // Spawned as peer 1's player object, so peer 1 is the owner whose call must be
                // obeyed, while peer 2, an ordinary player in the same session, must be refused.
                var mute = f.Spawn<PlayerMute>(MissionTemplates.MutePlayerPath, playerOf: 1);
                // Puts the left hand into a named pose on layer 0, the layer whose state name the
                // snapshot reads. Without it the hand might already be idle, and a reset would
                // change nothing that can be seen.
                mute.leftHandAnimator!.Play(MuteHandPoses.LeftThumbsUp, 0, 0f);
                return mute;
            },
            (f, p, n) => As<PlayerMute>(f, p, n).ResetHandAnimatorsIdleRpc(), (_, p) => ((PlayerMute)p).leftHandAnimator!.GetCurrentStateName(0) ?? "none"),
    ];

    /// <summary>
    /// Reads the digit from the key's own BrailleKey, so each copy of the module can be asked
    /// separately. The row for a key's digit sends this value plus one, modulo ten: 4 becomes 5 and
    /// 9 becomes 0, always a single digit and always a different one.
    /// </summary>
    static int Key(BombCalculatorModule m, int index) => m.Buttons[index].GetComponent<BrailleKey>()!.Number.Value;

    /// <summary>
    /// Takes the colour from the renderer's material, so the snapshot holds what the lamp shows and
    /// not what the module has stored about it.
    /// </summary>
    static Color Light(Transform light) => light.GetComponent<MeshRenderer>()!.Material!.GetColor("_BaseColor");

    /// <summary>
    /// The cases are passed as text because a public theory cannot take the internal Rule as a
    /// parameter. The text also names the case in the test results. The theory rebuilds the same
    /// string to find its row, so the two formats must be changed together.
    /// </summary>
    public static TheoryData<string> RuleNames() => new(Rules.Select(r => $"{r.Call} {r.What}"));

    /// <summary>
    /// Both halves run in one session against one target. The second half shows that the
    /// arrangement and the payload do work, so the silence in the first half comes from the sender,
    /// or the game state, and not from a call that could never have had an effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleNames))]
    public void A_call_from_a_sender_it_does_not_allow_changes_nothing_and_from_one_it_allows_it_acts(string name)
    {
        // Single fails at once if two rows share a label, so a copied row cannot quietly hide
        // another.
        var rule = Rules.Single(r => $"{r.Call} {r.What}" == name);
        // Each case gets its own session, disposed when the case ends, so the lobby records,
        // spawned objects and game state of one row do not reach the next.
        using var f = new HostedPeers();
        // Set before Arrange, so that whatever the row spawns, or whoever it lets join, already
        // meets the state the row is about.
        f.World.Game.State = rule.State;
        // The target is the host's copy. Send passes it to As with a sender number to reach that
        // peer's copy, and Observe starts from it as well.
        var target = rule.Arrange(f);
        // Whatever Arrange set going gets two frames to play out, so that it is not taken for an
        // effect of the refused call.
        f.World.RunFrames(2);
        // Both later comparisons use this one text.
        string before = rule.Observe(f, target);

        // Three sends give a wrongly accepted call more than one chance to show. The odd number
        // matters for calls that flip something: two accepted flips of the same switch would
        // cancel out and look like a refusal, while three leave it changed.
        for (int i = 0; i < 3; i++) rule.Send(f, target, rule.Refused);
        // The refused call gets as many frames as the allowed one gets below, so an effect that
        // takes time to appear has the same chance to be noticed.
        f.World.RunFrames(rule.Frames);
        Assert.Equal(before, rule.Observe(f, target));
        // A refusal must also be quiet: the host may not have logged an error by now. The check
        // comes before the allowed send, so it covers the arrangement and the refused calls only.
        Assert.Empty(f.Host.Errors);

        // Only the row for a peer's role sets AllowedIn. Its refused and allowed sender are both
        // peer 1, so what differs is the state: refused in Mission, obeyed in Lobby. That row
        // observes the lobby records, so changing the state here does not by itself alter its
        // snapshot. For the other rows AllowedIn is null, the pattern does not match, and the
        // state is left alone.
        if (rule.AllowedIn is { } state) f.World.Game.State = state;
        // One send is enough here. For calls that flip something, a second could undo the change
        // that the last assertion looks for.
        rule.Send(f, target, rule.Allowed);
        f.World.RunFrames(rule.Frames);
        // Comparing with the first snapshot is valid because the earlier assertion has shown that
        // the refused sends left it unchanged.
        Assert.NotEqual(before, rule.Observe(f, target));
    }
}

/*
 * Runs a server and a client inside one process and checks that the book's two copies stay in
 * step. The managers share an InProcessNetwork; once the client has joined, the lobby gets its two
 * players, the book is spawned on the server, and the client's copy is found by its network id.
 * Presses are made on the client's copy with a hand-built RaycastHit, and a few frames run after
 * each so that the messages arrive before the host's copy is read.
 */
using System.Numerics;
using Fusewick.Content;
using Fusewick.Content.Mission;
using Fusewick.Content.Sounds;
using Fusewick.Engine;
using Fusewick.Engine.Net;

namespace Fusewick.Game.Tests.Manual;

/// <summary>A host and a joining Mute player, each with its copy of the book.</summary>
public class ManualPeerTests
{
    [Fact]
    public void The_joining_mute_opens_turns_and_closes_and_the_host_book_follows_every_step()
    {
        using var host = new HeadlessHost();
        AudioResources.Register(host.World.Resources);
        MissionContent.Register(host.World.Resources);
        var network = new InProcessNetwork();
        var server = Manager("Server", network);
        var client = Manager("Client", network);
        // Two managers live side by side here, so the server is named as the singleton before
        // either of them starts.
        server.SetAsSingleton();
        Assert.True(server.StartHost());
        Assert.True(client.StartClient());
        host.RunUntil(() => client.IsConnectedClient, 20, "the peer to join");
        var lobby = LobbyHandler.Create()!;
        lobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(0, null).SetRole(Player.PlayerRole.DEAF));
        // Player 1 is the joining peer and gets the role that may press the book.
        lobby.PlayerJoinServerRpc(LobbyHandler.CreatePlayer(1, null).SetRole(Player.PlayerRole.MUTE));

        var copy = EngineObject.Instantiate(Resources.Load<GameObject>(MissionTemplates.ManualBookPath)!);
        copy.GetComponent<NetworkObject>()!.Spawn();
        host.RunFrames(3);
        var hostBook = copy.GetComponent<ManualInteractable>()!;
        // Both copies carry the same network id, which is how the client's one is found.
        var peerBook = client.SpawnedObjects[hostBook.NetworkObjectId].GetComponent<ManualInteractable>()!;
        Assert.NotSame(hostBook, peerBook);
        int sheets = peerBook.Manual!.GeneratedPapers.Count;
        // The loop below turns two sheets, so a shorter book would make the test meaningless.
        Assert.True(sheets >= 2);

        peerBook.InteractionStarted(Hit(peerBook, peerBook.Manual.CoverObject!, Vector3.Zero));
        host.RunFrames(3);
        Assert.True(peerBook.IsOpen);
        // IsOpen belongs to the peer that pressed. The host's copy follows in position, cover and
        // sheets, but its own flag stays false.
        Assert.False(hostBook.IsOpen);
        foreach (var book in new[] { hostBook, peerBook })
        {
            Assert.True(Vector3.Distance(ManualInteractable.LiftedPosition, book.Transform.Position) < 1e-4f);
            Assert.True(BookFixture.SameAngles(Vector3.Zero, book.Manual!.CoverObject!.Transform.LocalRotation));
        }

        for (int i = 0; i < 2; i++)
        {
            // After i turns, sheet i is the top one on the right, so it is the sheet that a real
            // press would meet.
            var top = peerBook.Manual.GeneratedPapers[i];
            peerBook.InteractionStarted(Hit(peerBook, top, BookFixture.RightPage));
            host.RunFrames(3);
        }
        Assert.Equal(2, hostBook.Manual!.currentOpenPageIndex);
        // The synced count alone would not show that the host's sheets were laid out again, so the
        // flipped ones are counted too.
        Assert.Equal(2, hostBook.Manual.GeneratedPapers.Count(p => BookFixture.SameAngles(new Vector3(180, 0, 0), p.Transform.LocalRotation)));

        // Pressed on the open cover's edge, beyond the turned sheets: the book closes on both peers.
        peerBook.InteractionStarted(Hit(peerBook, peerBook.Manual.CoverObject!, BookFixture.LeftEdge));
        host.RunFrames(3);
        Assert.False(peerBook.IsOpen);
        foreach (var book in new[] { hostBook, peerBook })
        {
            // Closing also takes back the two turns, on the host's copy as well as the presser's.
            Assert.Equal(0, book.Manual!.currentOpenPageIndex);
            Assert.All(book.Manual.GeneratedPapers, p => Assert.True(BookFixture.SameAngles(Vector3.Zero, p.Transform.LocalRotation)));
            Assert.True(BookFixture.SameAngles(new Vector3(180, 0, 0), book.Manual.CoverObject!.Transform.LocalRotation));
            Assert.True(Vector3.Distance(ManualInteractable.RestingPosition, book.Transform.Position) < 1e-4f);
        }
        Assert.Empty(host.Errors);
    }

    /// <summary>A press on one peer's own copy: both copies lie in one world, so no ray could tell them apart.</summary>
    static RaycastHit Hit(ManualInteractable book, GameObject part, Vector3 pointInBook) =>
        new(book.Manual!.Transform.TransformPoint(pointInBook), book.Manual.Transform.Up, 0.3f, part.GetComponent<Collider>()!);

    /// <summary>
    /// Wires a manager to the shared network without starting it. Both managers must get the same
    /// network object, or they could not reach each other.
    /// </summary>
    static NetworkManager Manager(string name, InProcessNetwork network)
    {
        var go = new GameObject(name);
        var transport = go.AddComponent<InProcessTransport>();
        transport.Network = network;
        var m = go.AddComponent<NetworkManager>();
        m.Transport = transport;
        return m;
    }
}

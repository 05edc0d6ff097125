/*
 * Plays the calculator across a host and a client and checks both directions: the client must show
 * the server's state, and the server must refuse bad values and senders. Messages are sent, frames
 * are run to deliver them, and then both copies are compared. Expected digits and answers are read
 * from the server's module, which holds the result being judged.
 */
using Fusewick.Game.Tests.Fixtures;
using Fusewick.Content.Modules;
using Fusewick.Engine;

namespace Fusewick.Game.Tests.Modules;

/// <summary>The calculator between two devices: what the peer sees, and what the server accepts.</summary>
public sealed class CalculatorWireTests : IDisposable
{
    readonly TwoPeers<BombCalculatorModule> peers = new(CalculatorModuleTemplate.Path, 21);
    BombCalculatorModule Server => peers.ServerModule;
    BombCalculatorModule Client => peers.ClientModule;

    /// <summary>
    /// Sorting by object name lines the keys up one to one, so equal strings mean equal digits on
    /// the same keys.
    /// </summary>
    static string Digits(BombCalculatorModule m) =>
        string.Join(",", m.Buttons.OrderBy(b => b.GameObject.Name).Select(b => b.GetComponent<BrailleKey>()!.Number.Value));

    /// <summary>
    /// Position 0 is the tens and 1 the units: a result of 80 gives 8 and then 0.
    /// </summary>
    int Digit(int position) => Server.res.ToString("00")[position] - '0';

    [Fact]
    public void The_peer_shows_the_servers_sum_and_key_digits()
    {
        Assert.Equal(Server.Label!.Text, Client.Label!.Text);
        Assert.Equal(Digits(Server), Digits(Client));
    }

    [Fact]
    public void Values_out_of_range_change_no_key_display_or_light()
    {
        var digits = Digits(Client);
        var label = Client.Label!.Text;
        // The first two calls carry a digit outside 0 to 9, the next two a key index outside the
        // ten keys.
        Server.SyncKeyNumberRpc(0, 10);
        Server.SyncKeyNumberRpc(0, -1);
        Server.SyncKeyNumberRpc(10, 3);
        Server.SyncKeyNumberRpc(-1, 3);
        // Each label call breaks a single limit: a first number of 99, an operation of 7, then 3
        // typed digits.
        Server.WriteLabelSyncRpc(99, 1, 0, 0, 0);
        Server.WriteLabelSyncRpc(55, 5, 7, 0, 0);
        Server.WriteLabelSyncRpc(55, 5, 0, 3, 0);
        Server.LightSyncRpc(Color.White);
        // NaN is unequal to everything, itself included, so it has to be refused as matching no
        // known light.
        Server.LightSyncRpc(new Color(float.NaN, 0, 0, 1));
        Server.ButtonAnimationClientRpc(10);
        peers.Host.RunFrames(3);

        Assert.Equal(digits, Digits(Client));
        Assert.Equal(digits, Digits(Server));
        Assert.Equal(label, Client.Label.Text);
        Assert.Equal(default, Client.color);
        Assert.Equal(default, Server.color);
        Assert.Empty(peers.Host.Errors);
    }

    [Fact]
    public void Only_the_server_sets_the_light_and_only_the_blind_player_types()
    {
        // Red is a valid light, so only the sender can be the reason to refuse it.
        Client.LightSyncRpc(ModuleColors.Red);
        Client.FirstStepCheckRpc(Digit(0));
        Client.FirstStepCheckRpc(Digit(1));
        peers.Host.RunFrames(3);
        Assert.Equal(default, Server.color);
        Assert.Equal(0, Server.pendingDigit);
        Assert.Contains(peers.Host.Warnings, w => w == "[BombModule] Ignored calculator digit from client 1: that player may not operate modules.");

        peers.MakeClientBlind();
        // The role is now right and the digits are wrong. Were they counted, the two would
        // complete a pair and cost health, which the final damage count would show.
        Client.FirstStepCheckRpc(12);
        Client.FirstStepCheckRpc(-3);
        peers.Host.RunFrames(3);
        Assert.Equal(0, Server.pendingDigit);

        Client.FirstStepCheckRpc(Digit(0));
        Client.FirstStepCheckRpc(Digit(1));
        peers.Host.RunFrames(3);
        // Both digits were sent before any frame ran, so reaching step 1 shows that each was
        // counted, in order.
        Assert.Equal(1u, Server.Step);
        Assert.Equal(1u, Client.Step);
        Assert.Equal(Server.color, Client.color);
        Assert.Equal(Server.Label!.Text, Client.Label!.Text);

        Client.SecondStepCheckRpc(Server.GetSecondStepAnswer());
        peers.Host.RunFrames(3);
        Assert.Equal(1, peers.Disarms);
        Assert.Equal(0, peers.Damages);
    }

    public void Dispose() => peers.Dispose();
}

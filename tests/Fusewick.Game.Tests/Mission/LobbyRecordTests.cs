/*
 * Pins down the lobby's player record: its exact byte layout, the input its reader refuses, how
 * names are shortened and what makes two records equal. Peers exchange these bytes, so a changed
 * field order or width breaks reading between them.
 */
using Fusewick.Engine.Net;

namespace Fusewick.Game.Tests.Mission;

public class LobbyRecordTests
{
    [Fact]
    public void A_record_goes_on_the_wire_as_ids_name_role_and_ready()
    {
        var p = new Player { networkId = 1, playerId = 1, name = "玩家1", role = Player.PlayerRole.DEAF, ready = true };
        var w = new BufferWriter();
        p.Write(w);
        var bytes = w.ToArray();

        // The fixed part is 8 + 8 + 4 + 4 + 1 = 25 bytes for two ids, name length, role and ready.
        // The name adds 3 + 3 + 1 = 7 in UTF-8, since the length counts bytes, not characters.
        Assert.Equal(25 + 7, bytes.Length);
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 7, 0, 0, 0 }, bytes[..20]);
        Assert.Equal("玩家1", System.Text.Encoding.UTF8.GetString(bytes[20..27]));
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1 }, bytes[27..]);

        var back = new Player();
        Assert.True(back.TryRead(new BufferReader(bytes)));
        // Compared as text because equality looks at the network id alone and would miss a wrong
        // name or role.
        Assert.Equal(p.ToString(), back.ToString());
    }

    /// <summary>
    /// The full record has 28 bytes: 10 ends inside the second id, 19 inside the name length, and
    /// 27 lacks just the ready flag.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(19)]
    [InlineData(27)]
    public void A_truncated_record_is_refused(int length)
    {
        var w = new BufferWriter();
        new Player { networkId = 3, name = "abc" }.Write(w);
        Assert.False(new Player().TryRead(new BufferReader(w.ToArray()[..length])));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(126)]
    [InlineData(int.MaxValue)]
    public void A_name_length_outside_the_field_is_refused(int length)
    {
        var w = new BufferWriter();
        w.WriteUInt64(1);
        w.WriteUInt64(1);
        w.WriteInt32(length);
        // For 126 the bytes are really supplied, so the refusal must come from the limit and not
        // from running out of data.
        w.WriteBytes(new byte[Math.Clamp(length, 0, 200)]);
        w.WriteInt32(0);
        w.WriteBool(false);
        Assert.False(new Player().TryRead(new BufferReader(w.ToArray())));
    }

    [Fact]
    public void Names_fit_the_fixed_field_and_display_at_most_ten_characters()
    {
        Assert.Equal("", Player.FromDisplayName(null));
        var longName = new string('猴', 60);                // 180 bytes
        var stored = Player.FromDisplayName(longName);
        Assert.Equal(41, stored.Length);                  // 123 bytes: no character is cut in half
        Assert.Equal("0123456789", new Player { name = "0123456789" }.GetDisplayName());
        Assert.Equal("0123456789...", new Player { name = "0123456789A" }.GetDisplayName());
        Assert.Equal("Player 1", LobbyHandler.CreatePlayer(0, "").name);
        Assert.Equal("Player 5", LobbyHandler.CreatePlayer(4, null).name);
        Assert.Equal(Player.PlayerRole.BLIND, LobbyHandler.CreatePlayer(4, null).role);
    }

    [Fact]
    public void Records_are_the_same_player_by_network_id()
    {
        var a = new Player { networkId = 2, name = "a", ready = true };
        var b = new Player { networkId = 2, name = "b" };
        Assert.Equal(a, b);
        Assert.NotEqual(a, new Player { networkId = 3 });
        Assert.Equal("2 0 a DEAF True", a.SetRole(Player.PlayerRole.DEAF).ToString());
    }
}

using System.Text;
using Fusewick.Engine.Net;

/// <summary>
/// The lobby's record of one peer, a value copied, changed and written back at its list index.
/// Two records are the same player when their network ids are equal.
/// </summary>
public struct Player : INetworkSerializable, IEquatable<Player>
{
    /// <summary>The lobby role; its order differs from the gameplay role.</summary>
    public enum PlayerRole
    {
        BLIND = 0,
        DEAF = 1,
        MUTE = 2,
    }

    public const int DisplayNameMaxLength = 10;
    /// <summary>The name field holds up to this many UTF-8 bytes.</summary>
    public const int NameMaxBytes = 125;

    public ulong networkId;
    public ulong playerId;
    public string name;
    public PlayerRole role;
    public bool ready;

    /// <summary>The fixed-capacity name: empty for no name, else the UTF-8 of the name cut at a character boundary.</summary>
    public static string FromDisplayName(string? displayName)
    {
        if (string.IsNullOrEmpty(displayName)) return "";
        if (Encoding.UTF8.GetByteCount(displayName) <= NameMaxBytes) return displayName;
        var sb = new StringBuilder();
        int bytes = 0;
        foreach (var rune in displayName.EnumerateRunes())
        {
            if (bytes + rune.Utf8SequenceLength > NameMaxBytes) break;
            bytes += rune.Utf8SequenceLength;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    public readonly string GetDisplayName()
    {
        var n = name ?? "";
        return n.Length > DisplayNameMaxLength ? n[..DisplayNameMaxLength] + "..." : n;
    }

    public Player ToggleReady()
    {
        ready = !ready;
        return this;
    }

    public Player SetReady(bool value)
    {
        ready = value;
        return this;
    }

    public Player SetRole(PlayerRole value)
    {
        role = value;
        return this;
    }

    public readonly bool Equals(Player other) => networkId == other.networkId;
    public override readonly bool Equals(object? obj) => obj is Player p && Equals(p);
    public override readonly int GetHashCode() => networkId.GetHashCode();
    public static bool operator ==(Player a, Player b) => a.Equals(b);
    public static bool operator !=(Player a, Player b) => !a.Equals(b);

    public override readonly string ToString() => $"{networkId} {playerId} {name} {role} {(ready ? "True" : "False")}";

    public readonly void Write(BufferWriter writer)
    {
        writer.WriteUInt64(networkId);
        writer.WriteUInt64(playerId);
        var bytes = Encoding.UTF8.GetBytes(FromDisplayName(name));
        writer.WriteInt32(bytes.Length);
        writer.WriteBytes(bytes);
        writer.WriteEnum(role);
        writer.WriteBool(ready);
    }

    public bool TryRead(BufferReader reader)
    {
        if (!reader.TryReadUInt64(out networkId) || !reader.TryReadUInt64(out playerId)) return false;
        if (!reader.TryReadInt32(out var length) || length < 0 || length > NameMaxBytes) return false;
        if (!reader.TryReadBytes(length, out var bytes)) return false;
        name = Encoding.UTF8.GetString(bytes);
        // Only the three lobby roles exist; a record with any other is malformed.
        return reader.TryReadEnum(out role) && reader.TryReadBool(out ready);
    }
}

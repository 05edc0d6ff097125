using System.Diagnostics;
using System.Numerics;
using Fusewick.Engine.Net;
using LiteNetLib.Utils;

namespace Fusewick.Bench.Net;

/// <summary>
/// Writing and reading one message of mixed records with our codec and with LiteNetLib's
/// NetDataWriter/NetDataReader, interleaved round by round. A record is what remote calls and
/// replicated values carry: a kind byte, an object id, a call id, an int, a float, a bool, a
/// position, a rotation, a name, a small signed number and a short. LiteNetLib has no packed
/// integers, so it writes those at fixed width; our reader checks every value, as it does in the game.
/// </summary>
static class CodecBench
{
    const int Records = 32;
    static readonly string[] Names = { "Cut", "玩家2", "Player Two", "" };

    public sealed record Result(Samples OursWrite, Samples LiteWrite, Samples OursRead, Samples LiteRead);

    public static Result Run(int rounds)
    {
        var ours = new BufferWriter(2048);
        var lite = new NetDataWriter(true, 2048);
        WriteOurs(ours);
        WriteLite(lite);
        var oursBytes = ours.ToArray();
        var liteBytes = lite.CopyData();
        var liteReader = new NetDataReader();
        Check(oursBytes, liteBytes, liteReader);

        Action[] steps =
        {
            () => WriteOurs(ours),
            () => WriteLite(lite),
            () => ReadOurs(oursBytes),
            () => ReadLite(liteReader, liteBytes),
        };
        foreach (var step in steps) Warmup.Run(step);

        var result = new Result(new(), new(), new(), new());
        var samples = new[] { result.OursWrite, result.LiteWrite, result.OursRead, result.LiteRead };
        for (int round = 0; round < rounds; round++)
            for (int s = 0; s < steps.Length; s++) samples[s].Add(NanosecondsPerRecord(steps[s]));
        return result;
    }

    static double NanosecondsPerRecord(Action step)
    {
        const int messages = 20_000;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < messages; i++) step();
        return clock.Elapsed.TotalMilliseconds * 1e6 / messages / Records;
    }

    static double sink;

    static void WriteOurs(BufferWriter w)
    {
        w.Clear();
        for (int i = 0; i < Records; i++)
        {
            w.WriteByte((byte)(i & 7));
            w.WritePacked((uint)(100 + i * 37));
            w.WriteUInt32(0xC0DE0000u + (uint)i);
            w.WriteInt32(i * 1000 - 7);
            w.WriteSingle(i * 0.25f);
            w.WriteBool((i & 1) == 0);
            w.WriteVector3(new Vector3(i, 1.5f, -i));
            w.WriteQuaternion(new Quaternion(0, 0.7071f, 0, 0.7071f));
            w.WriteString(Names[i & 3]);
            w.WritePacked(i - 16);
            w.WriteUInt16((ushort)(i * 3));
        }
    }

    static void WriteLite(NetDataWriter w)
    {
        w.Reset();
        for (int i = 0; i < Records; i++)
        {
            w.Put((byte)(i & 7));
            w.Put((uint)(100 + i * 37));
            w.Put(0xC0DE0000u + (uint)i);
            w.Put(i * 1000 - 7);
            w.Put(i * 0.25f);
            w.Put((i & 1) == 0);
            w.Put((float)i); w.Put(1.5f); w.Put((float)-i);
            w.Put(0f); w.Put(0.7071f); w.Put(0f); w.Put(0.7071f);
            w.Put(Names[i & 3]);
            w.Put(i - 16);
            w.Put((ushort)(i * 3));
        }
    }

    static void ReadOurs(byte[] bytes)
    {
        var r = new BufferReader(bytes);
        float acc = 0;
        for (int i = 0; i < Records; i++)
        {
            acc += r.ReadByte();
            acc += r.ReadPackedUInt32();
            acc += r.ReadUInt32();
            acc += r.ReadInt32();
            acc += r.ReadSingle();
            acc += r.ReadBool() ? 1 : 0;
            acc += r.ReadVector3().X;
            acc += r.ReadQuaternion().W;
            acc += r.ReadString().Length;
            acc += r.ReadPackedInt32();
            acc += r.ReadUInt16();
        }
        sink += acc;
    }

    static void ReadLite(NetDataReader r, byte[] bytes)
    {
        r.SetSource(bytes);
        float acc = 0;
        for (int i = 0; i < Records; i++)
        {
            acc += r.GetByte();
            acc += r.GetUInt();
            acc += r.GetUInt();
            acc += r.GetInt();
            acc += r.GetFloat();
            acc += r.GetBool() ? 1 : 0;
            acc += r.GetFloat(); r.GetFloat(); r.GetFloat();
            r.GetFloat(); r.GetFloat(); r.GetFloat(); acc += r.GetFloat();
            acc += r.GetString().Length;
            acc += r.GetInt();
            acc += r.GetUShort();
        }
        sink += acc;
    }

    // Both sides must read back what they wrote, or the race measures nothing.
    static void Check(byte[] ours, byte[] lite, NetDataReader liteReader)
    {
        double before = sink;
        ReadOurs(ours);
        double a = sink - before;
        before = sink;
        ReadLite(liteReader, lite);
        double b = sink - before;
        if (Math.Abs(a - b) > 1e-3 * Math.Abs(a)) throw new InvalidOperationException($"the two codecs read different values ({a} vs {b})");
    }
}

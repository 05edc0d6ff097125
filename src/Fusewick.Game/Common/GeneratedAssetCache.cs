using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Fusewick.Engine;

namespace Fusewick.Content;

/// <summary>
/// Keeps the pictures and sounds the game draws and synthesises in code in the data folder, so
/// they are made once rather than at every start. Each file carries the build's content hash (the
/// game assembly's id, which changes whenever its code does), so a new build makes its assets
/// again; a damaged file is made again with a warning. Files are written whole (temp + rename).
/// A folder that cannot be written is said once; what another build kept, or a write cut off, is
/// dropped at start.
/// </summary>
public sealed class GeneratedAssetCache
{
    // "FWGEN" and a format number.
    [ProcessWide("the file format's constant mark")]
    static readonly byte[] Magic = "FWGEN\0\0\x01"u8.ToArray();
    const int HeaderBytes = 8 + 16 + 4 + 4 + 8 + 8;
    // The two numbers and the length sit between the build id and the sum.
    const int NumbersAt = 24, SumAt = 40;
    const long MaxPayloadBytes = 256L << 20;

    const string TempSuffix = ".tmp";

    readonly string folder;
    readonly Guid build;
    // Cleared by the first write that fails (or at start, when the folder is known not to be
    // writable): from then on nothing is tried, so the condition is said once.
    int keeping;

    public GeneratedAssetCache(string folder, Guid build, bool keep = true)
    {
        this.folder = folder;
        this.build = build;
        keeping = keep ? 1 : 0;
    }

    /// <summary>The cache under the data folder, keyed to this build of the game.</summary>
    public static GeneratedAssetCache InDataFolder(ApplicationState app) =>
        new(Path.Combine(app.DataFolder, DataFolderAccess.CacheName, "generated"), typeof(GeneratedAssetCache).Assembly.ManifestModule.ModuleVersionId, app.KeepsCache);

    public string Folder => folder;

    string PathOf(string name)
    {
        var safe = new char[name.Length];
        for (int i = 0; i < name.Length; i++) safe[i] = char.IsAsciiLetterOrDigit(name[i]) || name[i] is '-' or '_' ? name[i] : '_';
        return Path.Combine(folder, new string(safe) + "-" + Checksum(System.Text.Encoding.UTF8.GetBytes(name)).ToString("x16") + ".bin");
    }

    /// <summary>
    /// Reads an asset stored under <paramref name="name"/>: <paramref name="allocate"/> is given the two
    /// numbers stored with it and the payload's size and returns where the payload goes, or null when they
    /// make no sense together. False when there
    /// is none for this build, or it is damaged (then a warning is logged and the file is dropped).
    /// </summary>
    public bool TryLoad<T>(string name, Func<int, int, int, T?> allocate, Func<T, Span<byte>> payloadOf, out T result) where T : class
    {
        result = null!;
        string path = PathOf(name);
        if (!File.Exists(path)) return false;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long size = RandomAccess.GetLength(handle);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (size < HeaderBytes || RandomAccess.Read(handle, header, 0) != HeaderBytes || !header[..8].SequenceEqual(Magic))
                return Damaged(name, path, "its header is not one of ours");
            if (new Guid(header.Slice(8, 16)) != build) return false; // made by another build: made again below
            int a = BinaryPrimitives.ReadInt32LittleEndian(header[24..]);
            int b = BinaryPrimitives.ReadInt32LittleEndian(header[28..]);
            long length = BinaryPrimitives.ReadInt64LittleEndian(header[32..]);
            ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(header[SumAt..]);
            if (length < 0 || length > MaxPayloadBytes || length != size - HeaderBytes) return Damaged(name, path, "its length is wrong");
            var made = allocate(a, b, (int)length);
            if (made is null || payloadOf(made).Length != length) return Damaged(name, path, "its size does not match what it holds");
            var payload = payloadOf(made);
            if (RandomAccess.Read(handle, payload, HeaderBytes) != length || Seal(header[NumbersAt..SumAt], payload) != sum)
                return Damaged(name, path, "its contents do not match their checksum");
            result = made;
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false; // dropped by another start meanwhile
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Damaged(name, path, e.Message);
        }
    }

    /// <summary>Stores an asset; a failure to write costs only the time to make it again next start.</summary>
    public void Store(string name, int a, int b, ReadOnlySpan<byte> payload)
    {
        if (Volatile.Read(ref keeping) == 0) return;
        string path = PathOf(name);
        string temp = path + "." + Environment.ProcessId + TempSuffix;
        try
        {
            Directory.CreateDirectory(folder);
            Span<byte> header = stackalloc byte[HeaderBytes];
            Magic.CopyTo(header);
            build.TryWriteBytes(header.Slice(8, 16));
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], a);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], b);
            BinaryPrimitives.WriteInt64LittleEndian(header[32..], payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[SumAt..], Seal(header[NumbersAt..SumAt], payload));
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write))
            {
                RandomAccess.Write(handle, header, 0);
                RandomAccess.Write(handle, payload, HeaderBytes);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref keeping, 0) == 1)
                Log.Warning($"[GeneratedAssetCache] Could not keep \"{name}\" in {folder}: {e.Message} Nothing more is kept there this run.");
            TryDelete(temp);
        }
    }

    /// <summary>
    /// Deletes what this build will not read: assets kept by another build (their names may be
    /// ones no build asks for any more) and temp files of writes cut off by a killed start.
    /// </summary>
    public void DropUnused()
    {
        if (Volatile.Read(ref keeping) == 0 || !Directory.Exists(folder)) return;
        int dropped = 0;
        long bytes = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (!IsUnused(file)) continue;
                long size = new FileInfo(file).Length;
                if (!TryDelete(file)) continue;
                dropped++;
                bytes += size;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"[GeneratedAssetCache] Could not look through {folder}: {e.Message}");
        }
        if (dropped > 0) Log.Info($"[GeneratedAssetCache] Dropped {dropped} files no longer used ({bytes >> 10} KiB) from {folder}");
    }

    bool IsUnused(string file)
    {
        if (file.EndsWith(TempSuffix, StringComparison.Ordinal)) return !WriterRuns(file);
        if (!file.EndsWith(".bin", StringComparison.Ordinal)) return false;
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderBytes];
            return RandomAccess.Read(handle, header, 0) != HeaderBytes || !header[..8].SequenceEqual(Magic) || new Guid(header.Slice(8, 16)) != build;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether the start that writes this temp file (its process id is in the name) still runs.</summary>
    static bool WriterRuns(string temp)
    {
        var stem = Path.GetFileNameWithoutExtension(temp);
        if (!int.TryParse(Path.GetExtension(stem).TrimStart('.'), out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    bool Damaged(string name, string path, string why)
    {
        Log.Warning($"[GeneratedAssetCache] The kept copy of \"{name}\" is damaged ({why}); making it again");
        TryDelete(path);
        return false;
    }

    // The numbers kept with the payload say how to read it (a picture's size, a sound's rate), so the
    // sum covers them as well as the payload.
    static ulong Seal(ReadOnlySpan<byte> numbers, ReadOnlySpan<byte> payload) => Checksum(payload) ^ BitOperations.RotateLeft(Checksum(numbers), 32);

    /// <summary>
    /// A 64-bit checksum of the payload (catches truncation and bit rot, not tampering): two running
    /// sums over four lanes of eight-byte words, so it runs at memory speed even before the JIT has
    /// optimised anything else. The same on every machine whatever its vector width.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        var blocks = MemoryMarshal.Cast<ulong, Vector256<ulong>>(words);
        Vector256<ulong> s1 = Vector256<ulong>.Zero, s2 = Vector256<ulong>.Zero;
        for (int i = 0; i < blocks.Length; i++)
        {
            s1 += blocks[i];
            s2 += s1;
        }
        ulong a = 0, b = 0;
        for (int lane = 0; lane < Vector256<ulong>.Count; lane++)
        {
            a = a * 31 + s1.GetElement(lane);
            b = b * 31 + s2.GetElement(lane);
        }
        for (int i = blocks.Length * Vector256<ulong>.Count; i < words.Length; i++)
        {
            a += words[i];
            b += a;
        }
        for (int k = words.Length * 8; k < data.Length; k++)
        {
            a += data[k];
            b += a;
        }
        // b is turned half over so that a change high in both sums cannot cancel itself out.
        return (a * 0x9E3779B97F4A7C15UL) ^ BitOperations.RotateLeft(b, 32) ^ (ulong)data.Length;
    }
}

/*
 * Checks the cache that keeps generated pictures and sounds on disk, from plain storing and
 * loading up to the menu and mission content that draws through it. A later start is played by a
 * new GeneratedAssetCache, or a new registry, on the same folder, and another build by a different
 * Guid. Damage is done by rewriting the kept file directly between a Store and a Load. CacheLog
 * collects the cache's warnings from the moment it is made, so tests open it after the setup whose
 * messages should not count.
 */
using Fusewick.Content;
using Fusewick.Engine;
using Fusewick.UI.Art;

namespace Fusewick.Game.Tests.Content;

/// <summary>The generated pictures and sounds are made at the first start and read back at the next.</summary>
public sealed class GeneratedAssetCacheTests : IDisposable
{
    /// <summary>
    /// Only the path is chosen here; the folder appears when a cache first stores something, which
    /// is why Dispose asks whether it exists.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fusewick-cache-test-" + Guid.NewGuid().ToString("N"));
    static readonly Guid BuildA = new("0badc0de-0000-4000-8000-000000000001");
    static readonly Guid BuildB = new("0badc0de-0000-4000-8000-000000000002");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The same seed gives the same bytes, so a test can make the expected payload anew instead of
    /// holding on to it. The length is 64 * 32 * 4 + 3 = 8195, deliberately no multiple of four.
    /// </summary>
    static byte[] Pixels(int seed)
    {
        var bytes = new byte[64 * 32 * 4 + 3];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The cache hands the two stored numbers and the payload length to the first callback, which
    /// supplies the buffer to fill. The numbers pass through a local because a lambda cannot
    /// capture an out parameter; they stay (0, 0) if the callback is not called.
    /// </summary>
    static bool Load(GeneratedAssetCache cache, string name, out byte[] payload, out (int A, int B) numbers)
    {
        (int, int) seen = default;
        bool ok = cache.TryLoad(name, (a, b, n) => { seen = (a, b); return new byte[n]; }, p => p, out payload);
        numbers = seen;
        return ok;
    }

    [Fact]
    public void An_asset_kept_by_one_start_is_read_back_whole_by_the_next()
    {
        var first = new GeneratedAssetCache(folder, BuildA);
        Assert.False(Load(first, "Tutorial Cover", out _, out _));
        var pixels = Pixels(1);
        first.Store("Tutorial Cover", 64, 32, pixels);

        Assert.True(Load(new GeneratedAssetCache(folder, BuildA), "Tutorial Cover", out var back, out var numbers));
        Assert.Equal(pixels, back);
        Assert.Equal((64, 32), numbers);
        Assert.False(Load(first, "Tutorial Page 1", out _, out _));
    }

    [Fact]
    public void A_new_build_makes_its_assets_again_without_a_warning()
    {
        new GeneratedAssetCache(folder, BuildA).Store("Menu Music", 2, 48000, Pixels(2));
        using var log = new CacheLog();

        // The file of the other build is sound but belongs to a different id, so it counts as a
        // plain miss and must not be reported as damage.
        var next = new GeneratedAssetCache(folder, BuildB);
        Assert.False(Load(next, "Menu Music", out _, out _));
        Assert.Empty(log.Warnings);
        next.Store("Menu Music", 2, 48000, Pixels(3));
        Assert.True(Load(next, "Menu Music", out var back, out _));
        Assert.Equal(Pixels(3), back);
    }

    public static TheoryData<string, int> Damage => new()
    {
        { "a flipped bit in the pixels", 1 },
        { "a file cut short", 2 },
        { "a file grown longer", 3 },
        { "a header that is not ours", 4 },
        { "an empty file", 5 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_dropped_with_a_warning_and_made_again(string what, int damage)
    {
        var cache = new GeneratedAssetCache(folder, BuildA);
        cache.Store("Seat", 64, 32, Pixels(4));
        var file = Directory.GetFiles(folder).Single();
        var bytes = File.ReadAllBytes(file);
        // The cases reach different checks: 1 keeps the length and changes content, 2 and 3 change
        // the length by -7 and +9 bytes, 4 spoils the very first byte, and 5 leaves nothing to
        // read.
        switch (damage)
        {
            case 1: bytes[^100] ^= 0x10; break;
            case 2: bytes = bytes[..^7]; break;
            case 3: bytes = bytes.Concat(new byte[9]).ToArray(); break;
            case 4: bytes[0] = (byte)'X'; break;
            case 5: bytes = Array.Empty<byte>(); break;
        }
        File.WriteAllBytes(file, bytes);
        using var log = new CacheLog();

        Assert.False(Load(cache, "Seat", out _, out _), what);
        Assert.Contains(log.Warnings, w => w.Contains("\"Seat\"", StringComparison.Ordinal) && w.Contains("damaged", StringComparison.Ordinal));
        // The failed load itself removes the file; the Store below then starts from an empty
        // folder.
        Assert.False(File.Exists(file));

        cache.Store("Seat", 64, 32, Pixels(4));
        Assert.True(Load(cache, "Seat", out var back, out _));
        Assert.Equal(Pixels(4), back);
    }

    // Long enough for whole blocks of four words, a word past them and a few bytes past that.
    const int SmallPayload = 2 * 32 + 8 + 3;

    /// <summary>
    /// Tries each single-bit change over the whole file, header as well as payload. The payload is
    /// 2 * 32 + 8 + 3 = 75 bytes, short enough to try them all.
    /// </summary>
    [Fact]
    public void A_flipped_bit_anywhere_in_a_kept_file_keeps_it_from_being_read_back()
    {
        var cache = new GeneratedAssetCache(folder, BuildA);
        var payload = Pixels(5)[..SmallPayload];
        cache.Store("Seat", 640, 48000, payload);
        var file = Directory.GetFiles(folder).Single();
        var kept = File.ReadAllBytes(file);
        using var log = new CacheLog();

        for (int at = 0; at < kept.Length; at++)
            for (int bit = 0; bit < 8; bit++)
            {
                // Each round starts from a fresh copy, so exactly one bit differs, and writes the
                // file again because a failed load drops it.
                var bytes = (byte[])kept.Clone();
                bytes[at] ^= (byte)(1 << bit);
                File.WriteAllBytes(file, bytes);
                bool read = Load(cache, "Seat", out var back, out var numbers);
                Assert.False(read, $"bit {bit} of byte {at} of {kept.Length} flipped: read back {numbers} and {(back is null ? 0 : back.Length)} bytes");
            }

        // The untouched bytes load again, which shows that the flips alone caused the refusals.
        // The numbers 640 and 48000 do not fit 75 bytes, yet they come back as stored: the cache
        // leaves their meaning to its caller.
        File.WriteAllBytes(file, kept);
        Assert.True(Load(cache, "Seat", out var whole, out var kept2));
        Assert.Equal(payload, whole);
        Assert.Equal((640, 48000), kept2);
    }

    [Fact]
    public void A_picture_is_drawn_and_kept_once_and_read_back_at_later_starts()
    {
        var cache = new GeneratedAssetCache(folder, BuildA);
        var drawn = LoadPicture(cache, MenuResources.TutorialClosePath);
        Assert.Single(Directory.GetFiles(folder));
        // Equal pixels alone do not tell a kept picture from one drawn twice; the marked copy
        // below settles that.
        Assert.Equal(drawn.RawData.ToArray(), LoadPicture(cache, MenuResources.TutorialClosePath).RawData.ToArray());

        // What a later start shows is what was kept, not a fresh drawing.
        var marked = drawn.RawData.ToArray();
        marked[0] ^= 0xFF;
        cache.Store(MenuResources.TutorialClosePath, drawn.Width, drawn.Height, marked);
        var later = LoadPicture(cache, MenuResources.TutorialClosePath);
        Assert.Equal(marked, later.RawData.ToArray());
        Assert.Equal(MenuResources.TutorialClosePath, later.Name);
    }

    [Fact]
    public void The_vans_window_view_is_painted_at_the_first_mission_and_read_back_at_later_starts()
    {
        var cache = new GeneratedAssetCache(folder, BuildA);
        var painted = WindowView(cache);
        Assert.Single(Directory.GetFiles(folder));

        var marked = painted.RawData.ToArray();
        marked[0] ^= 0xFF;
        // Storing under the texture's own name replaces the kept view, so the changed first byte
        // can only show up if the next load reads the cache.
        cache.Store(painted.Name, painted.Width, painted.Height, marked);
        Assert.Equal(marked, WindowView(cache).RawData.ToArray());
    }

    static Texture2D WindowView(GeneratedAssetCache cache)
    {
        // A new registry for each call keeps a texture loaded earlier from answering; the cache is
        // what carries over.
        var registry = new ResourceRegistry(null);
        MissionContent.Register(registry, cache);
        return Assert.IsType<Texture2D>(registry.Load<Texture>("Minivan Window View"));
    }

    [Fact]
    public void A_kept_picture_whose_size_does_not_match_its_pixels_is_drawn_again()
    {
        var cache = new GeneratedAssetCache(folder, BuildA);
        // The entry is intact as a file, so the mismatch shows only when the picture is built:
        // 4096 x 4096 at four bytes a pixel would need 67,108,864 bytes, not 16.
        cache.Store(MenuResources.TutorialClosePath, 4096, 4096, new byte[16]);
        using var log = new CacheLog();

        var picture = LoadPicture(cache, MenuResources.TutorialClosePath);
        Assert.Equal(128, picture.Width);
        Assert.Contains(log.Warnings, w => w.Contains(MenuResources.TutorialClosePath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_drops_what_another_build_kept_and_temp_files_of_writes_cut_off()
    {
        new GeneratedAssetCache(folder, BuildA).Store("Renamed Long Ago", 1, 1, Pixels(5));
        new GeneratedAssetCache(folder, BuildA).Store("Seat", 1, 1, Pixels(5));
        var ours = new GeneratedAssetCache(folder, BuildB);
        ours.Store("Seat", 2, 2, Pixels(6));
        ours.Store("Title", 2, 2, Pixels(7));
        string Named(string name) => Path.Combine(folder, name);
        // No process has an id this high: the start that wrote it is gone.
        File.WriteAllBytes(Named("Title-0123456789abcdef.bin." + (int.MaxValue - 1) + ".tmp"), Pixels(8));
        // This process is still running, so a temp file with its id may belong to a write in
        // progress and has to stay.
        File.WriteAllBytes(Named("Title-0123456789abcdef.bin." + Environment.ProcessId + ".tmp"), Pixels(8));
        File.WriteAllBytes(Named("Stray-0123456789abcdef.bin"), [1, 2, 3]);
        File.WriteAllText(Named("notes.txt"), "not the cache's");

        using var log = new CacheLog();
        // A fresh cache object has loaded and stored nothing itself, so it must recognise its
        // build's assets from the folder alone.
        new GeneratedAssetCache(folder, BuildB).DropUnused();

        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // The four are this build's Seat and Title, notes.txt and the temp file of the running
        // process.
        Assert.Equal(4, left.Length);
        Assert.Contains("notes.txt", left);
        Assert.Contains("Title-0123456789abcdef.bin." + Environment.ProcessId + ".tmp", left);
        Assert.True(Load(ours, "Seat", out var seat, out _) && seat.SequenceEqual(Pixels(6)));
        Assert.True(Load(ours, "Title", out _, out _));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_said_once_and_then_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "a file where the cache's folder goes");
        try
        {
            using var log = new CacheLog();
            var cache = new GeneratedAssetCache(folder, BuildA);
            // One cache object makes all three attempts; after the first fails the others must
            // stay silent, leaving a single warning.
            foreach (var name in new[] { "Seat", "Title", "Table" }) cache.Store(name, 1, 1, Pixels(9));
            Assert.Contains("Nothing more is kept there", Assert.Single(log.Warnings));

            // Known at start: not even the first write is tried.
            new GeneratedAssetCache(folder, BuildA, keep: false).Store("Seat", 1, 1, Pixels(9));
            new GeneratedAssetCache(folder, BuildA, keep: false).DropUnused();
            Assert.Single(log.Warnings);
            Assert.Equal("a file where the cache's folder goes", File.ReadAllText(folder));
        }
        finally
        {
            // Dispose looks only for a directory, so the blocking file has to be removed here,
            // even when an assertion fails.
            File.Delete(folder);
        }
    }

    static Texture2D LoadPicture(GeneratedAssetCache cache, string path)
    {
        var registry = new ResourceRegistry(null);
        MenuResources.Register(registry, cache);
        return Assert.IsType<Texture2D>(registry.Load<Texture>(path));
    }

    /// <summary>The cache's warnings while alive (other tests log at the same time).</summary>
    sealed class CacheLog : IDisposable
    {
        readonly List<string> lines = new();
        /// <summary>
        /// Kept in a field so that Dispose removes the same delegate that was added.
        /// </summary>
        readonly Action<LogLevel, string> sink;

        public CacheLog()
        {
            sink = (level, text) =>
            {
                if (level == LogLevel.Warning && text.StartsWith("[GeneratedAssetCache]", StringComparison.Ordinal))
                    lock (lines) lines.Add(text);
            };
            Log.AddSink(sink);
        }

        /// <summary>
        /// Returns a copy made under the lock, so an assertion can walk it while other threads go
        /// on logging.
        /// </summary>
        public IReadOnlyList<string> Warnings { get { lock (lines) return lines.ToArray(); } }
        public void Dispose() => Log.RemoveSink(sink);
    }
}

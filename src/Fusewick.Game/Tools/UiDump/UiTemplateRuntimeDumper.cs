/*
 * Scans the running program for UI templates from a single host object that is kept across scene
 * loads. The marker check, the editor buttons and the build-scene entry lead to StartScan, which
 * drives one routine at a time; OutputNow scans directly instead. Each pass goes through DumpOnce,
 * which collects templates, gives them ids and appends an index row for each id not yet in the
 * static set. The started flag is raised inside the routine and lowered when it ends, on Stop, or
 * when the host is destroyed.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Fusewick.Engine;
using Fusewick.Engine.UI;

namespace Pellick;

/// <summary>
/// Developer tool: when a marker file sits next to the data folder, scans every second for three
/// minutes for the UI templates the program can reach and writes a markup snapshot and a field
/// dump of each new one, with tab-separated indexes, into a dump folder. It changes nothing.
/// </summary>
public sealed partial class UiTemplateRuntimeDumper : Behaviour
{
    public const string DeveloperProjectFolder = "/opt/fusewick-dev/project";
    public const string PreferredOutputPath = DeveloperProjectFolder + "/Library/UiTemplateDump";
    public const string MarkerFileName = "UiTemplateDump.enable";
    public const string InfoName = "Info.txt";
    public const float DefaultOutputSeconds = 180f;
    public const float DefaultOutputIntervalSeconds = 1f;
    public const float DefaultSceneWarmupSeconds = 2f;
    public const int DefaultScansPerScene = 3;
    public const int ReflectionMaxDepth = 8;
    public const int ReflectionMaxListItems = 256;
    const string Prefix = "[UiTemplateRuntimeDumper] ";
    const string HostName = "[UiTemplateRuntimeDumper]";

    // Written templates stay written for the whole process, whatever runs start and stop.
    static readonly HashSet<int> DumpedInstanceIds = new();
    /// <summary>
    /// Compares templates by reference and does not keep them alive. The table takes only reference
    /// types as values, hence the box around the id.
    /// </summary>
    static readonly ConditionalWeakTable<UiTemplate, StrongBox<int>> templateIds = new();
    /// <summary>
    /// Raised before use, so the first template gets id 1; numbering starts over with each process.
    /// </summary>
    static int nextTemplateId;
    static UiTemplateRuntimeDumper? instance;
    /// <summary>
    /// Turned on by the scan routine itself, and guards against a second one in StartScan.
    /// </summary>
    static bool started;

    /// <summary>The wall clock for the time stamps in the files; tests may swap it.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The handle Stop needs to halt the routine.
    /// </summary>
    Routine? running;

    public static bool IsStarted => started;

    /// <summary>A process-wide id for a template, given the first time it is seen.</summary>
    public static int InstanceIdOf(UiTemplate template) =>
        templateIds.GetValue(template, _ => new StrongBox<int>(Interlocked.Increment(ref nextTemplateId))).Value;

    /// <summary>Looks for the marker once, after the program's first scene has loaded.</summary>
    public static void InstallStartupHook(World world)
    {
        void OnFirstLoad(Scene _)
        {
            // Unhooks itself first, so later scene loads do not look for the marker again; a named
            // local function makes that possible.
            world.Scenes.Loaded -= OnFirstLoad;
            AutoStartFromMarker();
        }
        world.Scenes.Loaded += OnFirstLoad;
    }

    /// <summary>
    /// With content in /game/data the marker is looked for at /game/UiTemplateDump.enable. Any
    /// failure ends as a warning, so the tool cannot upset the scene load that called it.
    /// </summary>
    public static void AutoStartFromMarker()
    {
        try
        {
            var marker = Path.GetFullPath(Path.Combine(DataPath, "..", MarkerFileName));
            if (File.Exists(marker)) Output();
        }
        catch (Exception e)
        {
            Log.Warning(Prefix + "Auto start failed: " + e.Message);
        }
    }

    static string DataPath => World.Current.Resources.ContentRoot;
    static string StreamingAssetsPath => Path.Combine(DataPath, "StreamingAssets");
    static string PersistentDataPath => Application.PersistentDataPath;

    /// <summary>The dump folder, worked out anew at every use.</summary>
    public static string OutputRoot
    {
        get
        {
            try
            {
                // The trailing separator has to go first: GetDirectoryName turns "/srv/app/data/"
                // into "/srv/app/data", but "/srv/app/data" into "/srv/app".
                var parent = Path.GetDirectoryName(Path.GetFullPath(DataPath).TrimEnd(Path.DirectorySeparatorChar));
                if (Directory.Exists(DeveloperProjectFolder)
                    || string.Equals(parent, DeveloperProjectFolder, StringComparison.OrdinalIgnoreCase))
                    return PreferredOutputPath;
            }
            catch (Exception) { }
            // Also reached when working out the parent folder throws.
            return Path.Combine(PersistentDataPath, "UiTemplateDump");
        }
    }

    [EditorButton("Output")]
    public static void Output() => OutputForSeconds(DefaultOutputSeconds, DefaultOutputIntervalSeconds);

    /// <summary>
    /// A zero or negative duration becomes 0, which TimedScan takes as a single scan; a zero or
    /// negative interval becomes one second, so the loop cannot spin without waiting.
    /// </summary>
    public static void OutputForSeconds(float seconds, float intervalSeconds)
        => StartScan(tool => tool.TimedScan(seconds > 0 ? seconds : 0, intervalSeconds > 0 ? intervalSeconds : 1));

    /// <summary>
    /// Needs no host object and ignores a scan in progress. Unlike the routines it does not go
    /// through TryScan, so an exception reaches the caller.
    /// </summary>
    [EditorButton("Output Now")]
    public static void OutputNow() => DumpOnce();

    public static void LoadBundlesAndOutput()
    {
        LoadStreamingAssetBundles();
        Output();
    }

    public static void OutputAllBuildScenes() => OutputAllBuildScenes(DefaultSceneWarmupSeconds, DefaultScansPerScene);

    /// <summary>
    /// A negative warm-up counts as none, and at least one scan is made per scene.
    /// </summary>
    public static void OutputAllBuildScenes(float sceneWarmupSeconds, int scansPerScene)
        => StartScan(tool => tool.BuildSceneScan(Math.Max(0f, sceneWarmupSeconds), Math.Max(1, scansPerScene)));

    /// <summary>Runs one scan at a time; asking again while one runs only says so.</summary>
    static void StartScan(Func<UiTemplateRuntimeDumper, IEnumerator> scan)
    {
        var tool = EnsureInstance();
        if (started)
        {
            Log.Info(Prefix + "already started. output=" + OutputRoot);
            return;
        }
        // Calling the iterator method runs none of its body; the started flag is set only when the
        // routine first advances.
        tool.running = tool.StartRoutine(scan(tool));
    }

    /// <summary>
    /// A stopped routine never reaches its own closing lines, so the handle and the flag are
    /// cleared here. Ids already written are kept, and a later run adds only templates that are
    /// new.
    /// </summary>
    [EditorButton("Stop")]
    public static void Stop()
    {
        if (instance != null && instance.running is not null)
        {
            instance.StopRoutine(instance.running);
            instance.running = null;
        }
        started = false;
        Log.Info(Prefix + "stopped. output=" + OutputRoot);
    }

    static UiTemplateRuntimeDumper EnsureInstance()
    {
        if (instance != null) return instance;
        var go = new GameObject(HostName);
        DontDestroyOnLoad(go);
        return go.AddComponent<UiTemplateRuntimeDumper>();
    }

    /// <summary>
    /// The counter, the id table and the written set must be cleared together: if only the counter
    /// went back to 0, a new template would get id 1 again and be skipped as already written.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        started = false;
        nextTemplateId = 0;
        DumpedInstanceIds.Clear();
        templateIds.Clear();
        Clock = TimeProvider.System;
    }

    protected override void Awake()
    {
        // A second host removes itself, and OnDestroy then leaves the shared state alone because
        // that host is not the recorded instance.
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        started = false;
    }

    /// <summary>
    /// Keeps the dot as decimal separator on every system, so half a second is written as 0.5.
    /// </summary>
    static string Invariant(float v) => v.ToString(CultureInfo.InvariantCulture);

    IEnumerator TimedScan(float seconds, float interval)
    {
        started = true;
        TryWriteInfo("UiTemplateRuntimeDumper timed scan started", new[] { "seconds=" + Invariant(seconds), "intervalSeconds=" + Invariant(interval) });
        Log.Info(Prefix + "started. output=" + OutputRoot);
        float end = Time.RealtimeSinceStartup + seconds;
        while (true)
        {
            TryScan(Prefix + "scan failed: ");
            if (seconds == 0) break;
            yield return new WaitForSecondsRealtime(interval);
            // Checked after the wait, so no scan starts once time is up: with 3 seconds and an
            // interval of 1, scans run at about 0, 1 and 2, and the wait that ends at 3 leaves the
            // loop.
            if (Time.RealtimeSinceStartup >= end) break;
        }
        running = null;
        started = false;
        Log.Info(Prefix + "completed. output=" + OutputRoot);
    }

    IEnumerator BuildSceneScan(float warmup, int scans)
    {
        started = true;
        TryWriteInfo("UiTemplateRuntimeDumper build-scene scan started", new[]
        {
            "sceneCountInBuildSettings=" + SceneManager.SceneCountInBuildSettings.ToString(CultureInfo.InvariantCulture),
            "sceneWarmupSeconds=" + Invariant(warmup),
            "scansPerScene=" + scans.ToString(CultureInfo.InvariantCulture),
        });
        Log.Info(Prefix + "build-scene scan started. output=" + OutputRoot);
        LoadStreamingAssetBundles();
        for (int index = 0; index < SceneManager.SceneCountInBuildSettings; index++)
        {
            var path = SceneManager.GetSceneNameByBuildIndex(index) ?? "";
            Log.Info(Prefix + "loading scene " + index + " " + path);
            // Declared outside the try because C# allows no yield return in a try block with a
            // catch: the load is started inside it and awaited after it. A null operation is
            // turned into an exception, so both kinds of failure are recorded and the run moves on
            // to the next scene.
            SceneLoadOperation? op = null;
            try
            {
                op = SceneManager.LoadSceneAsync(index) ?? throw new InvalidOperationException($"no scene at build index {index}");
            }
            catch (Exception e)
            {
                Log.Warning(Prefix + "scene load failed: " + index + " " + e);
                AppendSceneError(index, path, e.ToString());
                continue;
            }
            while (op is not null && !op.IsDone) yield return null;
            if (warmup > 0) yield return new WaitForSecondsRealtime(warmup);
            // The last scan is followed by a wait too, so with the defaults a scene takes at least
            // 2 + 3 × 1 = 5 seconds after loading.
            for (int i = 0; i < scans; i++)
            {
                TryScan(Prefix + "scene scan failed: " + index + " ");
                yield return new WaitForSecondsRealtime(1f);
            }
        }
        running = null;
        started = false;
        Log.Info(Prefix + "build-scene scan completed. output=" + OutputRoot);
    }

    // An unwritable dump folder must not end the run before it starts: the run still finishes
    // (and clears "started"), and each scan reports its own failure.
    static void TryWriteInfo(string title, IEnumerable<string> lines)
    {
        try { WriteInfo(title, lines); }
        catch (Exception e) { Log.Warning(Prefix + InfoName + " not written: " + e.Message); }
    }

    /// <summary>
    /// Keeps a failed scan from ending the routine, which would then never clear the started flag.
    /// If even the error file cannot be written, the warning in the log is all that remains.
    /// </summary>
    static void TryScan(string failurePrefix)
    {
        try { DumpOnce(); }
        catch (Exception e)
        {
            Log.Warning(failurePrefix + e);
            try { WriteWhole(Path.Combine(OutputRoot, "LastError.txt"), e.ToString()); }
            catch (Exception) { }
        }
    }

    /// <summary>One scan: collect, write what is new, rewrite the document index.</summary>
    static void DumpOnce()
    {
        // Read once, so everything in this scan lands in the same folder even if OutputRoot would
        // give another answer later.
        var root = OutputRoot;
        Directory.CreateDirectory(root);
        LoadStreamingAssetBundles();
        var templates = CollectUiTemplates()
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ThenBy(InstanceIdOf)
            .ToList();
        int written = 0;
        var indexPath = Path.Combine(root, "Index.tsv");
        // Asked before the file is opened, since opening could create it; an index that already
        // exists gets no second header.
        bool fresh = !File.Exists(indexPath);
        using (var index = OpenAppend(indexPath))
        {
            if (fresh) index.WriteLine(string.Join('\t', "time", "instanceId", "name", "vellumFile", "fieldsFile", "elementCount", "status"));
            foreach (var t in templates)
            {
                int id = InstanceIdOf(t);
                // The id is marked before the template is written, so one that throws ends this
                // scan but is passed over by the next, which can then reach the templates after
                // it.
                if (!DumpedInstanceIds.Add(id)) continue;
                index.WriteLine(WriteTemplate(root, t, id));
                written++;
            }
        }
        WriteDocumentIndex(Path.Combine(root, "UIDocuments.tsv"));
        Log.Info(Prefix + "scanned=" + templates.Count + " new=" + written + " output=" + root);
    }

    /// <summary>Every reachable template once: loaded, in the resources, in documents, in fields.</summary>
    static List<UiTemplate> CollectUiTemplates()
    {
        // Compares by reference, as the id table does, so two templates with equal content remain
        // two entries.
        var seen = new HashSet<UiTemplate>(ReferenceEqualityComparer.Instance);
        var results = new List<UiTemplate>();
        // Drops nulls and repeats, which lets the sources below overlap freely.
        void Add(UiTemplate? t)
        {
            if (t is not null && seen.Add(t)) results.Add(t);
        }
        var resources = World.Current.Resources;
        foreach (var t in resources.LoadedAssets<UiTemplate>()) Add(t);
        foreach (var t in resources.LoadAll<UiTemplate>("UI")) Add(t);
        LoadUiTemplatesFromAssetBundles(Add);
        foreach (var doc in EngineObject.FindObjectsOfType<UIDocument>(includeInactive: true))
            if (doc != null) Add(doc.SourceTemplate);
        CollectUiTemplatesFromLoadedObjectFields(Add);
        return results;
    }

    // This platform has no asset bundles: the bundle source finds nothing.
    static Type? FindAssetBundleType() => null;
    static void LoadStreamingAssetBundles() { }
    static void LoadUiTemplatesFromAssetBundles(Action<UiTemplate?> add)
    {
        if (FindAssetBundleType() is null) return;
    }

    static void CollectUiTemplatesFromLoadedObjectFields(Action<UiTemplate?> add)
    {
        foreach (var obj in EngineObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            if (obj == null) continue;
            // GetFields does not return private fields of base classes, so each level is asked for
            // its own fields. For a PlayerMute that means PlayerMute, then PlayerBase, and so on
            // up to but not including EngineObject.
            for (var type = obj.GetType(); type is not null && type != typeof(EngineObject); type = type.BaseType)
            {
                FieldInfo[] fields;
                // If a type's fields cannot be read, the rest of this object's base types are
                // given up and the search goes on with the next object.
                try { fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly); }
                catch (Exception) { break; }
                foreach (var f in fields) TryCollectUiTemplateField(add, obj, f);
            }
        }
    }

    static void TryCollectUiTemplateField(Action<UiTemplate?> add, object obj, FieldInfo field)
    {
        // Each field has its own try, so one that cannot be read or enumerated costs only itself,
        // and templates already added from it stay.
        try
        {
            // Goes by the declared type: a template held in a field declared as object is not
            // found.
            if (field.FieldType == typeof(UiTemplate))
            {
                add(field.GetValue(obj) as UiTemplate);
                return;
            }
            // Strings are enumerable but hold only characters, so they are left out before the
            // value is read. Only direct items count below: a list of templates is searched, while
            // a dictionary yields key-value pairs and adds nothing.
            if (field.FieldType == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(field.FieldType)) return;
            if (field.GetValue(obj) is IEnumerable items)
                foreach (var item in items)
                    if (item is UiTemplate t) add(t);
        }
        catch (Exception) { }
    }
}

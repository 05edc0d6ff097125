using Fusewick;
using Fusewick.App;
using Fusewick.Engine;
using Fusewick.Engine.Raylib;

// The child the window start asks whether OpenGL 3.3 is there (it may crash doing so).
if (args is [OpenGlProbe.Argument]) return OpenGlProbe.AnswerHere();

if (!CommandLine.TryParse(args, Fusewick.Content.CampaignLevels.CountLevels(ResourceRegistry.DefaultContentRoot), out var options, out var error))
{
    Console.Error.WriteLine($"Fusewick: {error}");
    Console.Error.WriteLine();
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var dataFolder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable,
    Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
var access = DataFolderAccess.Probe(dataFolder);
using var log = LogFile.Open(dataFolder, writable: access.KeepsData);
// Asked first: the answer loads the GL driver and makes a test context, and the game sets up meanwhile.
var openGl = OpenGlProbe.Start();
log.Tell($"[Program] Fusewick starting; preferences and logs in \"{dataFolder}\"");
if (access.Report() is { } notKept) Log.Warning(notKept);
if (access.KeepsCache) StartupJit.Start(access.CacheFolder);
Fusewick.Engine.Net.LiteNetLogBridge.Install();

try
{
    var hostOptions = new DesktopHostOptions
    {
        Width = options.WindowWidth ?? 1280,
        Height = options.WindowHeight ?? 720,
        MaxFrames = options.Frames,
        ScreenshotPath = options.ScreenshotPath,
        DataFolder = dataFolder,
        DataAccess = access,
        OpenGlCheck = openGl,
    };
    // The window opens on this thread while a worker sets up the host and the game's content.
    using var host = DesktopHost.SetUpWhileWindowOpens(hostOptions, game =>
    {
        game.AddModule(new Fusewick.Engine.Raylib.Display.RaylibDisplaySettings { KeepCommandLineWindow = options.WindowWidth is not null });
        game.AddModule(new Fusewick.Engine.Raylib.Audio.AudioOutputModule());
        game.AddModule(new UiDocumentModule(game.World));
        game.AddModule(new MenuReadyLog());
        GameContent.Start(game.World);
        if (options.MissionLevel is int level) MissionAutostart.Install(level - 1);
    });
    int code = host.Run();
    Log.Info($"[Program] Fusewick stopped after {host.FramesDrawn} frames");
    return code;
}
catch (Exception e)
{
    Log.Error($"[Program] Fusewick stopped on an unexpected failure: {e}");
    return 1;
}

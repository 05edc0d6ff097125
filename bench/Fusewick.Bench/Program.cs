using Fusewick.Bench;
using Fusewick.Bench.Audio;
using Fusewick.Bench.UI;

// Usage: dotnet run -c Release --project bench/Fusewick.Bench [frames]
int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 600;
FrameBench.Run(frames);
MixerBench.Run();
UiBench.Run(frames);
return 0;

using Fusewick.Bench.Audio;

MixerBench.Run();
return 0;

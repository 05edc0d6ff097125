namespace Fusewick.Engine.Audio;

/// <summary>
/// A per-source filter: called on the audio thread with each block of the source's
/// interleaved samples. It must not allocate, lock or touch the scene.
/// </summary>
public interface ISampleFilter
{
    void Process(Span<float> samples, int channels);
}

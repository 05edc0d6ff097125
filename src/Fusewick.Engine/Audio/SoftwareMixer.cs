using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fusewick.Engine.Audio;

/// <summary>
/// Mixes voices into 48 kHz interleaved stereo in managed code.
/// The main thread stages voice parameters and publishes them once a frame; the audio thread
/// takes the latest published set at the start of each <see cref="Mix"/>. The handoff is a
/// triple buffer swapped with one interlocked exchange, and everything the audio thread
/// touches is allocated up front, so mixing neither allocates nor locks.
/// </summary>
public sealed class SoftwareMixer
{
    public const int SampleRate = 48000;
    public const int OutputChannels = 2;
    public const int DefaultVoiceCapacity = 256;

    const int ChunkFrames = 512;
    const int FreshBit = 4;
    const int IndexMask = 3;

    // Keeps a little sound in the far ear so a source beside the listener never vanishes from one side.
    const float PanDepth = 0.85f;

    sealed class MixFrame
    {
        public readonly VoiceParams[] Voices;
        public int VoiceCount;
        public ListenerParams Listener = ListenerParams.Default;
        public MixFrame(int capacity) => Voices = new VoiceParams[capacity];
    }

    struct VoiceState
    {
        public int Generation;
        public bool Started;
        public bool Ended;
        public bool HasGains;
        public double Position;
        public float GainL, GainR;
    }

    // Main thread.
    readonly VoiceParams[] staging;
    readonly int[] freeVoices;
    readonly bool[] allocated;
    int freeCount;
    int highWater;
    ListenerParams listener = ListenerParams.Default;
    int writeIndex;

    // Shared.
    readonly MixFrame[] frames;
    int shared;
    readonly int[] endedGeneration;
    readonly long[] positionBits;
    volatile Exception? filterFault;

    // Audio thread.
    int readIndex;
    readonly VoiceState[] states;
    readonly float[] scratch = new float[ChunkFrames * OutputChannels];

    public SoftwareMixer(int voiceCapacity = DefaultVoiceCapacity)
    {
        if (voiceCapacity <= 0) throw new ArgumentOutOfRangeException(nameof(voiceCapacity));
        staging = new VoiceParams[voiceCapacity];
        freeVoices = new int[voiceCapacity];
        for (int i = 0; i < voiceCapacity; i++) freeVoices[i] = voiceCapacity - 1 - i;
        freeCount = voiceCapacity;
        allocated = new bool[voiceCapacity];
        frames = new[] { new MixFrame(voiceCapacity), new MixFrame(voiceCapacity), new MixFrame(voiceCapacity) };
        writeIndex = 0;
        shared = 1;
        readIndex = 2;
        endedGeneration = new int[voiceCapacity];
        positionBits = new long[voiceCapacity];
        states = new VoiceState[voiceCapacity];
    }

    public int VoiceCapacity => staging.Length;
    public int VoicesInUse => staging.Length - freeCount;

    // ---- main thread ----

    /// <summary>Takes a free voice, reset to defaults; false when every voice is taken.</summary>
    public bool TryAllocateVoice(out int voice)
    {
        if (freeCount == 0)
        {
            voice = -1;
            return false;
        }
        voice = freeVoices[--freeCount];
        allocated[voice] = true;
        int generation = staging[voice].Generation;
        staging[voice] = VoiceParams.Defaults;
        staging[voice].Generation = generation;
        if (voice >= highWater) highWater = voice + 1;
        return true;
    }

    public void ReleaseVoice(int voice)
    {
        CheckVoice(voice);
        if (!allocated[voice]) return;
        allocated[voice] = false;
        ref var v = ref staging[voice];
        int generation = v.Generation;
        v = default;
        v.Generation = generation;
        freeVoices[freeCount++] = voice;
    }

    /// <summary>The staged parameters of a voice; changes reach the audio thread at the next <see cref="Publish"/>.</summary>
    public ref VoiceParams Voice(int voice)
    {
        CheckVoice(voice);
        return ref staging[voice];
    }

    /// <summary>Plays the voice's clip from <paramref name="startSeconds"/>, restarting it when it already plays.</summary>
    public void StartVoice(int voice, double startSeconds = 0)
    {
        CheckVoice(voice);
        ref var v = ref staging[voice];
        v.Generation++;
        v.Playing = true;
        v.StartFrame = v.Clip is null ? 0 : Math.Clamp(startSeconds * v.Clip.SampleRate, 0, Math.Max(0, v.Clip.Frames - 1));
    }

    public void StopVoice(int voice)
    {
        CheckVoice(voice);
        staging[voice].Playing = false;
    }

    /// <summary>True from <see cref="StartVoice"/> until it is stopped or its clip has run out (as last mixed).</summary>
    public bool IsVoicePlaying(int voice)
    {
        CheckVoice(voice);
        ref var v = ref staging[voice];
        return v.Playing && v.Clip is not null && Volatile.Read(ref endedGeneration[voice]) != v.Generation;
    }

    /// <summary>The voice's place in its clip in seconds, as last mixed.</summary>
    public double GetVoiceTime(int voice)
    {
        CheckVoice(voice);
        var clip = staging[voice].Clip;
        if (clip is null) return 0;
        return BitConverter.Int64BitsToDouble(Volatile.Read(ref positionBits[voice])) / clip.SampleRate;
    }

    public void SetListener(in ListenerParams value) => listener = value;
    public ListenerParams Listener => listener;

    /// <summary>Hands the staged state to the audio thread. Call once a frame on the main thread.</summary>
    public void Publish()
    {
        while (highWater > 0 && !allocated[highWater - 1]) highWater--;
        var frame = frames[writeIndex];
        Array.Copy(staging, frame.Voices, highWater);
        if (frame.VoiceCount > highWater) Array.Clear(frame.Voices, highWater, frame.VoiceCount - highWater);
        frame.VoiceCount = highWater;
        frame.Listener = listener;
        writeIndex = Interlocked.Exchange(ref shared, writeIndex | FreshBit) & IndexMask;

        var fault = filterFault;
        if (fault is not null)
        {
            filterFault = null;
            Log.Warning("[SoftwareMixer] A sample filter failed; its sound was stopped: " + fault.Message);
        }
    }

    void CheckVoice(int voice)
    {
        if ((uint)voice >= (uint)staging.Length) throw new ArgumentOutOfRangeException(nameof(voice));
    }

    // ---- audio thread ----

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved stereo, 48 kHz) with the mix of every playing voice.
    /// Called by one thread at a time; allocates nothing and takes no lock.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Span<float> output)
    {
        int latest = Volatile.Read(ref shared);
        if ((latest & FreshBit) != 0) readIndex = Interlocked.Exchange(ref shared, readIndex) & IndexMask;

        output.Clear();
        int frameCount = output.Length / OutputChannels;
        if (frameCount == 0) return;

        var frame = frames[readIndex];
        var ears = frame.Listener;
        for (int i = 0; i < frame.VoiceCount; i++)
        {
            ref var p = ref frame.Voices[i];
            ref var s = ref states[i];
            if (!p.Playing || p.Clip is null) continue;

            if (!s.Started || s.Generation != p.Generation)
            {
                s.Started = true;
                s.Generation = p.Generation;
                s.Position = p.StartFrame;
                s.Ended = p.Clip.Frames == 0;
                s.HasGains = false;
            }
            if (s.Ended) continue;

            ComputeGains(in p, in ears, out float gl, out float gr);
            if (!s.HasGains)
            {
                s.GainL = gl;
                s.GainR = gr;
                s.HasGains = true;
            }

            if (gl == 0f && gr == 0f && s.GainL == 0f && s.GainR == 0f) Advance(in p, ref s, frameCount);
            else MixVoice(in p, ref s, gl, gr, output, frameCount);

            Volatile.Write(ref positionBits[i], BitConverter.DoubleToInt64Bits(s.Position));
            if (s.Ended) Volatile.Write(ref endedGeneration[i], s.Generation);
        }

        // A filter that produced NaN or infinity must not reach the speakers.
        for (int k = 0; k < output.Length; k++)
            if (!float.IsFinite(output[k])) output[k] = 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MixVoice(in VoiceParams p, ref VoiceState s, float gl, float gr, Span<float> output, int frameCount)
    {
        var filters = p.Filters;
        int done = 0;
        while (done < frameCount && !s.Ended)
        {
            int n = Math.Min(ChunkFrames, frameCount - done);
            var block = scratch.AsSpan(0, n * OutputChannels);
            Render(in p, ref s, block, n);

            if (filters is not null)
            {
                try
                {
                    for (int f = 0; f < filters.Length; f++) filters[f]?.Process(block, OutputChannels);
                }
                catch (Exception e)
                {
                    filterFault = e;
                    s.Ended = true;
                    return;
                }
            }

            var dest = output.Slice(done * OutputChannels, n * OutputChannels);
            float l = s.GainL, r = s.GainR;
            if (l == gl && r == gr)
            {
                for (int k = 0; k < n; k++)
                {
                    dest[2 * k] += block[2 * k] * l;
                    dest[2 * k + 1] += block[2 * k + 1] * r;
                }
            }
            else
            {
                // Ramp over one chunk so volume and pan changes don't click.
                float dl = (gl - l) / n, dr = (gr - r) / n;
                for (int k = 0; k < n; k++)
                {
                    l += dl;
                    r += dr;
                    dest[2 * k] += block[2 * k] * l;
                    dest[2 * k + 1] += block[2 * k + 1] * r;
                }
                s.GainL = gl;
                s.GainR = gr;
            }
            done += n;
        }
    }

    // The audio thread's loops are compiled optimised from the first call: tiered compilation would
    // run them unoptimised for the first blocks after start, several times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Render(in VoiceParams p, ref VoiceState s, Span<float> block, int n)
    {
        var clip = p.Clip!;
        float[] data = clip.Data;
        int length = clip.Frames;
        bool stereo = clip.Channels == 2;
        double step = Step(in p);
        double pos = s.Position;
        ref float src = ref MemoryMarshal.GetArrayDataReference(data);
        ref float dst = ref MemoryMarshal.GetReference(block);
        int k = 0;
        while (k < n)
        {
            // Away from the clip's end both neighbours are inside it: no wrap tests, no bounds checks
            // (0 <= i0 and i0 + 1 < Frames, and the data holds Frames frames).
            if (stereo)
            {
                for (; k < n; k++)
                {
                    int i0 = (int)pos;
                    if (i0 + 1 >= length) break;
                    float t = (float)(pos - i0);
                    ref float a = ref Unsafe.Add(ref src, 2 * i0);
                    float l0 = a, r0 = Unsafe.Add(ref a, 1), l1 = Unsafe.Add(ref a, 2), r1 = Unsafe.Add(ref a, 3);
                    Unsafe.Add(ref dst, 2 * k) = l0 + (l1 - l0) * t;
                    Unsafe.Add(ref dst, 2 * k + 1) = r0 + (r1 - r0) * t;
                    pos += step;
                }
            }
            else
            {
                for (; k < n; k++)
                {
                    int i0 = (int)pos;
                    if (i0 + 1 >= length) break;
                    float t = (float)(pos - i0);
                    ref float a = ref Unsafe.Add(ref src, i0);
                    float v = a + (Unsafe.Add(ref a, 1) - a) * t;
                    Unsafe.Add(ref dst, 2 * k) = v;
                    Unsafe.Add(ref dst, 2 * k + 1) = v;
                    pos += step;
                }
            }
            if (k >= n) break;

            // The last frame: its right neighbour is the first frame when looping, else silence.
            if (pos >= length)
            {
                if (p.Loop) pos -= length * Math.Floor(pos / length);
                else
                {
                    s.Ended = true;
                    break;
                }
                continue;
            }
            {
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                int i1 = p.Loop ? 0 : -1;
                float left, right;
                if (stereo)
                {
                    float a = data[2 * i0], b = i1 >= 0 ? data[2 * i1] : 0f;
                    left = a + (b - a) * t;
                    a = data[2 * i0 + 1];
                    b = i1 >= 0 ? data[2 * i1 + 1] : 0f;
                    right = a + (b - a) * t;
                }
                else
                {
                    float a = data[i0], b = i1 >= 0 ? data[i1] : 0f;
                    left = right = a + (b - a) * t;
                }
                block[2 * k] = left;
                block[2 * k + 1] = right;
                k++;
                pos += step;
                if (pos >= length)
                {
                    if (p.Loop) pos -= length * Math.Floor(pos / length);
                    else
                    {
                        s.Ended = true;
                        break;
                    }
                }
            }
        }
        if (k < n) block[(2 * k)..].Clear();
        s.Position = s.Ended ? length : pos;
    }

    // A silent voice still moves on, so it ends on time and resumes at the right place.
    static void Advance(in VoiceParams p, ref VoiceState s, int frameCount)
    {
        int length = p.Clip!.Frames;
        double pos = s.Position + Step(in p) * frameCount;
        if (pos >= length)
        {
            if (p.Loop) pos -= length * Math.Floor(pos / length);
            else
            {
                pos = length;
                s.Ended = true;
            }
        }
        s.Position = pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Step(in VoiceParams p)
    {
        float pitch = p.Pitch > 0f ? p.Pitch : 0f;
        return (double)pitch * p.Clip!.SampleRate / SampleRate;
    }

    /// <summary>Left and right gains of a voice heard by <paramref name="ears"/>: volume, group, listener, distance and pan.</summary>
    public static void ComputeGains(in VoiceParams p, in ListenerParams ears, out float left, out float right)
    {
        float volume = Sanitize(p.Volume) * (p.Group?.EffectiveGain ?? 1f) * Sanitize(ears.Volume);
        float blend = Math.Clamp(Sanitize(p.SpatialBlend), 0f, 1f);
        float l = 1f, r = 1f;
        if (blend > 0f)
        {
            Vector3 d = p.Position - ears.Position;
            float distance = d.Length();
            float attenuation = Rolloff(p.Rolloff, distance, p.MinDistance, p.MaxDistance);
            float pan = 0f;
            if (distance > 1e-4f && float.IsFinite(distance))
            {
                var rightEar = ears.Right.LengthSquared() > 1e-12f ? Vector3.Normalize(ears.Right) : Vector3.UnitX;
                pan = Math.Clamp(Vector3.Dot(d, rightEar) / distance, -1f, 1f) * PanDepth;
            }
            float angle = (pan + 1f) * MathF.PI / 4f;
            float panL = Math.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle));
            float panR = Math.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle));
            l = 1f + (attenuation * panL - 1f) * blend;
            r = 1f + (attenuation * panR - 1f) * blend;
        }
        left = volume * l;
        right = volume * r;
    }

    /// <summary>Distance attenuation: 1 inside <paramref name="minDistance"/>, falling off to <paramref name="maxDistance"/>.</summary>
    public static float Rolloff(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (!float.IsFinite(distance)) return 0f;
        minDistance = Math.Max(1e-3f, Sanitize(minDistance));
        maxDistance = Math.Max(minDistance, Sanitize(maxDistance));
        if (distance <= minDistance) return 1f;
        return mode switch
        {
            AudioRolloffMode.Linear => maxDistance > minDistance
                ? Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f)
                : 0f,
            _ => minDistance / Math.Min(distance, maxDistance),
        };
    }

    static float Sanitize(float v) => float.IsFinite(v) ? Math.Max(0f, v) : 0f;
}

using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Vornhalt.Engine;

/// <summary>
/// An Ogg track streamed to the sound device: a worker decodes a second ahead, and each frame hands the device
/// what it is about to need. A minute of music never sits decoded in memory, and the track starts within a frame
/// or two of being asked for. A loop decodes the file again from its start, so every pass has the same samples.
/// </summary>
internal sealed class MusicStream : IDisposable
{
    // A quarter of a second a chunk at 44.1 kHz; four decoded ahead, three queued at the device (a frame may stall
    // for most of a second before the music gaps).
    private const int ChunkFrames = 11025, Ahead = 4, Queued = 3;

    private readonly DynamicSoundEffectInstance instance;
    private readonly ConcurrentQueue<(byte[] bytes, int count)> ready = new();
    private readonly ConcurrentBag<byte[]> spare = new();
    private readonly SemaphoreSlim room = new(Ahead, Ahead);
    private readonly CancellationTokenSource stop = new();
    private readonly ManualResetEventSlim firstChunk = new();
    private volatile bool decodedAll;
    private bool started;

    public MusicStream(AudioClip clip, byte[] ogg, bool loop, float volume)
    {
        instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Volume = volume };
        var token = stop.Token;
        Task.Run(() => Decode(clip.Name, ogg, clip.Channels, loop, token));
    }

    public float Volume { set => instance.Volume = value; }

    /// <summary>The track has been played to its end (never, when it loops).</summary>
    public bool Finished => decodedAll && ready.IsEmpty && instance.PendingBufferCount == 0;

    /// <summary>Once a frame: queues decoded chunks at the device, and starts it when the first is there.</summary>
    public void Update(bool paused)
    {
        while (instance.PendingBufferCount < Queued && ready.TryDequeue(out var chunk))
        {
            // The device copies the samples, so the buffer goes back to the worker at once.
            instance.SubmitBuffer(chunk.bytes, 0, chunk.count);
            spare.Add(chunk.bytes);
            room.Release();
        }
        if (started || instance.PendingBufferCount == 0) return;
        started = true;
        instance.Play();
        if (paused) instance.Pause();
    }

    public void Pause() { if (started) instance.Pause(); }
    public void Resume() { if (started) instance.Resume(); }

    /// <summary>For tests: waits until the worker has decoded the first chunk (or given up).</summary>
    internal bool WaitForFirstChunk(TimeSpan limit) => firstChunk.Wait(limit);

    /// <summary>The worker has decoded the whole track (a track that loops never is).</summary>
    internal bool DecodedAll => decodedAll;

    private void Decode(string name, byte[] ogg, int channels, bool loop, CancellationToken token)
    {
        var floats = new float[ChunkFrames * channels];
        bool firstPass = true, any = false;
        try
        {
            do
            {
                using var reader = new VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
                long frames = 0;
                string? damage = null;
                while (!token.IsCancellationRequested)
                {
                    int n;
                    try { n = reader.ReadSamples(floats, 0, floats.Length); }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        damage = $"damaged after {frames} frames: {e.Message}";
                        break;
                    }
                    n -= n % channels;
                    if (n <= 0) break;
                    frames += n / channels;
                    room.Wait(token);
                    var bytes = spare.TryTake(out var b) ? b : new byte[floats.Length * 2];
                    for (int i = 0; i < n; i++)
                        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), (short)Math.Clamp(MathF.Round(floats[i] * 32767f), -32768, 32767));
                    ready.Enqueue((bytes, n * 2));
                    any = true;
                    firstChunk.Set();
                }
                if (damage == null && !token.IsCancellationRequested && reader.TotalSamples > 0 && frames < reader.TotalSamples - 1)
                    damage = $"ends after {frames} of {reader.TotalSamples} frames";
                if (firstPass && damage != null) Log.Warning($"Audio: clip '{name}' is damaged; playing what is there: {damage}");
                firstPass = false;
            } while (loop && any && !token.IsCancellationRequested);
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Audio: clip '{name}' could not be streamed: {e.Message}");
        }
        decodedAll = true;
        firstChunk.Set();
    }

    public void Dispose()
    {
        stop.Cancel();
        instance.Stop();
        instance.Dispose();
    }
}

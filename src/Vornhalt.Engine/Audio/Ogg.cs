using NVorbis;

namespace Vornhalt.Engine;

/// <summary>Ogg Vorbis files decoded to 16-bit PCM, for music that ships compressed.</summary>
internal static class Ogg
{
    public readonly record struct Info(int Channels, int SampleRate, long Frames);

    /// <summary>The stream's layout from its headers; false and a reason when it is not a usable Vorbis stream.</summary>
    public static bool TryReadInfo(byte[] bytes, out Info info, out string problem)
    {
        info = default;
        if (bytes.Length < 4 || bytes[0] != 'O' || bytes[1] != 'g' || bytes[2] != 'g' || bytes[3] != 'S') { problem = "no Ogg header"; return false; }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            if (reader.Channels is < 1 or > 2) { problem = $"{reader.Channels} channels"; return false; }
            if (reader.SampleRate is < 1000 or > 192000) { problem = $"sample rate {reader.SampleRate}"; return false; }
            info = new Info(reader.Channels, reader.SampleRate, Math.Max(0, reader.TotalSamples));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Every sample the stream holds, interleaved. A stream cut off or damaged part way gives the samples
    /// before the damage and says so in <paramref name="problem"/>; null when not even the start decodes.
    /// </summary>
    public static short[]? Decode(byte[] bytes, out int channels, out int sampleRate, out string? problem) =>
        DecodePcm(bytes, out channels, out sampleRate, out problem) is { } pcm
            ? System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(pcm).ToArray()
            : null;

    /// <summary>
    /// The stream as 16-bit little-endian samples, written straight into one buffer sized from the stream's length
    /// (music is large: no copies on the way, and the sound device takes the buffer as it is). Damage is treated as
    /// by <see cref="Decode"/>.
    /// </summary>
    public static byte[]? DecodePcm(byte[] bytes, out int channels, out int sampleRate, out string? problem)
    {
        channels = 0;
        sampleRate = 0;
        problem = null;
        byte[] pcm = [];
        long total = 0;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            sampleRate = reader.SampleRate;
            long expected = reader.TotalSamples > 0 ? reader.TotalSamples * Math.Max(1, channels) : 0;
            pcm = new byte[Math.Min(expected, int.MaxValue / 4) * 2];
            var buffer = new float[Math.Max(1, channels) * 8192];
            while (true)
            {
                int n;
                try { n = reader.ReadSamples(buffer, 0, buffer.Length); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    problem = "damaged after " + total / Math.Max(1, channels) + " frames: " + e.Message;
                    break;
                }
                if (n <= 0) break;
                n -= n % channels;
                long end = (total + n) * 2;
                if (end > pcm.Length) Array.Resize(ref pcm, (int)Math.Min(int.MaxValue - 64, Math.Max(end, pcm.Length * 3L / 2)));
                var into = pcm.AsSpan((int)total * 2);
                for (int i = 0; i < n; i++)
                    System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], (short)Math.Clamp(MathF.Round(buffer[i] * 32767f), -32768, 32767));
                total += n;
            }
            if (problem == null && reader.TotalSamples > 0 && total / channels < reader.TotalSamples - 1)
                problem = $"ends after {total / channels} of {reader.TotalSamples} frames";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = e.Message;
        }
        if (total == 0 || channels is < 1 or > 2)
        {
            problem ??= "no samples";
            return null;
        }
        if (total * 2 != pcm.Length) Array.Resize(ref pcm, (int)total * 2);
        return pcm;
    }
}

/*
 * Checks WAV bytes, turns their samples into floats, and builds 16-bit PCM files from generated
 * samples. Reading takes two steps: TryReadHeader walks the chunks and yields a Header, then
 * ReadSamples uses that Header to find and decode the data in the same bytes. Writing goes through
 * Encode, which has WriteHeader fill the first 44 bytes and puts the samples after them. No state
 * is kept between calls.
 */
using System.Buffers.Binary;

namespace Vornhalt.Engine;

/// <summary>Just enough of the RIFF/WAVE format to check a file and write generated sounds.</summary>
internal static class Wav
{
    /// <summary>
    /// DataOffset counts from the start of the bytes that were parsed, so a Header is only
    /// meaningful together with them. TryReadHeader sets DataLength to a whole number of frames.
    /// </summary>
    public readonly record struct Header(int Format, int Channels, int SampleRate, int BitsPerSample, int DataOffset, int DataLength)
    {
        /// <summary>
        /// Bytes divided by bytes per second: 16-bit stereo at 44100 Hz takes 176400 a second, so
        /// 352800 bytes last 2 seconds. The floor of 1 keeps a default Header from dividing by
        /// zero.
        /// </summary>
        public TimeSpan Duration => TimeSpan.FromSeconds((double)DataLength / Math.Max(1, Channels * BitsPerSample / 8 * SampleRate));
    }

    private const int Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>
    /// On false, header stays default and problem says why; on true, problem is empty.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> b, out Header header, out string problem)
    {
        header = default;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) { problem = "no RIFF/WAVE header"; return false; }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            // Read unsigned into a long, so a size of 2 GB or more does not turn negative.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > b.Length) { problem = "short format chunk"; return false; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // The extensible layout keeps the real format code in the first two bytes of its
                // sub-format field, 24 bytes into the chunk.
                if (format == Extensible && size >= 40 && body + 26 <= b.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The frame size below depends on the format fields, so they must have been read
                // first.
                if (!haveFormat) { problem = "data before format"; return false; }
                if (format is not (Pcm or Float)) { problem = $"format {format} is not PCM"; return false; }
                if (channels is < 1 or > 2) { problem = $"{channels} channels"; return false; }
                if (rate is < 1000 or > 192000) { problem = $"sample rate {rate}"; return false; }
                if (format == Pcm ? bits is not (8 or 16 or 24) : bits != 32) { problem = $"{bits}-bit samples"; return false; }
                // A writer that never finished leaves a huge or zero size: take what is there.
                int length = (int)Math.Min(size, b.Length - body);
                // The checks above leave at least one channel and 8 bits, so frame is never zero
                // in the remainder below.
                int frame = channels * bits / 8;
                // Drops a trailing partial frame: with 4-byte frames, 1003 bytes become 1000.
                length -= length % frame;
                if (length <= 0) { problem = "no samples"; return false; }
                header = new Header(format, channels, rate, bits, body, length);
                problem = "";
                return true;
            }
            // Chunks are padded to an even length, and the pad byte is not counted in size: a
            // 5-byte body advances by 6.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    public static byte[] Encode(short[] samples, int sampleRate, int channels)
    {
        int dataLength = samples.Length * 2;
        var b = new byte[44 + dataLength];
        WriteHeader(b, sampleRate, channels, dataLength);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), samples[i]);
        return b;
    }

    /// <summary>Size of the header <see cref="WriteHeader"/> writes; the 16-bit samples follow it.</summary>
    public const int HeaderLength = 44;

    /// <summary>The header of a 16-bit PCM file whose samples take <paramref name="dataLength"/> bytes after it.</summary>
    public static void WriteHeader(Span<byte> b, int sampleRate, int channels, int dataLength)
    {
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8-byte preamble, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataLength);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], Pcm);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataLength);
    }

    /// <summary>Samples of a PCM or float WAV as -1..1 floats, interleaved.</summary>
    public static float[] ReadSamples(ReadOnlySpan<byte> b, Header h)
    {
        // n counts samples across all channels, so a stereo file gives two per frame.
        int bytes = h.BitsPerSample / 8, n = h.DataLength / bytes;
        var result = new float[n];
        var d = b.Slice(h.DataOffset, h.DataLength);
        for (int i = 0; i < n; i++)
        {
            var s = d.Slice(i * bytes, bytes);
            // Eight-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. For 24
            // bits the top byte is cast to sbyte to carry the sign: bytes 00 00 80 give -8388608,
            // thus -1. Float samples pass through unscaled.
            result[i] = (h.Format, h.BitsPerSample) switch
            {
                (Float, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                _ => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
            };
        }
        return result;
    }
}

using System.Buffers.Binary;
using System.IO.Compression;

namespace Vornhalt.Engine;

/// <summary>
/// Reads an 8-bit RGBA, non-interlaced PNG (the kind all the game's art is) one row at a time as premultiplied
/// RGBA, so a sheet is never in memory whole. The image library can only decode such a file whole.
/// </summary>
internal static class PngRows
{
    /// <summary>A PNG's first sixteen bytes: the signature and the start of its header chunk.</summary>
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];

    /// <summary>The size from the header, when the file is of the kind <see cref="Read"/> reads.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 33 || !file[..16].SequenceEqual(Signature)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        // Bit depth 8, colour type 6 (RGBA), deflate, adaptive filtering, no interlacing.
        return width > 0 && height > 0 && width <= (1 << 24) / 4 && file[24] == 8 && file[25] == 6 && file[26] == 0 && file[27] == 0 && file[28] == 0;
    }

    /// <summary>
    /// Rows <paramref name="top"/> up to <paramref name="bottom"/>, top to bottom; false when the file is not of that
    /// kind or is damaged (rows already passed on stand).
    /// </summary>
    public static bool Read(byte[] file, int top, int bottom, PictureLevels.RowReader read)
    {
        if (!TryReadHeader(file, out int width, out int height) || top < 0 || bottom > height || top > bottom) return false;
        int stride = width * 4;
        var previous = new byte[stride];
        var current = new byte[stride];
        var premultiplied = new byte[stride];
        try
        {
            using var inflater = new ZLibStream(new ImageData(file), CompressionMode.Decompress);
            for (int y = 0; y < bottom; y++)
            {
                int filter = inflater.ReadByte();
                if (filter < 0 || inflater.ReadAtLeast(current, stride, throwOnEndOfStream: false) < stride) return false;
                if (!Unfilter(filter, current, previous)) return false;
                if (y >= top)
                {
                    Premultiply(current, premultiplied);
                    read(premultiplied, y);
                }
                (previous, current) = (current, previous);
            }
            return true;
        }
        catch (InvalidDataException) { return false; }
    }

    private static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        const int bpp = 4;
        int n = row.Length;
        above = above[..n];
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < n; i++) row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < bpp; i++) row[i] += (byte)(above[i] >> 1);
                for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                return true;
            case 4:
                // Left and upper-left are zero for the first pixel, where the predictor is the byte above.
                for (int i = 0; i < bpp; i++) row[i] += above[i];
                for (int i = bpp; i < n; i++)
                {
                    int a = row[i - bpp], b = above[i], c = above[i - bpp];
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    /// <summary>Colour times alpha over 255, rounded as the image library rounds it.</summary>
    private static void Premultiply(ReadOnlySpan<byte> rgba, Span<byte> result)
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var into = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(result);
        for (int p = 0; p < pixels.Length; p++)
        {
            uint v = pixels[p];
            int a = rgba[p * 4 + 3];
            if (a == 255) { into[p] = v; continue; }
            if (a == 0) { into[p] = 0; continue; }
            int i = p * 4;
            result[i] = Scale(rgba[i], a);
            result[i + 1] = Scale(rgba[i + 1], a);
            result[i + 2] = Scale(rgba[i + 2], a);
            result[i + 3] = (byte)a;
        }
    }

    private static byte Scale(int c, int a)
    {
        int product = c * a + 128;
        return (byte)((product + (product >> 8)) >> 8);
    }

    /// <summary>The concatenated contents of a PNG's IDAT chunks as a stream.</summary>
    private sealed class ImageData(byte[] file) : Stream
    {
        private int next = 8, chunkLeft, at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (chunkLeft == 0)
            {
                if (next + 8 > file.Length) return 0;
                int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(next));
                var type = file.AsSpan(next + 4, 4);
                if (length < 0 || next + 12L + length > file.Length) return 0;
                if (type.SequenceEqual("IEND"u8)) return 0;
                at = next + 8;
                next = at + length + 4;
                if (type.SequenceEqual("IDAT"u8)) chunkLeft = length;
            }
            int n = Math.Min(buffer.Length, chunkLeft);
            file.AsSpan(at, n).CopyTo(buffer);
            at += n;
            chunkLeft -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

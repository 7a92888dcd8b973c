using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vornhalt.Engine;

/// <summary>
/// The on-disk layouts of the preference files. All integers are little-endian.
/// <code>
/// payload (both stores):  u32 count, then count × (u32 keyBytes, key UTF-8, u32 valueBytes, value UTF-8)
///                         values are the memory stores' invariant text; keys in ordinal order
/// plain file  "VNHP":     magic[4] u16 version=1 u16 reserved=0 u32 payloadLength sha256[32] payload
///                         sha256 covers the first 12 header bytes and the payload
/// secure file "VNHS":     magic[4] u16 version=1 u16 reserved=0 u32 cipherLength nonce[12] tag[16] ciphertext
///                         AES-256-GCM, fresh random nonce per write, the first 12 header bytes are the associated data
/// key file    "VNHK":     magic[4] u16 version=1 u16 reserved=0 key[32] check[8]   check = sha256(first 40 bytes)[0..8]
/// </code>
/// The version numbers describe these containers only; the game's own keys carry no version.
/// Decoders throw <see cref="InvalidDataException"/> with a short reason for anything that does not check out.
/// </summary>
internal static class PrefsFileFormat
{
    public const ushort Version = 1;
    public const int KeyBytes = 32;

    private static readonly byte[] PlainMagic = "VNHP"u8.ToArray();
    private static readonly byte[] SecureMagic = "VNHS"u8.ToArray();
    private static readonly byte[] KeyMagic = "VNHK"u8.ToArray();

    private const int PrefixBytes = 12; // magic, version, reserved, length
    private const int PlainHeaderBytes = PrefixBytes + 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const int SecureHeaderBytes = PrefixBytes + NonceBytes + TagBytes;
    private const int KeyFileBytes = 8 + KeyBytes + 8;

    // Strings that are not valid UTF-16 (lone surrogates) are stored with U+FFFD in their place.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // ---- payload ----

    public static byte[] EncodePayload(IReadOnlyDictionary<string, string> values)
    {
        var keys = values.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        Span<byte> u32 = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(u32, (uint)keys.Count);
        buffer.Write(u32);
        foreach (var key in keys)
        {
            WriteString(buffer, key);
            WriteString(buffer, values[key]);
        }
        return buffer.ToArray();
    }

    public static Dictionary<string, string> DecodePayload(ReadOnlySpan<byte> payload)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        int at = 0;
        uint count = ReadU32(payload, ref at);
        if (count > (uint)(payload.Length / 8)) throw new InvalidDataException("bad entry count");
        for (uint i = 0; i < count; i++)
        {
            string key = ReadString(payload, ref at);
            values[key] = ReadString(payload, ref at);
        }
        if (at != payload.Length) throw new InvalidDataException("trailing bytes after the entries");
        return values;
    }

    // ---- plain container ----

    public static byte[] SealPlain(byte[] payload)
    {
        var file = new byte[PlainHeaderBytes + payload.Length];
        WritePrefix(file, PlainMagic, payload.Length);
        payload.CopyTo(file, PlainHeaderBytes);
        PlainChecksum(file, payload).CopyTo(file.AsSpan(PrefixBytes));
        return file;
    }

    public static byte[] OpenPlain(byte[] file)
    {
        int length = ReadPrefix(file, PlainMagic, PlainHeaderBytes);
        var payload = file.AsSpan(PlainHeaderBytes, length).ToArray();
        if (!CryptographicOperations.FixedTimeEquals(PlainChecksum(file, payload), file.AsSpan(PrefixBytes, 32)))
            throw new InvalidDataException("checksum mismatch");
        return payload;
    }

    private static byte[] PlainChecksum(byte[] file, byte[] payload)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(file, 0, PrefixBytes);
        sha.AppendData(payload);
        return sha.GetHashAndReset();
    }

    // ---- secure container ----

    public static byte[] SealSecure(byte[] key, byte[] payload)
    {
        var file = new byte[SecureHeaderBytes + payload.Length];
        WritePrefix(file, SecureMagic, payload.Length);
        var nonce = file.AsSpan(PrefixBytes, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var gcm = new AesGcm(key, TagBytes);
        gcm.Encrypt(nonce, payload, file.AsSpan(SecureHeaderBytes), file.AsSpan(PrefixBytes + NonceBytes, TagBytes), file.AsSpan(0, PrefixBytes));
        return file;
    }

    public static byte[] OpenSecure(byte[] key, byte[] file)
    {
        int length = ReadPrefix(file, SecureMagic, SecureHeaderBytes);
        var payload = new byte[length];
        using var gcm = new AesGcm(key, TagBytes);
        try
        {
            gcm.Decrypt(file.AsSpan(PrefixBytes, NonceBytes), file.AsSpan(SecureHeaderBytes), file.AsSpan(PrefixBytes + NonceBytes, TagBytes), payload, file.AsSpan(0, PrefixBytes));
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new InvalidDataException("authentication failed: altered, or written with another key");
        }
        return payload;
    }

    // ---- key file ----

    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(KeyBytes);

    public static byte[] SealKey(byte[] key)
    {
        var file = new byte[KeyFileBytes];
        WriteMagic(file, KeyMagic);
        key.CopyTo(file, 8);
        SHA256.HashData(file.AsSpan(0, 8 + KeyBytes)).AsSpan(0, 8).CopyTo(file.AsSpan(8 + KeyBytes));
        return file;
    }

    public static byte[] OpenKey(byte[] file)
    {
        if (file.Length != KeyFileBytes) throw new InvalidDataException($"bad length {file.Length}");
        if (!file.AsSpan(0, 4).SequenceEqual(KeyMagic)) throw new InvalidDataException("not a Vornhalt key file");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version != Version) throw new InvalidDataException($"unsupported key file version {version}");
        var check = SHA256.HashData(file.AsSpan(0, 8 + KeyBytes)).AsSpan(0, 8);
        if (!check.SequenceEqual(file.AsSpan(8 + KeyBytes))) throw new InvalidDataException("key check mismatch");
        return file.AsSpan(8, KeyBytes).ToArray();
    }

    // ---- helpers ----

    /// <summary>Magic, version and reserved word: the first 8 bytes of every file.</summary>
    private static void WriteMagic(byte[] file, byte[] magic)
    {
        magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(6), 0);
    }

    /// <summary>Magic, version, reserved word and body length: the first 12 bytes of a data file.</summary>
    private static void WritePrefix(byte[] file, byte[] magic, int length)
    {
        WriteMagic(file, magic);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)length);
    }

    /// <summary>Checks magic, version and that the stored length matches the file; returns the body length.</summary>
    private static int ReadPrefix(byte[] file, byte[] magic, int headerBytes)
    {
        if (file.Length < headerBytes) throw new InvalidDataException($"truncated ({file.Length} bytes)");
        if (!file.AsSpan(0, 4).SequenceEqual(magic)) throw new InvalidDataException("bad magic");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version != Version) throw new InvalidDataException($"unsupported format version {version}");
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(8));
        if (length != (uint)(file.Length - headerBytes))
            throw new InvalidDataException($"bad length (header says {length} bytes, file has {file.Length - headerBytes})");
        return (int)length;
    }

    private static void WriteString(Stream buffer, string text)
    {
        var bytes = Utf8.GetBytes(text);
        Span<byte> u32 = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(u32, (uint)bytes.Length);
        buffer.Write(u32);
        buffer.Write(bytes);
    }

    private static uint ReadU32(ReadOnlySpan<byte> data, ref int at)
    {
        if (data.Length - at < 4) throw new InvalidDataException("entries cut short");
        uint value = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
        at += 4;
        return value;
    }

    private static string ReadString(ReadOnlySpan<byte> data, ref int at)
    {
        uint length = ReadU32(data, ref at);
        if (length > (uint)(data.Length - at)) throw new InvalidDataException("entries cut short");
        string text;
        try { text = StrictUtf8.GetString(data.Slice(at, (int)length)); }
        catch (DecoderFallbackException) { throw new InvalidDataException("invalid UTF-8 text"); }
        at += (int)length;
        return text;
    }
}

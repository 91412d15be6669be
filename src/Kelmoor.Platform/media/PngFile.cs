using System.Buffers.Binary;

namespace Kelmoor.Platform;

/// <summary>A structural check of a PNG file without decoding it: the signature, IHDR first, every chunk's length and CRC, at
/// least one IDAT and IEND at the very end. Catches a file cut short or damaged on the way; the image data itself is not inflated.</summary>
public static class PngFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] Table = MakeTable();

    /// <summary>True when the file is a whole PNG by its chunks and checksums; <paramref name="why"/> says what is wrong otherwise.</summary>
    public static bool IsWhole(string path, out string why)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
        return IsWhole(bytes, out why);
    }

    public static bool IsWhole(ReadOnlySpan<byte> file, out string why)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            why = "no PNG signature";
            return false;
        }
        int at = Signature.Length, chunks = 0;
        bool data = false;
        while (true)
        {
            if (file.Length - at < 12)
            {
                why = "cut short after " + chunks + " chunks";
                return false;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > int.MaxValue || length > file.Length - at - 12)
            {
                why = "a chunk runs past the end of the file";
                return false;
            }
            var type = file.Slice(at + 4, 4);
            var typeAndData = file.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc)
            {
                why = "a damaged " + System.Text.Encoding.ASCII.GetString(type) + " chunk";
                return false;
            }
            if (chunks == 0 && (!type.SequenceEqual("IHDR"u8) || length != 13))
            {
                why = "no header chunk first";
                return false;
            }
            chunks++;
            at += 12 + (int)length;
            if (type.SequenceEqual("IDAT"u8)) data = true;
            if (type.SequenceEqual("IEND"u8))
            {
                why = !data ? "no image data" : at != file.Length ? "bytes after the end" : "";
                return why.Length == 0;
            }
        }
    }

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

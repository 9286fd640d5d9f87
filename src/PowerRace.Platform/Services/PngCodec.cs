using StbImageSharp;
using StbImageWriteSharp;

namespace PowerRace.Platform.Services;

/// <summary>PNG encoding and decoding of RGBA pictures, without a window.</summary>
public static class PngCodec
{
    /// <summary>Pictures wider or taller than this are refused before decoding, so a bad file cannot ask for gigabytes.</summary>
    public const int MaxDimension = 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(RgbaImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Decodes a PNG into RGBA; false, with the reason, for bytes that are not a whole PNG picture.</summary>
    public static bool TryDecode(byte[] bytes, out RgbaImage? image, out string? error)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        image = null;
        if (bytes.Length == 0)
        {
            error = "the file is empty";
            return false;
        }

        if (!bytes.AsSpan().StartsWith(Signature))
        {
            error = "the file is not a PNG picture";
            return false;
        }

        if (bytes.Length < 24 || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            error = "the PNG picture has no header";
            return false;
        }

        var width = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16, 4));
        var height = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20, 4));
        if (width is 0 or > MaxDimension || height is 0 or > MaxDimension)
        {
            error = $"the PNG picture is {width}×{height}; at most {MaxDimension}×{MaxDimension} is read";
            return false;
        }

        if (!EndsWithImageEnd(bytes))
        {
            error = "the PNG picture is cut short";
            return false;
        }

        try
        {
            var result = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            image = new RgbaImage(result.Width, result.Height, result.Data);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports a bad picture with a plain exception.
            error = $"the PNG picture cannot be decoded ({e.Message})";
            return false;
        }
    }

    /// <summary>A whole PNG ends with its IEND chunk: length 0, the type, and its fixed checksum.</summary>
    private static bool EndsWithImageEnd(byte[] bytes)
    {
        ReadOnlySpan<byte> end = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        return bytes.AsSpan().EndsWith(end);
    }
}

/*
 * Checks Texture2D from three sides: PNG encoding and decoding, the fallback for files that cannot
 * be decoded, and the life of the pixel buffer. Corrupt input is built here, partly by damaging a
 * valid PNG and partly by assembling chunks by hand with PngHeaderOnly and Crc32. The later tests
 * use textures made with a paint callback, whose pixels can be released and painted again on the
 * next read.
 */
using System.Buffers.Binary;
using Crashfield.Engine.Diagnostics;
using Crashfield.Engine.Rendering;

namespace Crashfield.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void EncodePng_ThenDecode_GivesBackEveryPixel()
    {
        var texture = new Texture2D(5, 3);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                // The channels vary differently with x and y and none wraps (the largest are 200,
                // 160 and 6, and alpha falls from 255 to 95), so swapped channels, rows or columns
                // would show in the comparison.
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 50), (byte)(y * 80), (byte)(x + y), (byte)(255 - (x * 40))));
            }
        }

        var png = texture.EncodePng();

        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True(Texture2D.TryDecode(png, "round trip", out var back, out var error), error);
        Assert.Equal(5, back.Width);
        Assert.Equal(3, back.Height);
        Assert.Equal(texture.Pixels.ToArray(), back.Pixels.ToArray());
    }

    public static TheoryData<string, byte[]> CorruptFiles()
    {
        // A valid 16x16 image, so that a damaged copy which still decoded could not be mistaken
        // for the 8x8 fallback.
        var valid = new Texture2D(16, 16, Color.Orange).EncodePng();
        var garbage = new byte[300];
        // The fixed seed gives the same garbage on each run.
        new Random(7).NextBytes(garbage);
        // Each row breaks decoding at a different depth. A PNG's signature and IHDR take 33 bytes,
        // so the 40-byte cut ends just after them, and the damage from byte 46 on leaves them
        // intact. At 4 bytes a pixel, the huge size would need 40 billion bytes.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "random bytes", garbage },
            { "truncated", valid[..40] },
            { "signature then garbage", valid[..8].Concat(garbage).ToArray() },
            { "damaged image data", valid.Select((b, i) => i > 45 && i < valid.Length - 20 ? (byte)(b ^ 0x5A) : b).ToArray() },
            { "huge dimensions", PngHeaderOnly(100_000, 100_000) },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void DecodeOrFallback_CorruptFile_LogsWarningAndReturnsFallback(string kind, byte[] data)
    {
        using var log = Log.Capture();

        var texture = Texture2D.DecodeOrFallback(data, "promo.png");

        Assert.True(texture.Width == 8 && texture.Height == 8, $"{kind}: expected the fallback texture");
        // One bad file must give exactly one log line, not one for each decoding step.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Texture 'promo.png' could not be decoded (", line.Message);
    }

    [Fact]
    public void DecodeOrFallback_ValidFile_LogsNothing()
    {
        using var log = Log.Capture();

        // The 4x2 size differs from the 8x8 fallback, so the size check proves the file itself was
        // decoded.
        var texture = Texture2D.DecodeOrFallback(new Texture2D(4, 2, Color.Red).EncodePng(), "ok.png");

        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Version_PixelWrites_Change()
    {
        var texture = new Texture2D(2, 2);
        var v0 = texture.Version;
        texture.SetPixel(1, 1, Color.Blue);
        var v1 = texture.Version;
        // The write goes through the returned buffer, so the version has to change on asking for
        // it. Byte 0 lies outside pixel (1, 1), which must stay blue.
        texture.EditPixels()[0] = 9;

        Assert.True(v0 != v1 && v1 != texture.Version);
        Assert.Equal(Color.Blue, texture.GetPixel(1, 1));
    }

    /// <summary>A PNG that is only a signature and an IHDR chunk (with a correct CRC) claiming the given size.</summary>
    private static byte[] PngHeaderOnly(int width, int height)
    {
        // Four bytes of chunk type and 13 of data: width at 4, height at 8, bit depth at 12,
        // colour type at 13. The last three stay zero.
        var chunk = new byte[4 + 13];
        "IHDR"u8.CopyTo(chunk);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(4), width);
        BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(8), height);
        chunk[12] = 8; // bit depth
        chunk[13] = 6; // RGBA
        var file = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        var length = new byte[4];
        // A PNG chunk's length counts its data alone, so 13 and not 17.
        BinaryPrimitives.WriteInt32BigEndian(length, 13);
        file.AddRange(length);
        file.AddRange(chunk);
        var crc = new byte[4];
        // The checksum covers type and data but not the length. It must be right, or the file
        // could be refused for its checksum and not its size.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        file.AddRange(crc);
        return file.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG chunks carry, worked bit by bit from the lowest bit: start with all
    /// ones, fold in each byte, invert at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    [Fact]
    public void ReleasePixels_DropsOnlyAPaintedTexture_AndRepaintsTheSamePixelsOnTheNextRead()
    {
        static void Paint(Span<byte> pixels)
        {
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = (byte)(i * 7);
            }
        }

        var painted = new Texture2D(4, 2, "painted", Paint);
        // Reading Pixels runs the painter, so there is a buffer to release.
        var first = painted.Pixels.ToArray();
        var plain = new Texture2D(4, 2, Color.Red);

        painted.ReleasePixels();
        // A plain texture has no painter to bring its pixels back, so releasing it must leave them
        // in place.
        plain.ReleasePixels();

        Assert.False(painted.HasPixels);
        Assert.True(plain.HasPixels);
        Assert.Equal(first, painted.Pixels.ToArray());
        Assert.True(painted.HasPixels);
        Assert.Equal(Color.Red, plain.GetPixel(3, 1));
    }

    [Fact]
    public void CopyPixelsTo_AReleasedPaintedTexture_PaintsTheSamePixelsIntoTheTarget_WithoutHoldingOrAllocatingThem()
    {
        // Paints only some bytes: the rest must read as zero, as in a new buffer, even in a dirty target.
        static void Paint(Span<byte> pixels)
        {
            for (var i = 0; i < pixels.Length; i += 3)
            {
                pixels[i] = (byte)(i * 5);
            }
        }

        var painted = new Texture2D(8, 4, "painted", Paint);
        var expected = painted.Pixels.ToArray();
        painted.ReleasePixels();
        // Longer than the pixels and filled with 0xAB, so a byte the painter skips shows up unless
        // the copy clears it first.
        var target = new byte[expected.Length + 8];
        Array.Fill(target, (byte)0xAB);
        // An unmeasured first call, so that one-time costs are not counted against the second.
        painted.CopyPixelsTo(target);
        long before = GC.GetAllocatedBytesForCurrentThread();
        painted.CopyPixelsTo(target);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(expected, target[..expected.Length]);
        Assert.False(painted.HasPixels);
    }

    [Fact]
    public void APaintedTexture_HoldsNoPixelsUntilTheyAreFirstRead()
    {
        int paints = 0;
        var painted = new Texture2D(2, 2, "painted", pixels =>
        {
            paints++;
            pixels.Fill(9);
        });

        Assert.False(painted.HasPixels);
        Assert.Equal(0, paints);
        // Two by two pixels of four bytes make 16, so index 15 is the last byte and shows the
        // whole buffer was painted.
        Assert.Equal(9, painted.Pixels[15]);
        // A second read must reuse the buffer, which the count of one paint below confirms.
        _ = painted.Pixels;
        Assert.Equal(1, paints);
    }
}

/*
 * Tests the PNG encoder without an image library: the file is taken apart chunk by chunk, inflated
 * and unfiltered by hand, then compared with the source pixels. The CRC function is first checked
 * against a known value, since the chunk test relies on it. A last test writes the sample pictures
 * to a folder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quorvane.Tests.Art;

public class ArtDumpTests
{
    [Fact]
    public void Crc32_gives_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, PngEncoder.Crc32(Encoding.ASCII.GetBytes("123456789")));

    [Fact]
    public void Png_holds_the_image_pixels_with_valid_chunks()
    {
        var (black, red) = BodygraphPreview.SampleNatal();
        // Width and height differ, so swapping them in the header would show.
        var image = BodygraphPreview.Crop(BodygraphPreview.Compose(black, red, false), 150, 100, 97, 61);
        var png = PngEncoder.Encode(image);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var idat = new MemoryStream();
        var types = new List<string>();
        int at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence the step of
        // 12 + len: the 13-byte IHDR at 8 leads to the next chunk at 33.
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The CRC covers type and data but not the length.
            Assert.Equal(crc, PngEncoder.Crc32(png.AsSpan(at + 4, len + 4)));
            if (type == "IHDR")
            {
                Assert.Equal(97, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 8)));
                Assert.Equal(61, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at + 12)));
                // Bit depth 8, colour type 6 (RGBA), then default compression and filtering and no
                // interlacing.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, png[(at + 16)..(at + 21)]);
            }
            if (type == "IDAT") idat.Write(png, at + 8, len);
            types.Add(type);
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);

        // Inflate and undo each row's filter: the pixels come back unchanged.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = image.Width * 4;
        // Each row has a filter byte before its pixels: (97 * 4 + 1) * 61 = 23729 bytes.
        Assert.Equal((stride + 1) * image.Height, bytes.Length);
        var pixels = new byte[stride * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            byte filter = bytes[y * (stride + 1)];
            Assert.Equal(1, filter);
            for (int i = 0; i < stride; i++)
            {
                // Filter 1 stores the difference from the same channel one pixel to the left, so a
                // row must be restored left to right. The sum wraps at 256: 250 followed by a
                // stored 16 gives 10.
                byte left = i >= 4 ? pixels[y * stride + i - 4] : (byte)0;
                pixels[y * stride + i] = (byte)(bytes[y * (stride + 1) + 1 + i] + left);
            }
        }
        Assert.Equal(image.Pixels, pixels);
    }

    /// <summary>Writes the sample pictures (to QUORVANE_ART_DIR when set, to look at them).</summary>
    [Fact]
    public void Dump_writes_the_sample_pictures()
    {
        string? keep = Environment.GetEnvironmentVariable("QUORVANE_ART_DIR");
        string dir = keep ?? Path.Combine(Path.GetTempPath(), "quorvane-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = BodygraphPreview.DumpArt(dir);
            Assert.Contains(files, f => Path.GetFileName(f) == "bodygraph-natal.png");
            Assert.All(files, f => Assert.Equal(0x89, File.ReadAllBytes(f)[0]));
        }
        finally
        {
            // Only the temporary folder is removed. The Exists check keeps a failure before its
            // creation from being hidden by an exception from Delete.
            if (keep is null && Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

/*
 * Decodes a PNG file into one flat byte array. Read walks the chunks, takes size and colour type
 * from IHDR, joins the IDAT bodies, inflates them and then undoes the filter of each row, with
 * Paeth serving filter 4. Rows come out top to bottom without padding, so pixel (x, y) starts at
 * (y * Width + x) * Channels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CoinPusher.Desktop.Tests.Window;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA PNG (what the screenshots are), enough to judge a picture.</summary>
internal static class PngPixels
{
    public static (int Width, int Height, int Channels, byte[] Pixels) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL) throw new InvalidDataException($"{path} is not a PNG");
        int w = 0, h = 0, channels = 0;
        // The compressed stream may be cut between IDAT chunks at any byte, so the bodies are
        // joined before one decompression.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                h = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (body[8] != 8) throw new InvalidDataException($"{path}: bit depth {body[8]}");
                channels = body[9] switch { 2 => 3, 6 => 4, var c => throw new InvalidDataException($"{path}: colour type {c}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body: an IHDR body of 13
            // bytes moves at from 8 to 33.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = w * channels;
        // Each row has one filter byte in front, so an RGB row of 1280 pixels takes 3841 bytes
        // here and 3840 in px.
        var raw = new byte[(stride + 1) * h];
        var read = 0;
        // Read may return less than asked for, hence the loop; 0 means the stream has ended.
        while (read < raw.Length) { var n = z.Read(raw, read, raw.Length - read); if (n == 0) break; read += n; }
        var px = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = px.AsSpan(y * stride, stride);
            var up = y > 0 ? px.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var x = 0; x < stride; x++)
            {
                // Left, above and above left, one whole pixel back rather than one byte, and 0
                // outside the picture. They are decoded values, so rows must go downwards and
                // bytes left to right.
                int a = x >= channels ? row[x - channels] : 0, b = up[x], c = x >= channels ? up[x - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                row[x] = (byte)(src[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: filter {filter}"),
                });
            }
        }
        return (w, h, channels, px);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 10, p is 20 and b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

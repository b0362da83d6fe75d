using System.Buffers.Binary;
using System.Text;
using Rollway.Engine;
using Rollway.World.Textures;

namespace Rollway.Cli;

/// <summary>The icon as the files desktops want: a PNG per size, a Windows .ico and a macOS .icns (both holding PNGs).</summary>
public static class IconFiles
{
    /// <summary>Writes rollway-N.png for every size, rollway.ico and rollway.icns into the folder; 0 when done, 1 (with one line) when it cannot be written.</summary>
    public static int Write(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var pngs = new Dictionary<int, byte[]>();
            foreach (int size in GameIcon.Sizes)
            {
                pngs[size] = PngFile.Encode(GameIcon.Make(size));
                File.WriteAllBytes(Path.Combine(folder, $"rollway-{size}.png"), pngs[size]);
            }
            File.WriteAllBytes(Path.Combine(folder, "rollway.ico"), Ico(pngs));
            File.WriteAllBytes(Path.Combine(folder, "rollway.icns"), Icns(pngs));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"rollway: the icon cannot be written to {folder}: {e.Message}");
            return 1;
        }
    }

    /// <summary>A Windows icon file holding the PNGs of up to 256 pixels (PNG entries, as Windows reads since Vista).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var sizes = pngs.Keys.Where(s => s <= 256).Order().ToList();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Count);
        int offset = 6 + 16 * sizes.Count;
        foreach (int s in sizes)
        {
            w.Write((byte)(s >= 256 ? 0 : s)); w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(pngs[s].Length); w.Write(offset);
            offset += pngs[s].Length;
        }
        foreach (int s in sizes) w.Write(pngs[s]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The icon kinds of a macOS .icns that hold PNGs, by the pixel size each holds.</summary>
    static readonly (string Kind, int Size)[] IcnsKinds =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>A macOS icon file: the "icns" header, then one PNG entry per kind whose size is among the PNGs.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        var body = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (kind, size) in IcnsKinds)
        {
            if (!pngs.TryGetValue(size, out var png)) continue;
            body.Write(Encoding.ASCII.GetBytes(kind));
            BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
            body.Write(len);
            body.Write(png);
        }
        var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
        file.Write(len);
        body.WriteTo(file);
        return file.ToArray();
    }
}

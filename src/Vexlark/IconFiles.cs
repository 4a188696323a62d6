using System.Buffers.Binary;
using Vexlark.Engine;
using Vexlark.Game.Art;

namespace Vexlark;

/// <summary>
/// The game's icon in each system's file: a PNG for Linux's desktop entry, an .ico for the Windows
/// executable's resource, an .icns for the macOS bundle. Every size is drawn by the art code itself
/// (no scaling), and both container formats hold PNG pictures, which every supported system reads.
/// The .ico and .icns in packaging/ are made by this code (`--export-icon`); a test checks they are current.
/// </summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The .icns entries: each type's picture size (the "@2x" types hold twice their point size).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
        [("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512)];

    /// <summary>The file for <paramref name="path"/>'s ending: .ico, .icns, else a 256 x 256 PNG.</summary>
    public static byte[] For(string path) =>
        path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase) ? Ico()
        : path.EndsWith(".icns", StringComparison.OrdinalIgnoreCase) ? Icns()
        : Png(256);

    private static byte[] Png(int size) => ImageFile.Encode(GameIcon.Draw(size), "icon.png");

    /// <summary>ICONDIR, one ICONDIRENTRY a size (0 stands for 256), then the PNGs.</summary>
    public static byte[] Ico()
    {
        var pictures = IcoSizes.Select(Png).ToArray();
        using var o = new MemoryStream();
        var w = new BinaryWriter(o);  // little-endian, as the format is
        w.Write((ushort)0);
        w.Write((ushort)1);  // an icon, not a cursor
        w.Write((ushort)pictures.Length);
        int offset = 6 + 16 * pictures.Length;
        for (int i = 0; i < pictures.Length; i++)
        {
            byte side = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]);
            w.Write(side);
            w.Write(side);
            w.Write((byte)0);   // no palette
            w.Write((byte)0);
            w.Write((ushort)1);  // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(pictures[i].Length);
            w.Write(offset);
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) w.Write(p);
        w.Flush();
        return o.ToArray();
    }

    /// <summary>"icns", the whole length, then each entry: its type, its length (with these 8 bytes), its PNG; big-endian.</summary>
    public static byte[] Icns()
    {
        var drawn = new Dictionary<int, byte[]>();
        var entries = IcnsEntries.Select(e => (e.Type, Png: drawn.TryGetValue(e.Size, out var p) ? p : drawn[e.Size] = Png(e.Size))).ToArray();
        var file = new byte[8 + entries.Sum(e => 8 + e.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }
}

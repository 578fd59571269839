/*
 * Draws the application icon at each needed size and packs it as loose PNG files, a Windows .ico
 * and a macOS .icns. All three outputs take their bytes from Png, which draws a size once and
 * keeps the result, so the lengths and offsets written in the headers match the image data that
 * follows.
 */
using System.Buffers.Binary;
using Quillmarsh.Engine.Raylib;
using SkiaSharp;

// usage: Quillmarsh.Icons OUTDIR
// OUTDIR/hicolor/NxN/apps/quillmarsh.png for the freedesktop sizes, OUTDIR/quillmarsh.ico for the Windows executable,
// OUTDIR/Quillmarsh.icns for the macOS bundle.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Quillmarsh.Icons OUTDIR");
    return 2;
}
var outDir = Path.GetFullPath(args[0]);

var pngs = new Dictionary<int, byte[]>();
// Hands out the cached array itself, so callers must not change it.
byte[] Png(int size)
{
    if (pngs.TryGetValue(size, out var done)) return done;
    using var bitmap = WindowIcon.Draw(size);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return pngs[size] = data.ToArray();
}

// Creating these folders also creates outDir, which the .ico and .icns writes further down need.
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var dir = Directory.CreateDirectory(Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps"));
    File.WriteAllBytes(Path.Combine(dir.FullName, "quillmarsh.png"), Png(size));
}

// An .ico whose entries are PNGs (read by every Windows since Vista); 256 is written as 0 in the directory.
var icoSizes = new[] { 16, 24, 32, 48, 64, 128, 256 };
using (var ico = new MemoryStream())
{
    // A 6-byte header and 16 bytes per entry: with 7 sizes the first image starts at 6 + 112 =
    // 118. Bytes not set below stay zero.
    var head = new byte[6 + 16 * icoSizes.Length];
    BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)icoSizes.Length);
    var offset = head.Length;
    for (var i = 0; i < icoSizes.Length; i++)
    {
        var e = head.AsSpan(6 + 16 * i);
        e[0] = e[1] = (byte)(icoSizes[i] % 256);
        BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)Png(icoSizes[i]).Length);
        BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
        offset += Png(icoSizes[i]).Length;
    }
    ico.Write(head);
    foreach (var size in icoSizes) ico.Write(Png(size));
    File.WriteAllBytes(Path.Combine(outDir, "quillmarsh.ico"), ico.ToArray());
}

// An .icns of PNG entries, one four-letter type per size.
var icnsTypes = new (string Type, int Size)[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };
using (var icns = new MemoryStream())
{
    // Lengths in this format count their own 8-byte header, both for the whole file and for each
    // entry.
    var total = 8 + icnsTypes.Sum(t => 8 + Png(t.Size).Length);
    var word = new byte[4];
    // Writes only the type and big-endian length; the caller must write the image bytes straight
    // after.
    void Chunk(string type, int length)
    {
        icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)length);
        icns.Write(word);
    }
    Chunk("icns", total);
    foreach (var (type, size) in icnsTypes)
    {
        Chunk(type, 8 + Png(size).Length);
        icns.Write(Png(size));
    }
    File.WriteAllBytes(Path.Combine(outDir, "Quillmarsh.icns"), icns.ToArray());
}
return 0;

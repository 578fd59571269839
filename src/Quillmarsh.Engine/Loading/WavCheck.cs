using System.Buffers.Binary;
using System.Text;

namespace Quillmarsh.Engine.Loading;

/// <summary>
/// Tells whether a file is a WAV the sound device can play (PCM or float samples, a format chunk before the
/// samples), without any audio library: with audio off a broken clip is refused all the same.
/// </summary>
public static class WavCheck
{
    /// <returns>null for a playable file, else what is wrong with it</returns>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || Ascii(bytes, 0) != "RIFF" || Ascii(bytes, 8) != "WAVE") return "not a RIFF/WAVE file";
        var format = false;
        for (var pos = 12; pos + 8 <= bytes.Length;)
        {
            var id = Ascii(bytes, pos);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (size > (uint)(bytes.Length - body)) return $"its \"{id.TrimEnd()}\" chunk runs past the end of the file";
            var chunk = bytes.Slice(body, (int)size);
            if (id == "fmt ")
            {
                if (chunk.Length < 16) return "its format chunk is too short";
                var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (tag is not (1 or 3 or 0xFFFE)) return $"format {tag} is neither PCM nor float samples";
                if (channels is 0 or > 8 || rate is 0 or > 384_000 || bits is not (8 or 16 or 24 or 32))
                    return $"{channels} channels at {rate} Hz with {bits}-bit samples is not a playable format";
                format = true;
            }
            else if (id == "data")
            {
                if (!format) return "its samples come before any format chunk";
                return size == 0 ? "it holds no samples" : null;
            }
            pos = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }
        return format ? "it holds no samples" : "it has no format chunk";
    }

    private static string Ascii(ReadOnlySpan<byte> bytes, int at) => Encoding.ASCII.GetString(bytes.Slice(at, 4));
}

/*
 * Feeds hand-built sound files to WavCheck.Problem, which returns null for a playable file and
 * otherwise says what is wrong. Wav joins chunks in the order given, so a row can misplace, omit
 * or cut one, and Fmt makes the format chunk.
 */
using System.Buffers.Binary;
using Quillmarsh.Engine.Loading;

namespace Quillmarsh.Engine.Tests.Loading;

public class WavCheckTests
{
    /// <summary>A RIFF file of the given chunks; the fmt chunk is (tag, channels, rate, bits).</summary>
    private static byte[] Wav(params (string id, byte[] body)[] chunks)
    {
        var bytes = new List<byte>();
        // The form type goes into the list first because the RIFF size counts it. Wav(Fmt(1),
        // Samples) has size 4 + 24 + 12 = 40, in a file of 48 bytes.
        bytes.AddRange("WAVE"u8.ToArray());
        foreach (var (id, body) in chunks)
        {
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            bytes.AddRange(BitConverter.GetBytes(body.Length));
            bytes.AddRange(body);
            // RIFF chunks start at even offsets. The pad byte is not counted in the chunk's
            // length, so the 3-byte LIST chunk takes up 4, and a reader that ignores this misses
            // the next chunk.
            if (body.Length % 2 == 1) bytes.Add(0);
        }
        return "RIFF"u8.ToArray().Concat(BitConverter.GetBytes(bytes.Count)).Concat(bytes).ToArray();
    }

    private static (string, byte[]) Fmt(ushort tag, ushort channels = 1, uint rate = 22050, ushort bits = 16)
    {
        // Bytes 8 to 13, the byte rate and block align, stay zero.
        var b = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, tag);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), bits);
        return ("fmt ", b);
    }

    private static readonly (string, byte[]) Samples = ("data", new byte[] { 1, 2, 3, 4 });

    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "16-bit PCM", Wav(Fmt(1), Samples), null },
        { "float, with a list chunk first", Wav(("LIST", new byte[] { 1, 2, 3 }), Fmt(3, 2, 44100, 32), Samples), null },
        { "garbage", "this is not a sound at all"u8.ToArray(), "not a RIFF/WAVE file" },
        { "samples before the format", Wav(Samples, Fmt(1)), "its samples come before any format chunk" },
        { "no samples", Wav(Fmt(1)), "it holds no samples" },
        { "compressed", Wav(Fmt(2), Samples), "format 2 is neither PCM nor float samples" },
        { "12-bit", Wav(Fmt(1, bits: 12), Samples), "1 channels at 22050 Hz with 12-bit samples is not a playable format" },
        { "cut short", Wav(Fmt(1), Samples)[..^3], "its \"data\" chunk runs past the end of the file" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Only_a_wav_the_device_can_play_passes(string what, byte[] file, string? problem)
    {
        // The row's title and the actual answer go into the failure message, since Assert.True
        // alone would show neither.
        Assert.True(problem == WavCheck.Problem(file), $"{what}: {WavCheck.Problem(file)}");
    }
}

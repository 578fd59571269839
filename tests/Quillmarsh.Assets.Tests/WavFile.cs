/*
 * Reads a WAV image held in memory into its format fields and samples, from which duration and
 * peak are worked out on demand. Parse checks the 12-byte header, then steps from chunk to chunk,
 * skipping ids it doesn't know. It builds a record only when both a fmt and a data chunk were
 * found, so a parsed file has 16-bit samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillmarsh.Assets.Tests;

/// <summary>The parts of a PCM WAV file the asset checks care about.</summary>
internal sealed record WavFile(int Channels, int SampleRate, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// Samples holds the channels interleaved, hence the division by Channels: 44100 values in
    /// stereo at 22050 Hz last one second.
    /// </summary>
    public double DurationSeconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>
    /// Widened to int first because Math.Abs throws on short.MinValue; that sample gives a peak of
    /// exactly 1.0.
    /// </summary>
    public double Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s)) / 32768.0;

    /// <summary>Walks the RIFF chunks; throws InvalidDataException for anything but 16-bit PCM.</summary>
    public static WavFile Parse(byte[] bytes)
    {
        if (bytes.Length < 12 || Ascii(bytes, 0) != "RIFF" || Ascii(bytes, 8) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");

        int? channels = null, rate = null, bits = null;
        short[]? samples = null;
        var pos = 12;
        // A chunk header takes 8 bytes; a shorter tail ends the walk without an error.
        while (pos + 8 <= bytes.Length)
        {
            var id = Ascii(bytes, pos);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
                throw new InvalidDataException($"chunk '{id}' runs past the end of the file");

            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException("fmt chunk too short");
                var span = bytes.AsSpan(body);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(span);
                if (format != 1) throw new InvalidDataException($"format tag {format} is not PCM");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[14..]);
                if (bits != 16) throw new InvalidDataException($"{bits}-bit samples, expected 16");
            }
            else if (id == "data")
            {
                if (channels is null) throw new InvalidDataException("data chunk before fmt chunk");
                // Two bytes per sample; an odd last byte is dropped. A second data chunk would
                // replace the first.
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2 * i));
            }
            pos = body + size + (size & 1); // chunks are padded to even length
        }

        if (channels is null || rate is null || bits is null) throw new InvalidDataException("no fmt chunk");
        if (samples is null) throw new InvalidDataException("no data chunk");
        return new WavFile(channels.Value, rate.Value, bits.Value, samples);
    }

    private static string Ascii(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);
}

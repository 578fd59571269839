/*
 * Checks the sound files under assets/sounds and, separately, the parser those checks rest on.
 * SoundsDirectory finds the folder by climbing from the test binaries; the name test compares its
 * listing with RequiredNames, while CommittedClips turns the same listing into one theory case per
 * clip. Each clip goes through WavFile.Parse, then its format, length, size and level are tested.
 * The parser test uses no files on disk: BuildWav makes tiny WAV images in memory, one good and
 * the rest broken in a single way.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillmarsh.Assets.Tests;

public class SoundAssetTests
{
    // Every name the room plays; each must ship as assets/sounds/<Name>.wav.
    private static readonly string[] RequiredNames =
    [
        "Blind", "CameraMove", "Click", "Coffee", "Connect", "Drink", "Input",
        "OpenDoor", "OpenLocker", "Put", "Screw", "USBDetect", "Unlock", "Whiteboard",
    ];

    private static string SoundsDirectory()
    {
        // The tests run from a build output folder, so the solution file marks the root. The climb
        // ends when Parent is null at the top of the drive.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quillmarsh.slnx")))
                return Path.Combine(dir.FullName, "assets", "sounds");
        }
        throw new DirectoryNotFoundException("no Quillmarsh.slnx above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> CommittedClips()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order; the ordinal sort keeps the case list the same on
        // each machine.
        foreach (var path in Directory.GetFiles(SoundsDirectory(), "*.wav").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(path));
        return data;
    }

    [Fact]
    public void EveryPlayedSoundHasAClip()
    {
        var present = Directory.GetFiles(SoundsDirectory(), "*.wav")
            .Select(Path.GetFileNameWithoutExtension)
            .ToHashSet(StringComparer.Ordinal); // names are looked up case-sensitively
        var missing = RequiredNames.Where(n => !present.Contains(n)).ToArray();
        Assert.True(missing.Length == 0, "no clip for: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(CommittedClips))]
    public void ClipIsShortAudibleMonoPcm(string fileName)
    {
        var path = Path.Combine(SoundsDirectory(), fileName);
        var wav = WavFile.Parse(File.ReadAllBytes(path));

        Assert.Equal(1, wav.Channels);
        Assert.Contains(wav.SampleRate, new[] { 22050, 44100 });
        // The lower bound also rules out a clip with no samples, on which Average below would
        // throw.
        Assert.InRange(wav.DurationSeconds, 0.02, 2.0);
        Assert.True(new FileInfo(path).Length < 100 * 1024, $"{fileName} is over 100 KB");
        // Not silent, and levelled with headroom rather than slammed into full scale.
        Assert.InRange(wav.Peak, 0.25, 0.98);
        // The mean of the samples is the DC offset. The limit of 0.005 of full scale is about 164
        // sample steps either way.
        Assert.InRange(Math.Abs(wav.Samples.Average(s => (double)s)) / 32768.0, 0.0, 0.005);
    }

    // The checks above are only as good as the parser; make sure it refuses what it should.
    [Theory]
    [InlineData("truncated")]
    [InlineData("float")]
    [InlineData("no-data")]
    [InlineData("8-bit")]
    public void ParserRejectsMalformedFiles(string fault)
    {
        // The good file is 52 bytes: 12 of RIFF header, 24 of fmt chunk, 8 of data header and 8 of
        // samples. Cutting 10 leaves 42, which breaks the data header, so the parser finds no data
        // chunk.
        var good = BuildWav(format: 1, bits: 16, includeData: true);
        var bytes = fault switch
        {
            "truncated" => good[..(good.Length - 10)],
            "float" => BuildWav(format: 3, bits: 16, includeData: true),
            "no-data" => BuildWav(format: 1, bits: 16, includeData: false),
            "8-bit" => BuildWav(format: 1, bits: 8, includeData: true),
            _ => throw new ArgumentOutOfRangeException(nameof(fault)),
        };

        // The control case: the largest sample is 16384, and 16384 / 32768 is 0.5. Without it, a
        // parser that refused everything would pass.
        Assert.Equal(0.5, WavFile.Parse(good).Peak, 3);
        Assert.Throws<InvalidDataException>(() => WavFile.Parse(bytes));
    }

    private static byte[] BuildWav(ushort format, ushort bits, bool includeData)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        short[] samples = [0, 16384, -8192, 0];
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Placeholder for the RIFF size, filled in at the end once the length is known.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write(format);
        w.Write((ushort)1);
        w.Write(22050);
        w.Write(22050 * bits / 8);
        w.Write((ushort)(bits / 8));
        w.Write(bits);
        if (includeData)
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            w.Write(samples.Length * 2);
            foreach (var s in samples) w.Write(s);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself, so 52 bytes
        // give 44.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}

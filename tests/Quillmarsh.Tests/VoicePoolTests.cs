using Quillmarsh.Engine.Raylib;

namespace Quillmarsh.Tests;

public class VoicePoolTests
{
    [Fact]
    public void A_playing_voice_is_never_taken_and_voices_grow_up_to_the_bound()
    {
        var playing = new HashSet<int>();
        var made = 0;
        var pool = new VoicePool<int>(0, _ => ++made, playing.Contains);

        // Quiet: the clip itself plays, every time.
        Assert.Equal(0, pool.Free());
        Assert.Equal(0, pool.Free());

        // Fast taps: each new play gets a voice of its own while the others sound on.
        for (var i = 0; i < VoicePool<int>.Max; i++)
        {
            var v = pool.Free();
            Assert.NotNull(v);
            Assert.DoesNotContain(v!.Value, playing);
            playing.Add(v.Value);
        }
        Assert.Equal(VoicePool<int>.Max, pool.Voices.Count);
        Assert.Null(pool.Free()); // all sounding: the new play is left out, none is cut off

        // One that has ended is used again rather than another alias made.
        playing.Remove(5);
        Assert.Equal(5, pool.Free());
        Assert.Equal(VoicePool<int>.Max - 1, made);
    }
}

/*
 * Checks the generated sound clips as plain sample data, and the WAV bytes made from them, without
 * opening a sound device. SoundSynth.Create builds a clip for a name and Get hands back a shared
 * one. WavEncoder.Encode turns a clip into a file image, which is read back once by raylib and
 * once by fixed header offsets.
 */
using System.Buffers.Binary;

using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

public class SoundSynthTests
{
    /// <summary>
    /// Taken from SoundSynth itself, so a name added there is covered by the audibility test
    /// without an edit here.
    /// </summary>
    public static TheoryData<string> Names => [.. SoundSynth.Names];

    // Length of each clip in seconds, as the game's timing expects them.
    [Theory]
    [InlineData("coin", 0.36f)]
    [InlineData("release", 0.3f)]
    [InlineData("click", 0.05f)]
    [InlineData("boom", 0.8f)]
    public void A_clip_has_the_length_it_was_built_for(string name, float seconds)
    {
        var clip = SoundSynth.Create(name);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        // A part sample counts as a whole one, so the clip may run over the nominal time by less
        // than one sample; the next check therefore compares to three decimals.
        Assert.Equal((int)MathF.Ceiling(seconds * SoundSynth.SampleRate), clip.Samples.Length);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_within_range_and_ends_quietly(string name)
    {
        var s = SoundSynth.Create(name).Samples;
        // This also keeps the mean below from dividing by zero and the 44-sample slice in range.
        Assert.True(s.Length > 1000, $"{name} is only {s.Length} samples");
        // The root of the mean square weighs the whole clip, so one loud sample in a silent clip
        // would not pass.
        var rms = MathF.Sqrt(s.Sum(v => v * v) / s.Length);
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // The envelope closes: the last millisecond is far quieter than the clip's peak (no click at the end).
        var tail = s.AsSpan(s.Length - 44).ToArray().Max(MathF.Abs);
        Assert.True(tail < 0.05f, $"{name} ends at {tail}");
    }

    [Fact]
    public void Clips_are_repeatable_and_shared_by_name()
    {
        // Two separate builds must match sample for sample, so any noise in a clip has to be
        // repeatable.
        Assert.Equal(SoundSynth.Create("boom").Samples, SoundSynth.Create("boom").Samples);
        Assert.Same(SoundSynth.Get("coin"), SoundSynth.Get("coin"));
        // The clips differ in length, so equal counts are taken to make the content decide.
        Assert.NotEqual(SoundSynth.Create("coin").Samples.Take(2000), SoundSynth.Create("release").Samples.Take(2000));
    }

    [Fact]
    public void An_unknown_name_is_an_error_listing_the_known_ones()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Create("fanfare"));
        Assert.Contains("fanfare", e.Message, StringComparison.Ordinal);
        Assert.Contains("coin", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("boom")]
    public void Raylib_reads_the_wav_bytes_back_without_a_sound_device(string name)
    {
        var clip = SoundSynth.Create(name);
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        // The wave lives in native memory that the garbage collector does not free, so it is
        // unloaded even when an assertion fails.
        try
        {
            Assert.Equal((uint)clip.Samples.Length, wave.SampleCount);
            Assert.Equal((uint)clip.SampleRate, wave.SampleRate);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal(1u, wave.Channels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void The_wav_bytes_hold_the_samples_as_16_bit_mono_pcm()
    {
        var clip = new AudioClip("t", [0f, 0.5f, -0.5f, 1f, -1f, 2f], 22050);
        var wav = WavEncoder.Encode(clip);
        Assert.Equal(WavEncoder.HeaderSize + (clip.Samples.Length * 2), wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The RIFF size field leaves out the first 8 bytes, which are the tag and the field
        // itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WavEncoder.HeaderSize + (i * 2)));
        // Full scale is 32767: 0.5 gives 16383.5, rounded to 16384, and the out-of-range 2 is
        // clamped to 32767 instead of wrapping round.
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767], Enumerable.Range(0, 6).Select(i => (int)At(i)));
    }
}

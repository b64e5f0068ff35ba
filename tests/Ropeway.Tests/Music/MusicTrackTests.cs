/*
 * Follows a music track from its JSON text through checking and note placement to the rendered
 * samples. Parse reads and checks text held in memory, while the shipped tracks are loaded from
 * the content folder and rendered by MusicSynth. Each fault case swaps one fragment of the valid
 * text in Good and expects a ContentException that begins with the file name. The last test runs a
 * whole content load on a copied folder, so the shipped files stay untouched.
 */
using Ropeway.Music;

namespace Ropeway.Tests.Music;

public sealed class MusicTrackTests
{
    /// <summary>
    /// Both voices fill the 4 beats: the lead has 1 + 1 + 1 + 0.5 + 0.5 and the beat has 2 + 2. The
    /// fault cases search this text for exact fragments, so a change in its wording or spacing must
    /// be carried over to them.
    /// </summary>
    private const string Good = """
        {"Name": "T", "Tempo": 120, "Beats": 4, "Voices": [
          {"Name": "lead", "Wave": "Square", "Notes": "C4/1 E4+G4/1 | -/1 A4/0.5 Bb3/0.5"},
          {"Name": "beat", "Wave": "Noise", "Notes": "x/2 -/2"}]}
        """;

    private static MusicTrack Parse(string json) => MusicTrack.Check(ContentData.Read<MusicTrackData>(json, "music/t.json"), "music/t.json");

    /// <summary>
    /// Lists the folder at discovery time, so a newly shipped track is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(RepoContent.Folder, "music"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_track_renders_one_whole_loop_that_joins_without_a_click(string file)
    {
        var track = MusicTrack.Load(Path.Combine(RepoContent.Folder, "music", file), "music/" + file);
        var clip = MusicSynth.Render(track);
        Assert.Equal(MusicSynth.SampleRate, clip.SampleRate);
        Assert.Equal((int)MathF.Round(track.Seconds * MusicSynth.SampleRate), clip.Samples.Length);
        var peak = clip.Samples.Max(MathF.Abs);
        // The loudest sample has to sit at MusicSynth.Peak: up to 0.01 below it passes, but only
        // 0.001 above, which leaves room for rounding alone.
        Assert.InRange(peak, MusicSynth.Peak - 0.01f, MusicSynth.Peak + 0.001f);
        // Every note fades to silence at its end: the loop's last and first samples meet near zero.
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.02f);
        // Not a silent or a constant loop: most of its half-second windows carry sound.
        var window = MusicSynth.SampleRate / 2;
        var loud = 0;
        // Windows do not overlap, and a last piece shorter than half a second is left out. The
        // bound below is in whole numbers: 10 windows need 10 * 3 / 4 = 7 loud ones.
        for (var i = 0; i + window <= clip.Samples.Length; i += window)
            loud += clip.Samples.AsSpan(i, window).ToArray().Max(MathF.Abs) > 0.05f ? 1 : 0;
        Assert.True(loud >= clip.Samples.Length / window * 3 / 4, $"{file}: only {loud} loud windows");
    }

    [Fact]
    public void The_shipped_tracks_are_apart_and_rendering_is_repeatable()
    {
        var files = Directory.GetFiles(Path.Combine(RepoContent.Folder, "music"), "*.json").Order(StringComparer.Ordinal).ToArray();
        Assert.True(files.Length >= 5, "a track for each of the five groups of ten levels");
        var tracks = files.Select(f => MusicTrack.Load(f, f)).ToArray();
        Assert.Equal(tracks.Length, tracks.Select(t => t.Name).Distinct().Count());
        // Two separate renders are compared sample by sample, so a noise voice must draw the same
        // noise each time.
        Assert.Equal(MusicSynth.Render(tracks[0]).Samples, MusicSynth.Render(tracks[0]).Samples);
    }

    [Fact]
    public void Notes_are_placed_in_beats_with_chords_rests_and_hits()
    {
        var t = Parse(Good);
        // 4 beats at 120 a minute last 4 * 60 / 120 = 2 seconds. The starts below are in beats,
        // not seconds, and the bar sign takes up no time.
        Assert.Equal(2f, t.Seconds);
        var lead = t.Notes[0];
        Assert.Equal([0f, 1f, 2f, 3f, 3.5f], lead.Select(n => n.Start));
        Assert.Equal(2, lead[1].Frequencies.Length);
        // A rest stays in the list as a note without frequencies, so the notes after it keep their
        // index.
        Assert.Empty(lead[2].Frequencies);
        Assert.Equal(2, t.Notes[1].Length);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12) from A4 = 440 Hz: Bb3 lies 11 below, 440 * 2^(-11/12)
    /// = 233.08. The tolerance covers expected values rounded to two decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("C#4", 277.18f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("E2", 82.41f)]
    public void Pitches_name_their_equal_tempered_frequencies(string pitch, float hz) =>
        Assert.Equal(hz, MusicTrack.Frequency(pitch)!.Value, 0.02f);

    /// <summary>
    /// In turn: a small letter, a letter past G, an octave too high, no octave, two octave digits,
    /// and a sign that is neither # nor b.
    /// </summary>
    [Theory]
    [InlineData("a4")]
    [InlineData("H4")]
    [InlineData("C9")]
    [InlineData("C#")]
    [InlineData("C44")]
    [InlineData("Cx4")]
    public void Other_words_are_no_pitches(string pitch) => Assert.Null(MusicTrack.Frequency(pitch));

    /// <summary>
    /// Each case breaks one rule and keeps the others. Tempo 40 and 48 beats are each in range, but
    /// together last 48 * 60 / 40 = 72 s; the 0.01 note is followed by a 0.99 rest, so the voice
    /// still fills its 4 beats.
    /// </summary>
    [Theory]
    [InlineData("\"Tempo\": 120", "\"Tempo\": 300", "field \"Tempo\": expected 40 to 240")]
    [InlineData("\"Beats\": 4", "\"Beats\": 0", "field \"Beats\": expected 1 to 512")]
    [InlineData("\"Tempo\": 120, \"Beats\": 4", "\"Tempo\": 40, \"Beats\": 48", "the loop lasts 72 s at this tempo, at most 60 s")]
    [InlineData("x/2 -/2", "x/2 -/1", "voice \"beat\" (Voices[1]), field \"Notes\": the notes last 3 beats; every voice must fill the loop's 4 beats")]
    [InlineData("C4/1 E4", "H4/1 E4", "voice \"lead\" (Voices[0]), field \"Notes\", note 1 \"H4/1\": \"H4\" is not a pitch")]
    [InlineData("x/2 -/2", "C4/2 -/2", "note 1 \"C4/2\": a noise voice plays hits")]
    [InlineData("C4/1 E4", "C4/0.01 -/0.99 E4", "note 1 \"C4/0.01\": a length of 0.125 to 64 beats, got 0.01")]
    [InlineData("C4/1 E4", "C4/one E4", "note 1 \"C4/one\": expected a length in beats")]
    [InlineData("E4+G4/1", "C4+D4+E4+F4+G4+A4+B4/1", "at most 6 pitches sound together, got 7")]
    [InlineData("\"Wave\": \"Square\"", "\"Wave\": \"Square\", \"Volume\": 2", "voice \"lead\" (Voices[0]), field \"Volume\": expected 0 to 1, got 2")]
    [InlineData("\"Wave\": \"Square\"", "\"Wave\": \"Organ\"", "Organ")]
    public void A_faulty_music_file_is_refused_naming_the_file_the_voice_the_field_and_the_bound(string from, string to, string expected)
    {
        // Replace leaves the text as it is when nothing matches, so a stale fragment is caught
        // here instead of showing up as a missing exception.
        Assert.Contains(from, Good);
        var e = Assert.Throws<ContentException>(() => Parse(Good.Replace(from, to)));
        Assert.StartsWith("music/t.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_broken_shipped_file_stops_the_content_load_with_its_name()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ropeway-music-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = RepoContent.CopyTo(dir);
            var file = Directory.GetFiles(Path.Combine(content, "music"), "*.json").Order(StringComparer.Ordinal).First();
            // The pattern matches whatever tempo the file has, so the test does not depend on
            // which track sorts first.
            File.WriteAllText(file, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(file), "\"Tempo\": [0-9.]+", "\"Tempo\": 1000"));
            var e = Assert.Throws<ContentException>(() => Ropeway.Level.GameContent.Load(new Game(), content));
            Assert.Contains("music/" + Path.GetFileName(file) + ": field \"Tempo\": expected 40 to 240 beats a minute, got 1000", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/*
 * Turns the data of a music file into notes with a start beat, a length and frequencies. Load
 * reads the file and hands it to Check, which tests the track's own fields, then each voice's, and
 * lets ParseNotes read the voice's note text with Frequency resolving pitch names. The private
 * constructor is called only after all of that has passed, so an instance holds data within the
 * bounds. The first fault ends the work with a ContentException.
 */
using System.Globalization;

namespace Ropeway.Music;

/// <summary>
/// A checked piece of music: its voices' notes parsed and placed in beats. Built from a music file by
/// <see cref="Check"/>, which refuses anything out of bounds with the file, the voice, the field and the bound.
/// </summary>
public sealed class MusicTrack
{
    public const float MinTempo = 40f;
    public const float MaxTempo = 240f;
    public const float MaxBeats = 512f;
    public const float MaxSeconds = 60f;
    public const int MaxVoices = 8;
    public const float MinNoteBeats = 0.125f;
    public const float MaxNoteBeats = 64f;
    public const int MaxChord = 6;

    private MusicTrack(string name, float tempo, float beats, MusicVoiceData[] voices, MusicNote[][] notes)
    {
        Name = name;
        Tempo = tempo;
        Beats = beats;
        Voices = voices;
        Notes = notes;
    }

    public string Name { get; }
    public float Tempo { get; }
    public float Beats { get; }
    public IReadOnlyList<MusicVoiceData> Voices { get; }

    /// <summary>Each voice's notes, in order, by voice.</summary>
    public IReadOnlyList<MusicNote[]> Notes { get; }

    /// <summary>
    /// The divisor cannot be zero, because Check refuses tempos below MinTempo; at 120 beats a
    /// minute this gives 0.5 s.
    /// </summary>
    public float SecondsPerBeat => 60f / Tempo;

    /// <summary>Length of one time round the loop.</summary>
    public float Seconds => Beats * SecondsPerBeat;

    /// <summary>Reads and checks a music file.</summary>
    public static MusicTrack Load(string path, string label) => Check(ContentData.ReadFile<MusicTrackData>(path, label), label);

    /// <summary>Checks a music file's data; a fault throws with the file, the voice, the field and the bound.</summary>
    public static MusicTrack Check(MusicTrackData data, string label)
    {
        if (string.IsNullOrWhiteSpace(data.Name))
            throw new ContentException($"{label}: field \"Name\": needs a name");
        // The range is tested as a negated "inside" check because comparisons with NaN are false:
        // NaN is refused here, while "below or above" would let it through.
        if (!(data.Tempo >= MinTempo && data.Tempo <= MaxTempo))
            throw new ContentException($"{label}: field \"Tempo\": expected {Num(MinTempo)} to {Num(MaxTempo)} beats a minute, got {Num(data.Tempo)}");
        if (!(data.Beats >= 1f && data.Beats <= MaxBeats))
            throw new ContentException($"{label}: field \"Beats\": expected 1 to {Num(MaxBeats)}, got {Num(data.Beats)}");
        // Both bounds are needed besides this one: 64 beats at tempo 120 last 64 * 60 / 120 = 32 s
        // and pass, but 512 beats at 240 last 128 s and are refused although each field is in
        // range.
        var seconds = data.Beats * 60f / data.Tempo;
        if (seconds > MaxSeconds)
            throw new ContentException($"{label}: field \"Beats\": the loop lasts {Num(seconds)} s at this tempo, at most {Num(MaxSeconds)} s");
        if (data.Voices == null || data.Voices.Length == 0 || data.Voices.Length > MaxVoices)
            throw new ContentException($"{label}: field \"Voices\": expected 1 to {MaxVoices} voices, got {data.Voices?.Length ?? 0}");
        // Shares its index with data.Voices: notes[v] holds the notes of voice v.
        var notes = new MusicNote[data.Voices.Length][];
        for (var v = 0; v < data.Voices.Length; v++)
        {
            var voice = data.Voices[v] ?? throw new ContentException($"{label}: field \"Voices[{v}]\": expected an object, got null");
            var where = $"{label}: voice \"{voice.Name}\" (Voices[{v}])";
            if (string.IsNullOrWhiteSpace(voice.Name))
                throw new ContentException($"{label}: field \"Voices[{v}].Name\": needs a name");
            Range(where, "Volume", voice.Volume, 0f, 1f);
            Range(where, "Decay", voice.Decay, 0.01f, 8f);
            Range(where, "Sustain", voice.Sustain, 0f, 1f);
            notes[v] = ParseNotes(voice, where, data.Beats);
        }

        return new MusicTrack(data.Name, data.Tempo, data.Beats, data.Voices, notes);
    }

    private static MusicNote[] ParseNotes(MusicVoiceData voice, string where, float beats)
    {
        // Null notes count as empty text. That gives no tokens and a total of 0 beats, which the
        // length check at the end refuses, since a loop has at least 1 beat.
        var tokens = (voice.Notes ?? "").Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var list = new List<MusicNote>();
        var at = 0f;
        var index = 0;
        foreach (var token in tokens)
        {
            // Bars are skipped before the index is raised, so the note number in a fault counts
            // notes and rests only. The position of a bar is not checked against the beats.
            if (token == "|")
                continue;
            index++;
            string Fault(string why) => $"{where}, field \"Notes\", note {index} \"{token}\": {why}";
            // "C4/0.5" splits into pitch "C4" and length 0.5; without a slash the whole token is
            // the pitch and the length stays 1.
            var slash = token.IndexOf('/');
            var pitch = slash < 0 ? token : token[..slash];
            var length = 1f;
            if (slash >= 0 && !float.TryParse(token[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out length))
                throw new ContentException(Fault("expected a length in beats after \"/\""));
            // The negated form also refuses "NaN", which float.TryParse accepts as a number.
            if (!(length >= MinNoteBeats && length <= MaxNoteBeats))
                throw new ContentException(Fault($"a length of {Num(MinNoteBeats)} to {Num(MaxNoteBeats)} beats, got {Num(length)}"));
            float[] freqs;
            // A rest becomes a note without frequencies, so it still takes up its beats. It is
            // tested before the wave, so noise and pitched voices share the same sign.
            if (pitch == "-")
            {
                freqs = [];
            }
            else if (voice.Wave == MusicWave.Noise)
            {
                if (pitch != "x")
                    throw new ContentException(Fault("a noise voice plays hits \"x\" and rests \"-\""));
                // One entry tells a hit from a rest, whose array is empty; it is not worked out
                // from a pitch.
                freqs = [1f];
            }
            else
            {
                // "C4+E4+G4" gives three frequencies in that order. A stray plus, as in "C4+",
                // leaves an empty part, which Frequency turns down with null, and the note is
                // refused.
                var parts = pitch.Split('+');
                if (parts.Length > MaxChord)
                    throw new ContentException(Fault($"at most {MaxChord} pitches sound together, got {parts.Length}"));
                freqs = new float[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                    freqs[i] = Frequency(parts[i]) ?? throw new ContentException(Fault($"\"{parts[i]}\" is not a pitch (a letter A to G, then # or b, then an octave 0 to 8, like C4 or F#3)"));
            }

            // Each note starts where the one before it ended: "C4 E4/0.5 G4" starts at beats 0, 1
            // and 1.5 and ends at 2.5.
            list.Add(new MusicNote(at, length, freqs));
            at += length;
        }

        // The tolerance absorbs rounding in written lengths and float sums: three notes of 0.3333
        // beats add up to 0.9999 and still fill 1 beat.
        if (MathF.Abs(at - beats) > 1e-3f)
            throw new ContentException($"{where}, field \"Notes\": the notes last {Num(at)} beats; every voice must fill the loop's {Num(beats)} beats exactly");
        return list.ToArray();
    }

    /// <summary>The frequency of a pitch such as "A4" (440 Hz), "C#3" or "Bb5", or null when it is not one.</summary>
    public static float? Frequency(string pitch)
    {
        // The shortest pitch is a letter and an octave; this also makes reading pitch[1] below
        // valid.
        if (pitch.Length < 2)
            return null;
        // Semitones from the A of the same octave. Octaves run from C to B, so C lies 9 below A
        // and B lies 2 above it.
        int semis = char.ToUpperInvariant(pitch[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => int.MinValue,
        };
        // A lower-case letter matches the switch but is refused here, so "b" has one meaning in a
        // pitch: the flat sign.
        if (semis == int.MinValue || !char.IsUpper(pitch[0]))
            return null;
        var i = 1;
        if (pitch[i] == '#')
        {
            semis++;
            i++;
        }
        else if (pitch[i] == 'b')
        {
            semis--;
            i++;
        }

        // The octave must be the last character. For "C#" i is already past the end, and the first
        // test returns before pitch[i] is read; "C10" fails because a digit follows the first one.
        if (i != pitch.Length - 1 || pitch[i] < '0' || pitch[i] > '8')
            return null;
        var octave = pitch[i] - '0';
        // Equal temperament from A4, a factor of 2^(1/12) per semitone. C4 has -9 semitones and
        // gives about 261.63 Hz; Bb5 has 2 - 1 + 12 = 13 and gives about 932.33 Hz.
        return 440f * MathF.Pow(2f, (semis + ((octave - 4) * 12)) / 12f);
    }

    private static void Range(string where, string field, float value, float min, float max)
    {
        // Both ends are allowed, and NaN is refused because it fails the inner test.
        if (!(value >= min && value <= max))
            throw new ContentException($"{where}, field \"{field}\": expected {Num(min)} to {Num(max)}, got {Num(value)}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine; values are rounded
    /// to at most three decimals.
    /// </summary>
    private static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

using static FourWalls.SoundGen.Synth;

namespace FourWalls.SoundGen;

/// <summary>The quiet scores: eight bars of slow chords with a few notes over them, rendered as a loop whose end
/// flows into its start (every note and echo that runs past the end is laid over the beginning).</summary>
public static class Scores
{
    private const double Bpm = 80, Beat = 60 / Bpm, BarLength = 4 * Beat;
    private const int Bars = 8;

    /// <summary>The menu: A minor, F, C, G, a music box over a soft pad.</summary>
    public static Wave Menu() => Score(
        new[] { new[] { 45.0, 57, 60, 64 }, new[] { 41.0, 57, 60, 65 }, new[] { 48.0, 55, 60, 64 }, new[] { 43.0, 55, 59, 62 } },
        new[] { 76.0, 0, 72, 0, 77, 0, 76, 0, 72, 0, 67, 0, 74, 0, 71, 0 }, 200,
        (hz, len, k) => Bell(hz, len + 1.5, new[] { 1, 3.0, 5.9 }, 0.5).Gain(0.5),
        padCutoff: 800, seed: 1);

    /// <summary>The room: warm major sevenths and an electric piano that answers itself.</summary>
    public static Wave Room() => Score(
        new[] { new[] { 48.0, 59, 64, 67 }, new[] { 45.0, 60, 64, 67 }, new[] { 41.0, 57, 64, 69 }, new[] { 43.0, 59, 62, 69 } },
        new[] { 67.0, 71, 0, 72, 0, 0, 69, 0, 64, 0, 67, 69, 0, 0, 71, 0 }, 300,
        (hz, len, k) => Keys(hz, len + 1.2, 0.8).Gain(0.6),
        padCutoff: 1000, seed: 2);

    /// <summary>The car: night in the garage, D minor ninths, slow plucks and a strip light's hum.</summary>
    public static Wave Car()
    {
        var w = Score(
            new[] { new[] { 38.0, 53, 57, 64 }, new[] { 34.0, 53, 57, 62 }, new[] { 43.0, 50, 58, 65 }, new[] { 45.0, 52, 57, 61 } },
            new[] { 69.0, 0, 0, 72, 0, 0, 74, 0, 0, 0, 70, 0, 69, 0, 0, 0 }, 400,
            (hz, len, k) => Pluck(hz, len + 1.0, 500 + (uint)k, 0.4, 0.998).Gain(0.5),
            padCutoff: 650, seed: 3);
        // 50 Hz and its harmonic: a whole number of periods in the loop, so the hum has no seam either
        var hum = Tone(w.Seconds, _ => 100, p => Sine(p) + 0.3 * Sine(3 * p));
        return w.Mix(hum, 0, 0.012);
    }

    private static Wave Score(double[][] chords, double[] melody, uint melodySeed, Func<double, double, int, Wave> voice, double padCutoff, uint seed)
    {
        var loop = new Wave(Bars * BarLength);
        double chordLength = Bars * BarLength / chords.Length;
        for (int c = 0; c < chords.Length; c++)
        {
            var pad = Pad(chords[c][1..], chordLength + 2.5, seed * 10 + (uint)c, padCutoff).Apply(Swell(chordLength + 2.5, 1.8, 2.5));
            loop.MixLooped(pad, c * chordLength - 0.6, 0.22);
            var bass = Tone(chordLength + 1.5, _ => Midi(chords[c][0]), Tri).Apply(Swell(chordLength + 1.5, 0.6, 1.5));
            loop.MixLooped(bass, c * chordLength, 0.18);
        }
        // the melody: one note each half bar at most, many rests; it rides on the chords
        double step = Bars * BarLength / melody.Length;
        for (int k = 0; k < melody.Length; k++)
            if (melody[k] > 0) loop.MixLooped(voice(Midi(melody[k]), step, (int)melodySeed + k), k * step, 0.5);
        return loop.LoopEcho(Beat * 1.5, 0.35, 0.45).Normalize(0.3);
    }
}

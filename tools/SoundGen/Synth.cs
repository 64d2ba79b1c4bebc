namespace FourWalls.SoundGen;

/// <summary>A mono buffer of samples at <see cref="Synth.Rate"/>, with the few operations the recipes need.
/// Everything is deterministic: noise comes from a seeded generator, never from the clock.</summary>
public sealed class Wave
{
    public Wave(double seconds) => S = new float[(int)Math.Round(seconds * Synth.Rate)];
    public Wave(int samples) => S = new float[samples];

    public float[] S { get; private set; }
    public int Length => S.Length;
    public double Seconds => (double)S.Length / Synth.Rate;

    /// <summary>Adds another wave at a time offset, scaled; the wave grows to hold all of it.</summary>
    public Wave Mix(Wave w, double at = 0, double gain = 1)
    {
        int o = (int)Math.Round(at * Synth.Rate);
        if (o + w.Length > Length)
        {
            var grown = S;
            Array.Resize(ref grown, o + w.Length);
            S = grown;
        }
        for (int i = 0; i < w.Length && o + i < Length; i++)
            if (o + i >= 0) S[o + i] += (float)(w.S[i] * gain);
        return this;
    }

    /// <summary>Adds another wave at an offset, wrapping past the end to the start (for seamless loops).</summary>
    public Wave MixLooped(Wave w, double at, double gain = 1)
    {
        int o = (int)Math.Round(at * Synth.Rate);
        for (int i = 0; i < w.Length; i++) S[((o + i) % Length + Length) % Length] += (float)(w.S[i] * gain);
        return this;
    }

    public Wave Gain(double g)
    {
        for (int i = 0; i < Length; i++) S[i] *= (float)g;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches the peak.</summary>
    public Wave Normalize(double peak)
    {
        float max = 1e-9f;
        foreach (var v in S) max = Math.Max(max, Math.Abs(v));
        return Gain(peak / max);
    }

    /// <summary>Short fades at both ends, so an effect never starts or stops with a click.</summary>
    public Wave Edges(double inMs = 2, double outMs = 8)
    {
        int a = (int)(inMs * Synth.Rate / 1000), b = (int)(outMs * Synth.Rate / 1000);
        for (int i = 0; i < a && i < Length; i++) S[i] *= (float)i / a;
        for (int i = 0; i < b && i < Length; i++) S[Length - 1 - i] *= (float)i / b;
        return this;
    }

    public Wave Apply(Func<double, double> envelope)
    {
        for (int i = 0; i < Length; i++) S[i] *= (float)envelope((double)i / Synth.Rate);
        return this;
    }

    /// <summary>Runs a filter as if the loop had always been playing: over two turns, keeping the second, so
    /// the filter's state where the loop ends is its state where it starts again.</summary>
    public Wave Looped(Action<Wave> filter)
    {
        var two = new Wave(Length * 2);
        Array.Copy(S, two.S, Length);
        Array.Copy(S, 0, two.S, Length, Length);
        filter(two);
        Array.Copy(two.S, Length, S, 0, Length);
        return this;
    }

    public Wave LowPass(double hz) { Synth.OnePole(S, hz, low: true); return this; }
    public Wave HighPass(double hz) { Synth.OnePole(S, hz, low: false); return this; }
    public Wave BandPass(double hz, double q) { Synth.Biquad(S, hz, q); return this; }

    /// <summary>Echoes that wrap around the loop; run over it several times so the tail that leaves the end
    /// is the tail that enters the start.</summary>
    public Wave LoopEcho(double delay, double feedback, double mix)
    {
        int d = Math.Max(1, (int)(delay * Synth.Rate));
        var dry = (float[])S.Clone();
        var wet = new float[Length];
        for (int pass = 0; pass < 6; pass++)
            for (int i = 0; i < Length; i++)
            {
                int j = ((i - d) % Length + Length) % Length;
                wet[i] = (float)((dry[j] + wet[j]) * feedback);
            }
        for (int i = 0; i < Length; i++) S[i] = (float)(dry[i] + wet[i] * mix);
        return this;
    }
}

public static class Synth
{
    public const int Rate = 22050;

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public sealed class Noise(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public double Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return _s / (double)uint.MaxValue * 2 - 1;
        }
    }

    public static Wave NoiseWave(double seconds, uint seed)
    {
        var w = new Wave(seconds);
        var n = new Noise(seed);
        for (int i = 0; i < w.Length; i++) w.S[i] = (float)n.Next();
        return w;
    }

    /// <summary>An oscillator whose frequency may change over time (a sweep, a vibrato).</summary>
    public static Wave Tone(double seconds, Func<double, double> hz, Func<double, double> shape)
    {
        var w = new Wave(seconds);
        double phase = 0;
        for (int i = 0; i < w.Length; i++)
        {
            w.S[i] = (float)shape(phase);
            phase += hz((double)i / Rate) / Rate;
            phase -= Math.Floor(phase);
        }
        return w;
    }

    public static double Sine(double p) => Math.Sin(2 * Math.PI * p);
    public static double Tri(double p) => 1 - 4 * Math.Abs(p - 0.5);
    public static double Saw(double p) => 2 * p - 1;
    public static double Square(double p) => p < 0.5 ? 1 : -1;

    public static Func<double, double> Decay(double tau) => t => Math.Exp(-t / tau);
    public static Func<double, double> AttackDecay(double attack, double tau) => t => t < attack ? t / attack : Math.Exp(-(t - attack) / tau);
    /// <summary>Rises, holds, falls: a note or a swell of the given length.</summary>
    public static Func<double, double> Swell(double length, double attack, double release) =>
        t => t < attack ? t / attack : t > length - release ? Math.Max(0, (length - t) / release) : 1;

    public static void OnePole(float[] s, double hz, bool low)
    {
        double a = Math.Exp(-2 * Math.PI * hz / Rate), y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y = (1 - a) * s[i] + a * y;
            s[i] = low ? (float)y : (float)(s[i] - y);
        }
    }

    /// <summary>A band-pass of constant peak gain.</summary>
    public static void Biquad(float[] s, double hz, double q)
    {
        double w = 2 * Math.PI * hz / Rate, alpha = Math.Sin(w) / (2 * q), cos = Math.Cos(w);
        double a0 = 1 + alpha, b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i], y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            s[i] = (float)y;
        }
    }

    /// <summary>A plucked string: a burst of noise recirculating through a softening delay line.</summary>
    public static Wave Pluck(double hz, double seconds, uint seed, double brightness = 0.5, double damping = 0.996)
    {
        var w = new Wave(seconds);
        int n = Math.Max(2, (int)Math.Round(Rate / hz));
        var line = new double[n];
        var noise = new Noise(seed);
        for (int i = 0; i < n; i++) line[i] = noise.Next();
        double b = 0.5 + 0.5 * brightness;
        for (int i = 0; i < w.Length; i++)
        {
            int k = i % n, k1 = (i + 1) % n;
            double v = line[k];
            line[k] = damping * (b * line[k] + (1 - b) * line[k1]);
            w.S[i] = (float)v;
        }
        return w.Edges(0.5, 10);
    }

    /// <summary>A struck bar or bell: partials at the ratios given, higher ones dying sooner.</summary>
    public static Wave Bell(double hz, double seconds, double[] ratios, double tau)
    {
        var w = new Wave(seconds);
        for (int p = 0; p < ratios.Length; p++)
        {
            var part = Tone(seconds, _ => hz * ratios[p], Sine).Apply(AttackDecay(0.002, tau / (1 + p * 0.8)));
            w.Mix(part, 0, 1.0 / (1 + p));
        }
        return w;
    }

    /// <summary>A soft electric-piano note: a sine modulating a sine, the brightness fading.</summary>
    public static Wave Keys(double hz, double seconds, double tau = 0.6)
    {
        var w = new Wave(seconds);
        double pc = 0, pm = 0;
        for (int i = 0; i < w.Length; i++)
        {
            double t = (double)i / Rate, index = 1.8 * Math.Exp(-t / 0.25);
            w.S[i] = (float)(Math.Sin(2 * Math.PI * pc + index * Math.Sin(2 * Math.PI * pm)) * AttackDecay(0.004, tau)(t));
            pc += hz / Rate; pm += hz * 2 / Rate;
        }
        return w;
    }

    /// <summary>A noise burst through a resonance: clicks, ticks and knocks of every material.</summary>
    public static Wave Click(double hz, double q, double tau, uint seed, double seconds = 0)
    {
        var w = NoiseWave(seconds > 0 ? seconds : Math.Min(1.0, tau * 8 + 0.01), seed).BandPass(hz, q);
        return w.Apply(AttackDecay(0.0005, tau)).Normalize(1);
    }

    /// <summary>A thud: a sine that drops in pitch as it dies.</summary>
    public static Wave Thump(double hz, double tau, double drop = 0.5)
    {
        double seconds = Math.Min(1.5, tau * 7 + 0.01);
        return Tone(seconds, t => hz * (drop + (1 - drop) * Math.Exp(-t / (tau * 0.6))), Sine).Apply(AttackDecay(0.001, tau));
    }

    /// <summary>Air moving: noise whose band sweeps from one frequency to another under a swell.</summary>
    public static Wave Whoosh(double seconds, double fromHz, double toHz, uint seed, double q = 1.2)
    {
        var w = NoiseWave(seconds, seed);
        // a band that moves: filtered in short blocks, each with the centre of its time
        var outw = new Wave(seconds);
        const int block = 256;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int start = 0; start < w.Length; start += block)
        {
            double t = (double)start / w.Length, hz = fromHz * Math.Pow(toHz / fromHz, t);
            double om = 2 * Math.PI * hz / Rate, alpha = Math.Sin(om) / (2 * q), cos = Math.Cos(om);
            double a0 = 1 + alpha, b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            for (int i = start; i < Math.Min(w.Length, start + block); i++)
            {
                double x = w.S[i], y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                outw.S[i] = (float)y;
            }
        }
        return outw.Apply(t => Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / seconds)), 1.5)).Normalize(1);
    }

    /// <summary>Wood or a hinge under strain: a train of stick-slip pulses whose rate wanders, through the
    /// resonances of the board.</summary>
    public static Wave Creak(double seconds, double baseHz, uint seed, double[] resonances)
    {
        var noise = new Noise(seed);
        var pulses = new Wave(seconds);
        double next = 0;
        while (next < seconds)
        {
            double t = next / seconds;
            double rate = baseHz * (1 + 0.35 * Math.Sin(t * Math.PI * 2.3) + 0.15 * noise.Next());
            int i = (int)(next * Rate);
            if (i < pulses.Length) pulses.S[i] = (float)(0.6 + 0.4 * noise.Next());
            next += 1.0 / Math.Max(20, rate);
        }
        var w = new Wave(seconds);
        foreach (var r in resonances)
        {
            var band = new Wave(seconds);
            Array.Copy(pulses.S, band.S, pulses.Length);
            w.Mix(band.BandPass(r, 14), 0, 1);
        }
        return w.Apply(Swell(seconds, 0.08, 0.15)).Normalize(1);
    }

    /// <summary>A tune for a loop: notes (midi, beat, length in beats) played by an instrument, wrapped so the
    /// loop has no seam.</summary>
    public static Wave Tune(double bpm, int beats, (double Note, double Beat, double Length)[] notes, Func<double, double, int, Wave> instrument)
    {
        double beat = 60 / bpm;
        var loop = new Wave(beats * beat);
        for (int k = 0; k < notes.Length; k++)
        {
            var (note, at, len) = notes[k];
            loop.MixLooped(instrument(Midi(note), len * beat, k), at * beat);
        }
        return loop;
    }

    /// <summary>A pad chord: detuned soft saws, dark and slowly breathing.</summary>
    public static Wave Pad(double[] notes, double seconds, uint seed, double cutoff = 900)
    {
        var w = new Wave(seconds);
        var noise = new Noise(seed);
        foreach (var n in notes)
            for (int d = -1; d <= 1; d++)
            {
                double hz = Midi(n) * (1 + d * 0.0035), lfo = 0.1 + 0.05 * noise.Next();
                w.Mix(Tone(seconds, t => hz * (1 + 0.002 * Math.Sin(2 * Math.PI * lfo * t)), p => 0.6 * Saw(p) + 0.4 * Tri(p)), 0, 0.3);
            }
        w.LowPass(cutoff).LowPass(cutoff * 1.5);
        return w;
    }
}

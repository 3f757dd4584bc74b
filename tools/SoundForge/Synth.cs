namespace Halvorn.Tools.SoundForge;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// A mono sample buffer and the few building blocks the game's sounds are made of: tones with a pitch glide, bells,
/// filtered noise bursts. Writes wrap around the end when <see cref="Wraps"/> is set, so a loop's tails fall into its
/// start and the loop joins without a click. Everything is deterministic (the noise has a fixed seed per buffer).
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;

    private uint _noise;

    public Synth(double seconds, uint seed = 1, bool wraps = false)
    {
        _samples = new double[Math.Max(1, (int)Math.Round(seconds * Rate))];
        _noise = seed == 0 ? 1u : seed;
        Wraps = wraps;
    }

    private double[] _samples;

    public double[] Samples => _samples;

    public bool Wraps { get; }

    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>A tone gliding from <paramref name="f0"/> to <paramref name="f1"/> (exponentially), with a linear attack and an exponential decay of time constant <paramref name="decay"/>.</summary>
    public Synth Tone(double start, double duration, double f0, double f1, double amp, Wave wave = Wave.Sine, double attack = 0.005, double decay = 1e9, double vibrato = 0)
    {
        int from = (int)(start * Rate);
        int count = (int)(duration * Rate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Rate;
            double f = f0 * Math.Pow(f1 / f0, t / duration);
            if (vibrato > 0)
            {
                f *= 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t);
            }

            phase += f / Rate;
            Add(from + i, amp * Envelope(t, duration, attack, decay) * Shape(wave, phase, f));
        }

        return this;
    }

    /// <summary>A struck metal or glass sound: inharmonic partials that die away, the higher ones faster.</summary>
    public Synth Bell(double start, double duration, double f, double amp, double decay = 0.4)
    {
        double[] ratios = { 1, 2.76, 5.4, 8.93 };
        double[] levels = { 1, 0.5, 0.25, 0.12 };
        for (int p = 0; p < ratios.Length; p++)
        {
            if (f * ratios[p] < Rate / 2.2)
            {
                Tone(start, duration, f * ratios[p], f * ratios[p], amp * levels[p], Wave.Sine, 0.002, decay / (1 + p));
            }
        }

        return this;
    }

    /// <summary>A noise burst through a low-pass filter whose corner glides from <paramref name="lp0"/> to <paramref name="lp1"/> Hz, then an optional high-pass.</summary>
    public Synth Noise(double start, double duration, double amp, double lp0, double lp1, double hp = 0, double attack = 0.003, double decay = 1e9)
    {
        int from = (int)(start * Rate);
        int count = (int)(duration * Rate);
        double low = 0;
        double highIn = 0;
        double highOut = 0;
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Rate;
            double corner = lp0 * Math.Pow(lp1 / lp0, t / duration);
            double a = 1 - Math.Exp(-2 * Math.PI * corner / Rate);
            low += a * (NextNoise() - low);
            double x = low;
            if (hp > 0)
            {
                double k = Math.Exp(-2 * Math.PI * hp / Rate);
                highOut = k * (highOut + x - highIn);
                highIn = x;
                x = highOut;
            }

            Add(from + i, amp * Envelope(t, duration, attack, decay) * x * 2.5);
        }

        return this;
    }

    /// <summary>Notes one after another: each (semitone above <paramref name="root"/>, length in seconds).</summary>
    public Synth Notes(double start, double root, (int Semitone, double Length)[] notes, double amp, Wave wave, double decay, double overlap = 1.0)
    {
        double t = start;
        foreach ((int semitone, double length) in notes)
        {
            double f = root * Math.Pow(2, semitone / 12.0);
            Tone(t, length * overlap, f, f, amp, wave, 0.004, decay);
            t += length;
        }

        return this;
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public Synth Normalise(double peak = 0.89)
    {
        double max = 0;
        foreach (double s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0)
        {
            for (int i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= peak / max;
            }
        }

        return this;
    }

    /// <summary>Drops the tail once it stays below <paramref name="floorDb"/> of full scale (the clip ends where it is heard to end).</summary>
    public Synth Trim(double floorDb = -54)
    {
        double floor = Math.Pow(10, floorDb / 20);
        int end = Samples.Length;
        while (end > 1 && Math.Abs(Samples[end - 1]) < floor)
        {
            end--;
        }

        if (end < Samples.Length)
        {
            Array.Resize(ref _samples, end);
        }

        return this;
    }

    /// <summary>Fades the last milliseconds to silence (effects end without a click).</summary>
    public Synth FadeOut(double seconds = 0.004)
    {
        int n = Math.Min(Samples.Length, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            Samples[Samples.Length - 1 - i] *= i / (double)n;
        }

        return this;
    }

    private static double Envelope(double t, double duration, double attack, double decay)
    {
        double env = attack > 0 ? Math.Min(1, t / attack) : 1;
        env *= Math.Exp(-t / decay);

        // A short release at the note's end keeps every note free of clicks.
        double release = Math.Min(0.01, duration / 4);
        double left = duration - t;
        return left < release ? env * Math.Max(0, left / release) : env;
    }

    /// <summary>Band-limited shapes: the harmonics of square and saw stop below the Nyquist frequency.</summary>
    private static double Shape(Wave wave, double phase, double f)
    {
        double x = 2 * Math.PI * phase;
        switch (wave)
        {
            case Wave.Sine:
                return Math.Sin(x);
            case Wave.Triangle:
                return (2 / Math.PI) * Math.Asin(Math.Sin(x));
            case Wave.Square:
            {
                double sum = 0;
                for (int h = 1; h * f < Rate / 2.2 && h < 16; h += 2)
                {
                    sum += Math.Sin(h * x) / h;
                }

                return sum * 4 / Math.PI * 0.7;
            }

            default:
            {
                double sum = 0;
                for (int h = 1; h * f < Rate / 2.2 && h < 16; h++)
                {
                    sum += Math.Sin(h * x) / h;
                }

                return sum * 2 / Math.PI * 0.7;
            }
        }
    }

    private void Add(int index, double value)
    {
        if (Wraps)
        {
            index %= Samples.Length;
        }
        else if (index >= Samples.Length)
        {
            return;
        }

        Samples[index] += value;
    }

    private double NextNoise()
    {
        // xorshift32: the same noise on every run.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (double)uint.MaxValue) * 2 - 1;
    }
}

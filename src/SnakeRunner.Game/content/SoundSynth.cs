namespace SnakeRunner.Game.Content;

/// <summary>
/// A tiny additive synthesiser for the game's effects: sine sweeps, soft square tones and noise,
/// each shaped by an attack-and-decay envelope and mixed into one buffer.
/// </summary>
public sealed class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Peak = 0.9f;

    private readonly float[] _buffer;
    private uint _noise;

    public SoundSynth(float seconds, uint seed = 0x9E3779B9u)
    {
        _buffer = new float[(int)(seconds * SampleRate)];
        _noise = seed;
    }

    /// <summary>
    /// A tone sweeping exponentially from one frequency to another. <paramref name="squareness"/> 0
    /// is a pure sine, 1 adds odd harmonics towards a soft square.
    /// </summary>
    public SoundSynth Tone(float start, float length, float fromHz, float toHz, float gain, float attack = 0.005f, float squareness = 0f)
    {
        double phase = 0;
        Span(start, length, (i, t) =>
        {
            double hz = fromHz * Math.Pow(toHz / fromHz, t / length);
            phase += 2 * Math.PI * hz / SampleRate;
            double s = Math.Sin(phase);
            if (squareness > 0f)
                s += squareness * (Math.Sin(3 * phase) / 3 + Math.Sin(5 * phase) / 5);
            _buffer[i] += (float)(s * gain * Envelope(t, length, attack));
        });
        return this;
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off falls from bright to dull over the span.</summary>
    public SoundSynth Noise(float start, float length, float gain, float brightFrom = 0.6f, float brightTo = 0.05f, float attack = 0.002f)
    {
        float low = 0f;
        Span(start, length, (i, t) =>
        {
            float white = NextNoise();
            float k = brightFrom + (brightTo - brightFrom) * (t / length);
            low += k * (white - low);
            _buffer[i] += low * gain * Envelope(t, length, attack);
        });
        return this;
    }

    /// <summary>The mix, scaled so its loudest sample sits just under full scale.</summary>
    public float[] Build()
    {
        float max = 0f;
        foreach (float s in _buffer)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            float scale = Peak / max;
            for (int i = 0; i < _buffer.Length; i++)
                _buffer[i] *= scale;
        }
        return _buffer;
    }

    /// <summary>A quick linear attack, then an exponential-like decay that reaches silence at the end.</summary>
    private static float Envelope(float t, float length, float attack)
    {
        if (t < attack)
            return t / attack;
        float x = (t - attack) / MathF.Max(length - attack, 1e-4f);
        float d = 1f - x;
        return d * d;
    }

    private void Span(float start, float length, Action<int, float> write)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int n = 0; n < count && first + n < _buffer.Length; n++)
            write(first + n, (float)n / SampleRate);
    }

    private float NextNoise()
    {
        // xorshift: the same noise every build, so a sound never changes between runs.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}

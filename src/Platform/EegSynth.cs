namespace Platform;

/// <summary>
/// Synthetic EEG of four electrodes at 250 samples a second: pink background noise with theta, alpha and beta
/// rhythms whose strength follows the attention given for each second (alpha fades and beta grows as attention
/// rises). Raw frames add the electrode offset, a slow drift and mains hum that the filtered frames lack.
/// A channel without contact gives large noise instead. Not thread-safe; its owner serialises calls.
/// </summary>
public sealed class EegSynth
{
    public const int SampleRate = 250;
    public const int Channels = 4;
    public const int FrameLength = SampleRate * Channels;

    // Band edges in whole hertz, inclusive; a one-second frame has one DFT bin per hertz.
    static readonly (int lo, int hi)[] Bands5 = { (1, 3), (4, 7), (8, 12), (13, 29), (30, 45) };
    static readonly (int lo, int hi)[] Bands9 = { (1, 3), (4, 7), (8, 12), (13, 29), (30, 45), (8, 9), (10, 12), (13, 19), (20, 29) };

    readonly Random rng;
    readonly double[,] pink = new double[Channels, 7];
    readonly double[] alphaPhase = new double[Channels], betaPhase = new double[Channels], thetaPhase = new double[Channels];
    readonly double[] alphaFreq = { 9.6, 10.1, 10.4, 9.9 };
    readonly double[] offset = { -1180, 860, -420, 1530 };
    double mainsPhase, driftPhase, alphaEnvelopePhase;
    // Scratch of one channel's bin powers; every bin used is written before it is read.
    readonly double[] bandPower = new double[46];

    public EegSynth(int seed) { rng = new Random(seed); }

    public sealed class Frame
    {
        public readonly float[] raw = new float[FrameLength];
        public readonly float[] filtered = new float[FrameLength];
        /// <summary>Relative power of delta, theta, alpha, beta, gamma per channel (rows sum to 1).</summary>
        public readonly float[] abdt = new float[Channels * 5];
        /// <summary>Power in µV² of the nine bands per channel.</summary>
        public readonly float[] abdtRaw = new float[Channels * 9];
        /// <summary>The nine band powers over the channel's total power.</summary>
        public readonly float[] abdtNorm = new float[Channels * 9];
        /// <summary>Relative gamma power, mean raw level and relative mains power per channel.</summary>
        public readonly float[] gamma = new float[Channels], mean = new float[Channels], mains = new float[Channels];
    }

    /// <summary>The next second of signal for an attention of 0 to 1 and the electrodes' contact.</summary>
    public Frame Next(double attention, IReadOnlyList<bool> contact)
    {
        attention = Math.Clamp(attention, 0, 1);
        var f = new Frame();
        double alphaAmp = 14 * (1 - 0.75 * attention), betaAmp = 1.5 + 6.5 * attention, thetaAmp = 4 * (1 - 0.3 * attention);
        double dt = 1.0 / SampleRate;
        double mainsPowerSum = 0;
        for (int s = 0; s < SampleRate; s++)
        {
            double envelope = 0.75 + 0.25 * Math.Sin(alphaEnvelopePhase);
            alphaEnvelopePhase += 2 * Math.PI * 0.13 * dt;
            double mainsHum = 4 * Math.Sin(mainsPhase);
            mainsPhase += 2 * Math.PI * 50 * dt;
            double drift = 35 * Math.Sin(driftPhase);
            driftPhase += 2 * Math.PI * 0.05 * dt;
            mainsPowerSum += mainsHum * mainsHum;
            for (int c = 0; c < Channels; c++)
            {
                double clean;
                if (c < contact.Count && contact[c])
                {
                    clean = 9 * Pink(c)
                        + alphaAmp * envelope * Math.Sin(alphaPhase[c])
                        + betaAmp * Math.Sin(betaPhase[c])
                        + thetaAmp * Math.Sin(thetaPhase[c]);
                    f.raw[c * SampleRate + s] = (float)(clean + offset[c] + drift + mainsHum);
                }
                else
                {
                    clean = 180 * Gaussian();
                    f.raw[c * SampleRate + s] = (float)(4000 + 25 * mainsHum + clean);
                }
                f.filtered[c * SampleRate + s] = (float)clean;
                alphaPhase[c] += 2 * Math.PI * alphaFreq[c] * dt;
                betaPhase[c] += 2 * Math.PI * (19 + c) * dt;
                thetaPhase[c] += 2 * Math.PI * 6 * dt;
            }
        }
        for (int c = 0; c < Channels; c++) FillBands(f, c, mainsPowerSum / SampleRate);
        return f;
    }

    void FillBands(Frame f, int c, double mainsPower)
    {
        var power = bandPower;
        for (int k = 1; k <= 45; k++) power[k] = BinPower(f.filtered, c * SampleRate, k);
        double Sum((int lo, int hi) b) { double s = 0; for (int k = b.lo; k <= b.hi; k++) s += power[k]; return s; }
        double total = 0;
        for (int b = 0; b < 5; b++) total += Sum(Bands5[b]);
        if (total <= 0) total = 1;
        for (int b = 0; b < 5; b++) f.abdt[c * 5 + b] = (float)(Sum(Bands5[b]) / total);
        for (int b = 0; b < 9; b++)
        {
            double p = Sum(Bands9[b]);
            f.abdtRaw[c * 9 + b] = (float)p;
            f.abdtNorm[c * 9 + b] = (float)(p / total);
        }
        f.gamma[c] = f.abdt[c * 5 + 4];
        double mean = 0;
        for (int s = 0; s < SampleRate; s++) mean += f.raw[c * SampleRate + s];
        f.mean[c] = (float)(mean / SampleRate);
        f.mains[c] = (float)(mainsPower / (mainsPower + total));
    }

    // The DFT's cosines and sines of bins 0 to 45, the same for every frame: worked out once.
    static readonly double[] cosines = new double[46 * SampleRate], sines = new double[46 * SampleRate];

    static EegSynth()
    {
        for (int bin = 0; bin <= 45; bin++)
            for (int n = 0; n < SampleRate; n++)
            {
                double a = 2 * Math.PI * bin * n / SampleRate;
                cosines[bin * SampleRate + n] = Math.Cos(a);
                sines[bin * SampleRate + n] = Math.Sin(a);
            }
    }

    // Power of one DFT bin of a one-second block, in µV² (amplitude² / 2 for a pure tone).
    static double BinPower(float[] x, int start, int bin)
    {
        double re = 0, im = 0;
        for (int n = 0; n < SampleRate; n++)
        {
            re += x[start + n] * cosines[bin * SampleRate + n];
            im -= x[start + n] * sines[bin * SampleRate + n];
        }
        double amp = 2 * Math.Sqrt(re * re + im * im) / SampleRate;
        return amp * amp / 2;
    }

    // Paul Kellet's pink filter over white noise; output is roughly unit variance.
    double Pink(int c)
    {
        double w = Gaussian();
        pink[c, 0] = 0.99886 * pink[c, 0] + w * 0.0555179;
        pink[c, 1] = 0.99332 * pink[c, 1] + w * 0.0750759;
        pink[c, 2] = 0.96900 * pink[c, 2] + w * 0.1538520;
        pink[c, 3] = 0.86650 * pink[c, 3] + w * 0.3104856;
        pink[c, 4] = 0.55000 * pink[c, 4] + w * 0.5329522;
        pink[c, 5] = -0.7616 * pink[c, 5] - w * 0.0168980;
        double p = pink[c, 0] + pink[c, 1] + pink[c, 2] + pink[c, 3] + pink[c, 4] + pink[c, 5] + pink[c, 6] + w * 0.5362;
        pink[c, 6] = w * 0.115926;
        return p * 0.25;
    }

    public double Gaussian()
    {
        double u1 = 1 - rng.NextDouble(), u2 = rng.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    public double Uniform() => rng.NextDouble();
}

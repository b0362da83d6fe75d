using System.Runtime.CompilerServices;

namespace Rollway.Sound;

/// <summary>A tone's loudness over its frames: linear attack, exponential decay towards a sustain level, linear release into its last frame.</summary>
internal struct Envelope
{
    readonly int attackFrames, releaseFrom;
    readonly float invAttack, invRelease, sustain, gain;
    readonly double decayMul;
    double decay;

    public Envelope(int frames, double attack, double decayTau, double release, float sustain, float gain, int rate)
    {
        attackFrames = Math.Max(1, (int)Math.Ceiling(attack * rate));
        int releaseFrames = Math.Max(1, (int)Math.Ceiling(release * rate));
        releaseFrom = frames - 1 - releaseFrames;
        invAttack = 1f / attackFrames;
        invRelease = 1f / releaseFrames;
        decayMul = decayTau > 0 ? Math.Exp(-1.0 / (decayTau * rate)) : 1;
        this.sustain = sustain;
        this.gain = gain;
        decay = 1;
    }

    /// <summary>How far the decay has gone (1 at the attack's end, towards 0).</summary>
    public readonly double Decayed => decay;

    /// <summary>Multiplies a block that starts at frame <paramref name="k0"/> of the tone by the envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Apply(Span<float> x, int k0)
    {
        double d = decay, mul = decayMul;
        float s = sustain, g = gain, ia = invAttack, ir = invRelease;
        int attackEnd = attackFrames, relFrom = releaseFrom;
        for (int i = 0; i < x.Length; i++)
        {
            int k = k0 + i;
            float env;
            if (k < attackEnd) env = k * ia;
            else
            {
                env = s + (1 - s) * (float)d;
                d *= mul;
            }
            if (k > relFrom) env *= 1 - (k - relFrom) * ir;
            x[i] *= env * g;
        }
        decay = d;
    }
}

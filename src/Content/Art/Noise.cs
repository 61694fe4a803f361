/*
 * Turns a seed into a table of 256 random values and a shuffled index table, then blends between
 * table entries to give smooth noise. Both At methods find the lattice points around a position
 * and interpolate; the Fractal methods sum At over octaves. The tables are filled in the
 * constructor and only read afterwards.
 */
namespace TofuRun.Content;

/// <summary>Deterministic value noise: the same seed always gives the same hills.</summary>
public sealed class Noise
{
    private readonly float[] _values = new float[256];
    /// <summary>
    /// The permutation is stored twice over because the planar lookup adds two numbers of up to
    /// 255, reaching index 510, without wrapping again.
    /// </summary>
    private readonly int[] _perm = new int[512];

    public Noise(int seed)
    {
        var rng = new Random(seed);
        for (int i = 0; i < 256; i++)
        {
            _values[i] = (float)rng.NextDouble();
            _perm[i] = i;
        }
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (_perm[i], _perm[j]) = (_perm[j], _perm[i]);
        }
        for (int i = 0; i < 256; i++)
            _perm[256 + i] = _perm[i];
    }

    /// <summary>Smooth noise in 0..1 along one axis.</summary>
    public float At(float x)
    {
        // Floor, not a plain cast, keeps t in 0..1 below zero: x = -0.3 gives xi = -1 and t = 0.7.
        // The mask then wraps -1 to 255, so the noise repeats every 256 units.
        int xi = (int)MathF.Floor(x);
        float t = x - xi;
        // Eases t so the slope is zero at each lattice point and no kink shows there; 0.25 becomes
        // about 0.156.
        t = t * t * (3 - 2 * t);
        float a = _values[_perm[xi & 255]];
        float b = _values[_perm[(xi + 1) & 255]];
        return a + (b - a) * t;
    }

    /// <summary>Smooth noise in 0..1 over a plane.</summary>
    public float At(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float tx = x - xi, ty = y - yi;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float v00 = _values[_perm[(xi & 255) + _perm[yi & 255]]];
        float v10 = _values[_perm[((xi + 1) & 255) + _perm[yi & 255]]];
        float v01 = _values[_perm[(xi & 255) + _perm[(yi + 1) & 255]]];
        float v11 = _values[_perm[((xi + 1) & 255) + _perm[(yi + 1) & 255]]];
        float a = v00 + (v10 - v00) * tx;
        float b = v01 + (v11 - v01) * tx;
        return a + (b - a) * ty;
    }

    /// <summary>Several octaves added, each at double frequency and half weight; 0..1.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        float sum = 0, weight = 1, total = 0, freq = 1;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x * freq + i * 17.3f, y * freq - i * 9.1f) * weight;
            total += weight;
            weight *= 0.5f;
            freq *= 2;
        }
        // Dividing by the summed weights, 1.75 for three octaves, brings the result back to 0..1.
        // It needs at least one octave, since zero gives 0/0, which is NaN.
        return sum / total;
    }

    public float Fractal(float x, int octaves)
    {
        float sum = 0, weight = 1, total = 0, freq = 1;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x * freq + i * 31.7f) * weight;
            total += weight;
            weight *= 0.5f;
            freq *= 2;
        }
        return sum / total;
    }
}

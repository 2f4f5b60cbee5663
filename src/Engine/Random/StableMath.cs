namespace SevenAges.Engine;

/// <summary>
/// Elementary functions computed from IEEE additions, multiplications, divisions and square roots only,
/// so they give the same bits on every machine. MathF's versions come from the platform's C library and
/// may differ in the last bit, which is enough to flip a threshold in seeded generation and change every
/// later draw. Accurate to about one float ulp; slower than MathF, so use them where a seed must
/// reproduce a result.
/// </summary>
public static class StableMath
{
    const double Ln2Hi = 6.93147180369123816490e-01;
    const double Ln2Lo = 1.90821492927058770002e-10;
    const double InvLn2 = 1.44269504088896338700e+00;
    const double Ln2 = 0.693147180559945309417232121458;

    public static float Exp(float x) => (float)Exp((double)x);

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        if (x > 709.0) return double.PositiveInfinity;
        if (x < -745.0) return 0.0;
        // x = k ln2 + r with |r| <= ln2 / 2; ln2 split in two so the reduction is exact enough.
        double k = Math.Round(x * InvLn2, MidpointRounding.ToEven);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;
        // Taylor series of e^r; 18 terms reach double precision for |r| <= 0.35.
        double term = 1.0, sum = 1.0;
        for (int n = 1; n <= 18; n++)
        {
            term *= r / n;
            sum += term;
        }
        return Math.ScaleB(sum, (int)k);
    }

    public static float Log(float x) => (float)Log((double)x);

    /// <summary>Natural logarithm; NaN below 0, negative infinity at 0.</summary>
    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        // m in [1, 2): move it to [sqrt(1/2), sqrt(2)) so the series below converges fast.
        if (m > 1.4142135623730951) { m *= 0.5; e++; }
        // ln m = 2 atanh(s), s = (m - 1) / (m + 1), |s| <= 0.1716.
        double s = (m - 1.0) / (m + 1.0);
        double s2 = s * s, term = s, sum = 0.0;
        for (int n = 1; n <= 41; n += 2)
        {
            sum += term / n;
            term *= s2;
        }
        return 2.0 * sum + e * Ln2;
    }

    /// <summary>x^y for x > 0; 0 for x = 0 and y > 0; 1 for y = 0; NaN otherwise.</summary>
    public static float Pow(float x, float y)
    {
        if (y == 0f) return 1f;
        if (x == 0f) return y > 0f ? 0f : float.PositiveInfinity;
        if (x < 0f || float.IsNaN(x) || float.IsNaN(y)) return float.NaN;
        if (x == 1f) return 1f;
        return (float)Exp(y * Log((double)x));
    }

    /// <summary>The real cube root, sign kept.</summary>
    public static float Cbrt(float x)
    {
        if (x == 0f || float.IsNaN(x) || float.IsInfinity(x)) return x;
        double a = Math.Abs((double)x);
        double r = Exp(Log(a) / 3.0);
        // One Newton step settles the last bits.
        r -= (r * r * r - a) / (3.0 * r * r);
        return (float)(x < 0f ? -r : r);
    }

    /// <summary>Logarithm of x to base b.</summary>
    public static float Log(float x, float b) => (float)(Log((double)x) / Log((double)b));

    public static float SinDegrees(float degrees) => (float)SinCosDegrees(degrees, false);
    public static float CosDegrees(float degrees) => (float)SinCosDegrees(degrees, true);

    static double SinCosDegrees(double degrees, bool cosine)
    {
        if (!double.IsFinite(degrees)) return double.NaN;
        // Reduce in degrees, where the quarter turns are exact.
        double d = degrees % 360.0;
        if (d < 0) d += 360.0;
        if (cosine) d += 90.0;
        int quadrant = (int)Math.Floor((d + 45.0) / 90.0);
        double rem = d - quadrant * 90.0; // [-45, 45]
        double x = rem * (Math.PI / 180.0);
        double x2 = x * x;
        double v;
        if ((quadrant & 1) == 0)
        {
            // sin series
            double term = x, sum = x;
            for (int n = 1; n <= 10; n++)
            {
                term *= -x2 / ((2 * n) * (2 * n + 1));
                sum += term;
            }
            v = sum;
        }
        else
        {
            double term = 1.0, sum = 1.0;
            for (int n = 1; n <= 10; n++)
            {
                term *= -x2 / ((2 * n - 1) * (2 * n));
                sum += term;
            }
            v = sum;
        }
        return (quadrant & 2) == 0 ? v : -v;
    }
}

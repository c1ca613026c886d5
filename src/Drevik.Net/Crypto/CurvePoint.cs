namespace Drevik.Net.Crypto;

/// <summary>
/// A point of the curve in projective coordinates (X : Y : Z), x = X/Z and y = Y/Z, the point at infinity
/// (0 : 1 : 0). Addition uses the complete formulas for short Weierstrass curves (Renes, Costello and Batina),
/// which need no case for doubling or infinity. The multiplications here branch on the scalar's digits: they serve
/// public scalars and points only, verification and the order check of a public key.
/// </summary>
/// <remarks>
/// On a curve with a point of order 2 the formulas fail for two summands differing by such a point, giving
/// (0 : 0 : 0). That never happens within the group of prime order, and the failure stays (0 : 0 : 0) through
/// every later step, which is neither the point at infinity nor any affine point: a check on it fails closed.
/// </remarks>
internal readonly struct CurvePoint
{
    /// <summary>The window of the base point's table: odd multiples up to 63·G, built once.</summary>
    private const int BaseWidth = 7;

    /// <summary>The window of a table built per multiplication: odd multiples up to 15·P.</summary>
    private const int PointWidth = 5;

    private const int MaxDigits = 257;

    private static readonly CurvePoint[] s_baseMultiples = OddMultiples(FromAffine(Wei25519.GX, Wei25519.GY), BaseWidth);

    private readonly FieldElement m_x;
    private readonly FieldElement m_y;
    private readonly FieldElement m_z;

    private CurvePoint(in FieldElement x, in FieldElement y, in FieldElement z)
    {
        m_x = x;
        m_y = y;
        m_z = z;
    }

    public static CurvePoint Infinity => new(FieldElement.Zero, FieldElement.One, FieldElement.Zero);

    public static CurvePoint FromAffine(in FieldElement x, in FieldElement y) => new(x, y, FieldElement.One);

    public bool IsInfinity => m_z.IsZero && !m_y.IsZero;

    public static CurvePoint operator +(in CurvePoint p, in CurvePoint q)
    {
        FieldElement t0 = p.m_x * q.m_x;
        FieldElement t1 = p.m_y * q.m_y;
        FieldElement t2 = p.m_z * q.m_z;
        FieldElement t3 = (p.m_x + p.m_y) * (q.m_x + q.m_y) - (t0 + t1);
        FieldElement t4 = (p.m_x + p.m_z) * (q.m_x + q.m_z) - (t0 + t2);
        FieldElement t5 = (p.m_y + p.m_z) * (q.m_y + q.m_z) - (t1 + t2);
        FieldElement z3 = Wei25519.A * t4 + Wei25519.ThreeB * t2;
        FieldElement x3 = t1 - z3;
        z3 = t1 + z3;
        FieldElement y3 = x3 * z3;
        t1 = t0 + t0 + t0;
        t2 = Wei25519.A * t2;
        t4 = Wei25519.ThreeB * t4;
        t1 += t2;
        t2 = Wei25519.A * (t0 - t2);
        t4 += t2;
        y3 += t1 * t4;
        x3 = t3 * x3 - t5 * t4;
        z3 = t5 * z3 + t3 * t1;
        return new CurvePoint(x3, y3, z3);
    }

    public static CurvePoint operator -(in CurvePoint p) => new(p.m_x, -p.m_y, p.m_z);

    /// <summary>The affine coordinates of a point that is not the point at infinity.</summary>
    public (FieldElement X, FieldElement Y) ToAffine()
    {
        FieldElement inverse = m_z.Invert();
        return (m_x * inverse, m_y * inverse);
    }

    /// <summary>k·P; variable time.</summary>
    public static CurvePoint Multiply(in Scalar k, in CurvePoint p)
    {
        Span<CurvePoint> multiples = stackalloc CurvePoint[1 << (PointWidth - 2)];
        FillOddMultiples(p, multiples);
        Span<sbyte> digits = stackalloc sbyte[MaxDigits];
        int count = k.WriteNaf(digits, PointWidth);
        CurvePoint result = Infinity;
        for (int i = count - 1; i >= 0; i--)
        {
            result += result;
            result = Plus(result, digits[i], multiples);
        }

        return result;
    }

    /// <summary>u1·G + u2·Q, both sums in one run of doublings; variable time.</summary>
    public static CurvePoint BaseTimesPlusPointTimes(in Scalar u1, in Scalar u2, in CurvePoint q)
    {
        Span<CurvePoint> multiples = stackalloc CurvePoint[1 << (PointWidth - 2)];
        FillOddMultiples(q, multiples);
        Span<sbyte> baseDigits = stackalloc sbyte[MaxDigits];
        Span<sbyte> pointDigits = stackalloc sbyte[MaxDigits];
        int baseCount = u1.WriteNaf(baseDigits, BaseWidth);
        int pointCount = u2.WriteNaf(pointDigits, PointWidth);
        CurvePoint result = Infinity;
        for (int i = Math.Max(baseCount, pointCount) - 1; i >= 0; i--)
        {
            result += result;
            if (i < baseCount)
            {
                result = Plus(result, baseDigits[i], s_baseMultiples);
            }

            if (i < pointCount)
            {
                result = Plus(result, pointDigits[i], multiples);
            }
        }

        return result;
    }

    /// <summary>The sum with digit·P, from the odd multiples P, 3P, 5P...; unchanged for digit 0.</summary>
    private static CurvePoint Plus(in CurvePoint sum, int digit, ReadOnlySpan<CurvePoint> oddMultiples) =>
        digit switch
        {
            > 0 => sum + oddMultiples[digit >> 1],
            < 0 => sum + -oddMultiples[-digit >> 1],
            _ => sum,
        };

    private static CurvePoint[] OddMultiples(in CurvePoint p, int width)
    {
        var multiples = new CurvePoint[1 << (width - 2)];
        FillOddMultiples(p, multiples);
        return multiples;
    }

    private static void FillOddMultiples(in CurvePoint p, Span<CurvePoint> multiples)
    {
        CurvePoint twice = p + p;
        multiples[0] = p;
        for (int i = 1; i < multiples.Length; i++)
        {
            multiples[i] = multiples[i - 1] + twice;
        }
    }
}

namespace Drevik.Net.Crypto;

/// <summary>
/// A point of the curve in Jacobian coordinates (X : Y : Z), x = X/Z^2 and y = Y/Z^3, the point at infinity
/// where Z = 0. The sums tell doubling, opposite points and infinity apart by branching, and the multiplications
/// branch on the scalar's digits: all of it serves public scalars and points only, verification and the order
/// check of a public key.
/// </summary>
internal readonly struct CurvePoint
{
    /// <summary>The window of the base point's table: odd multiples up to 63·G in affine form, built once.</summary>
    private const int BaseWidth = 7;

    /// <summary>The window of a table built per multiplication: odd multiples up to 15·P.</summary>
    private const int PointWidth = 5;

    private const int MaxDigits = 257;

    private static readonly (FieldElement X, FieldElement Y)[] s_baseMultiples = AffineBaseMultiples();

    private readonly FieldElement m_x;
    private readonly FieldElement m_y;
    private readonly FieldElement m_z;

    private CurvePoint(in FieldElement x, in FieldElement y, in FieldElement z)
    {
        m_x = x;
        m_y = y;
        m_z = z;
    }

    public static CurvePoint Infinity => new(FieldElement.One, FieldElement.One, FieldElement.Zero);

    public static CurvePoint FromAffine(in FieldElement x, in FieldElement y) => new(x, y, FieldElement.One);

    public bool IsInfinity => m_z.IsZero;

    public static CurvePoint operator +(in CurvePoint p, in CurvePoint q)
    {
        if (p.IsInfinity)
        {
            return q;
        }

        if (q.IsInfinity)
        {
            return p;
        }

        FieldElement z1z1 = p.m_z.Square();
        FieldElement z2z2 = q.m_z.Square();
        FieldElement u1 = p.m_x * z2z2;
        FieldElement s1 = p.m_y * q.m_z * z2z2;
        FieldElement h = q.m_x * z1z1 - u1;
        FieldElement r = (q.m_y * p.m_z * z1z1 - s1) * 2;
        if (h.IsZero)
        {
            return r.IsZero ? p.Twice() : Infinity;
        }

        FieldElement i = (h + h).Square();
        FieldElement j = h * i;
        FieldElement v = u1 * i;
        FieldElement x3 = r.Square() - j - (v + v);
        FieldElement y3 = r * (v - x3) - s1 * j * 2;
        FieldElement z3 = ((p.m_z + q.m_z).Square() - z1z1 - z2z2) * h;
        return new CurvePoint(x3, y3, z3);
    }

    public static CurvePoint operator -(in CurvePoint p) => new(p.m_x, -p.m_y, p.m_z);

    /// <summary>2P; a point of order 2 gives Z = 0, the point at infinity, and so does the point at infinity.</summary>
    public CurvePoint Twice()
    {
        FieldElement xx = m_x.Square();
        FieldElement yy = m_y.Square();
        FieldElement yyyy = yy.Square();
        FieldElement zz = m_z.Square();
        FieldElement s = ((m_x + yy).Square() - xx - yyyy) * 2;
        FieldElement m = xx * 3 + Wei25519.A * zz.Square();
        FieldElement x3 = m.Square() - (s + s);
        FieldElement y3 = m * (s - x3) - yyyy * 8;
        FieldElement z3 = (m_y + m_z).Square() - yy - zz;
        return new CurvePoint(x3, y3, z3);
    }

    /// <summary>The affine coordinates of a point that is not the point at infinity.</summary>
    public (FieldElement X, FieldElement Y) ToAffine()
    {
        FieldElement inverse = m_z.Invert();
        FieldElement inverseSquared = inverse.Square();
        return (m_x * inverseSquared, m_y * inverseSquared * inverse);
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
            result = Plus(result.Twice(), digits[i], multiples);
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
            result = result.Twice();
            if (i < baseCount && baseDigits[i] != 0)
            {
                (FieldElement x, FieldElement y) = s_baseMultiples[Math.Abs(baseDigits[i]) >> 1];
                result = result.PlusAffine(x, baseDigits[i] > 0 ? y : -y);
            }

            if (i < pointCount)
            {
                result = Plus(result, pointDigits[i], multiples);
            }
        }

        return result;
    }

    /// <summary>The sum with an affine point, cheaper than a sum of two Jacobian points.</summary>
    private CurvePoint PlusAffine(in FieldElement x2, in FieldElement y2)
    {
        if (IsInfinity)
        {
            return FromAffine(x2, y2);
        }

        FieldElement z1z1 = m_z.Square();
        FieldElement h = x2 * z1z1 - m_x;
        FieldElement r = (y2 * m_z * z1z1 - m_y) * 2;
        if (h.IsZero)
        {
            return r.IsZero ? Twice() : Infinity;
        }

        FieldElement hh = h.Square();
        FieldElement i = hh * 4;
        FieldElement j = h * i;
        FieldElement v = m_x * i;
        FieldElement x3 = r.Square() - j - (v + v);
        FieldElement y3 = r * (v - x3) - m_y * j * 2;
        FieldElement z3 = (m_z + h).Square() - z1z1 - hh;
        return new CurvePoint(x3, y3, z3);
    }

    /// <summary>The sum with digit·P, from the odd multiples P, 3P, 5P...; unchanged for digit 0.</summary>
    private static CurvePoint Plus(in CurvePoint sum, int digit, ReadOnlySpan<CurvePoint> oddMultiples) =>
        digit switch
        {
            > 0 => sum + oddMultiples[digit >> 1],
            < 0 => sum + -oddMultiples[-digit >> 1],
            _ => sum,
        };

    private static void FillOddMultiples(in CurvePoint p, Span<CurvePoint> multiples)
    {
        CurvePoint twice = p.Twice();
        multiples[0] = p;
        for (int i = 1; i < multiples.Length; i++)
        {
            multiples[i] = multiples[i - 1] + twice;
        }
    }

    private static (FieldElement X, FieldElement Y)[] AffineBaseMultiples()
    {
        Span<CurvePoint> multiples = stackalloc CurvePoint[1 << (BaseWidth - 2)];
        FillOddMultiples(FromAffine(Wei25519.GX, Wei25519.GY), multiples);
        var affine = new (FieldElement X, FieldElement Y)[multiples.Length];
        for (int i = 0; i < multiples.Length; i++)
        {
            affine[i] = multiples[i].ToAffine();
        }

        return affine;
    }
}

namespace Rovix;

/// <summary>
/// The Magic Formula tyre model in its combined-slip form, with the coefficient names of that model:
/// P…X pure longitudinal, P…Y pure lateral, R…X and R…Y the combined-slip weighting, RVY the lateral
/// force that longitudinal slip induces. Evaluated in double precision. Always combines by sum.
/// </summary>
public sealed class Tire96 : Tire
{
    /// <summary>A tyre with the default coefficients, for wheels whose record names none.</summary>
    public static readonly Tire96 Default = new();

    /// <summary>Nominal load Fz0, N.</summary>
    public float mNominalLoad = 5000f;

    // Pure longitudinal.
    public float PCX1 = 1.685f, PDX1 = 1.21f, PDX2 = -0.037f, PEX1 = 0.344f, PEX2 = 0.095f, PEX3 = -0.02f, PEX4,
        PKX1 = 21.51f, PKX2 = -0.163f, PKX3 = 0.245f, PHX1 = -0.002f, PHX2 = 0.002f, PVX1, PVX2;

    // Pure lateral.
    public float PCY1 = 1.193f, PDY1 = -0.99f, PDY2 = 0.145f, PDY3 = -11.23f, PEY1 = -1.003f, PEY2 = -0.537f,
        PEY3 = -0.083f, PEY4 = -4.787f, PKY1 = -14.95f, PKY2 = 2.13f, PKY3 = -0.028f, PHY1 = 0.003f,
        PHY2 = -0.001f, PHY3 = 0.075f, PVY1 = 0.045f, PVY2 = -0.024f, PVY3 = -0.532f, PVY4 = 0.039f;

    // Combined slip, longitudinal.
    public float RBX1 = 12.35f, RBX2 = -10.77f, RCX1 = 1.092f, REX1, REX2, RHX1 = 0.007f;

    // Combined slip, lateral.
    public float RBY1 = 6.461f, RBY2 = 4.196f, RBY3 = -0.015f, RCY1 = 1.081f, REY1, REY2, RHY1 = 0.009f;

    // Lateral force from longitudinal slip.
    public float RVY1 = 0.053f, RVY2 = -0.073f, RVY3 = 0.517f, RVY4 = 35.44f, RVY5 = 1.9f, RVY6 = -10.71f;

    /// <summary>Keeps the divisions by the stiffness factors finite when a peak factor is 0.</summary>
    const double Eps = double.Epsilon;

    public override void init()
    {
        base.init();
        mCombineMode = ForceCombineMode.SUM;
    }

    public override void calculate(float load, float slipRatio, float slipAngle, float camber, float pressure, float radius, float Vx)
    {
        double Fz = load;
        if (!(Fz > 0.0))
        {
            mLongitudinalForce = mLateralForce = 0f;
            return;
        }
        double kappa = slipRatio, alpha = slipAngle;
        double sx = 1.0, sy = 1.0;
        if (mForceSymmetry)
        {
            sx = Math.Sign(kappa);
            kappa = Math.Abs(kappa);
            sy = Math.Sign(alpha);
            alpha = Math.Abs(alpha);
        }
        double alphaY = Math.Tan(-alpha);
        double gammaY = Math.Sin(camber);
        double dfz = (Fz - mNominalLoad) / mNominalLoad;

        double fx0 = pacejkaFx(kappa, Fz, dfz);
        double fy0 = pacejkaFy(alphaY, gammaY, Fz, dfz, out double dy);
        double gx = pacejkaGx(kappa, alphaY, dfz);
        double gy = pacejkaGy(kappa, alphaY, dfz);
        double svyk = pacejkaSvyk(kappa, alphaY, gammaY, dfz, dy);

        // Degenerate coefficients (a peak factor of 0 meeting a slip of 0) give 0/0 inside the formula:
        // such a tyre has no grip there, and a NaN must never reach a wheel.
        float fx = (float)(sx * fx0 * gx);
        float fy = (float)(sy * (fy0 * gy + svyk));
        mLongitudinalForce = float.IsFinite(fx) ? fx : 0f;
        mLateralForce = float.IsFinite(fy) ? fy : 0f;
    }

    /// <summary>Pure longitudinal force Fx0 at slip ratio kappa.</summary>
    public double pacejkaFx(double kappa, double Fz, double dfz)
    {
        double cx = PCX1;
        double dx = (PDX1 + PDX2 * dfz) * Fz;
        double kx = kappa + PHX1 + PHX2 * dfz;
        double kxs = (PKX1 + PKX2 * dfz) * Fz * Math.Exp(PKX3 * dfz);
        double bx = kxs / (cx * dx + Eps);
        double ex = (PEX1 + PEX2 * dfz + PEX3 * dfz * dfz) * (1.0 - PEX4 * Math.Sign(kx));
        double x = bx * kx;
        return dx * Math.Sin(cx * Math.Atan(x - ex * (x - Math.Atan(x)))) + Fz * (PVX1 + PVX2 * dfz);
    }

    /// <summary>Pure lateral force Fy0 at the formula's slip alphaY = tan(−α) and camber gammaY = sin(γ); also gives the peak factor Dy.</summary>
    public double pacejkaFy(double alphaY, double gammaY, double Fz, double dfz, out double dy)
    {
        double fz0 = mNominalLoad;
        double g2 = gammaY * gammaY;
        double cy = PCY1;
        dy = (PDY1 + PDY2 * dfz) * (1.0 - PDY3 * g2) * Fz;
        // sin(2·atan(t)) = 2t / (1 + t²), t = Fz / (PKY2·Fz0).
        double t = Fz / (PKY2 * fz0);
        double sin2Atan = double.IsInfinity(t) ? 0.0 : 2.0 * t / (1.0 + t * t);
        double ky = PKY1 * fz0 * sin2Atan * (1.0 - PKY3 * g2);
        double by = ky / (cy * dy + Eps);
        double alphaS = alphaY + PHY1 + PHY2 * dfz + PHY3 * gammaY;
        double ey = (PEY1 + PEY2 * dfz) * (1.0 - (PEY3 + PEY4 * gammaY) * Math.Sign(alphaS));
        double x = by * alphaS;
        return dy * Math.Sin(cy * Math.Atan(x - ey * (x - Math.Atan(x)))) + Fz * (PVY1 + PVY2 * dfz + (PVY3 + PVY4 * dfz) * gammaY);
    }

    /// <summary>Weighting of the longitudinal force by the slip angle.</summary>
    public double pacejkaGx(double kappa, double alphaY, double dfz)
    {
        double b = RBX1 * CosAtan(RBX2 * kappa);
        double e = REX1 + REX2 * dfz;
        return Weight(alphaY + RHX1, b, RCX1, e) / Weight(RHX1, b, RCX1, e);
    }

    /// <summary>Weighting of the lateral force by the slip ratio.</summary>
    public double pacejkaGy(double kappa, double alphaY, double dfz)
    {
        double b = RBY1 * CosAtan(RBY2 * (alphaY - RBY3));
        double e = REY1 + REY2 * dfz;
        return Weight(kappa + RHY1, b, RCY1, e) / Weight(RHY1, b, RCY1, e);
    }

    /// <summary>Lateral force induced by longitudinal slip.</summary>
    public double pacejkaSvyk(double kappa, double alphaY, double gammaY, double dfz, double dy) =>
        (RVY1 + RVY2 * dfz + RVY3 * gammaY) * dy * CosAtan(RVY4 * alphaY) * Math.Sin(RVY5 * Math.Atan(RVY6 * kappa));

    // cos(atan(x)) = 1 / √(1 + x²): the same value without two transcendental calls.
    static double CosAtan(double x) => 1.0 / Math.Sqrt(1.0 + x * x);

    static double Weight(double s, double b, double c, double e)
    {
        double bs = b * s;
        double atanBs = Math.Atan(bs);
        return Math.Cos(c * (e == 0.0 ? atanBs : Math.Atan(bs - e * (bs - atanBs))));
    }
}

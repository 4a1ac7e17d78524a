/*
 * Tests the tyre models: the forces for a given load, slip and camber, and the peaks found by
 * search. Tests call calculate, which stores its result in the tyre, and then read it through the
 * force getters, so a read shows the latest call. Tire96 is checked against computed points and
 * against edge cases such as no load, mirrored slip and zero grip, and the base Tire as a model
 * without force. The last test covers loading from JSON, where the peaks must match the
 * coefficients read.
 */
namespace Apexline.Tests.Game.Vehicle.Physics;

using Rovix;

public class TireTests
{
    [Fact]
    public void PeakSearchWithTheDefaultCoefficients()
    {
        var t = new Tire96();
        Assert.Equal(0.16f, t.getMaxLongitudinalForceSlip(), 1e-5f);
        Assert.Equal(3674.31f, t.getMaxLongitudinalForce(), 0.05f);
        // The peak lies at 0.17 of a quarter turn: 0.17 × π / 2 = 0.267 rad.
        Assert.Equal(0.17f * 0.5f * MathF.PI, t.getMaxLateralForceAngle(), 1e-5f); // 15.3°
        Assert.Equal(3307.71f, t.getMaxLateralForce(), 0.05f);
        Assert.Equal(Tire.ForceCombineMode.SUM, t.getCombineMode());
        // The search for the peaks leaves no force behind: both still read 0 before the first
        // calculate.
        Assert.Equal(0f, t.getLongitudinalForce());
        Assert.Equal(0f, t.getLateralForce());
    }

    // Worked out independently from the formula, in double precision.
    [Theory]
    [InlineData(3000f, 0.1f, 0f, 0f, 3430.35f, 283.06f)]   // the lateral part comes from longitudinal slip alone
    [InlineData(3000f, -0.1f, 0f, 0f, -3483.48f, -232.16f)]
    [InlineData(3000f, 0f, 0f, 0f, -164.21f, 31.19f)]      // the curves' offsets at zero slip
    [InlineData(3000f, 0.05f, 0.05f, 0f, 2102.62f, 1806.60f)]
    [InlineData(3000f, 0f, 0.1f, 0f, -97.95f, 2856.67f)]
    [InlineData(3000f, 0f, 0.1f, 0.05f, -97.95f, 2733.14f)]  // camber leaning into the slip loses grip...
    [InlineData(3000f, 0f, 0.1f, -0.05f, -97.95f, 3059.64f)] // ...leaning out of it gains
    [InlineData(3000f, 0f, 0.1f, 0.17453292f, -97.95f, 2570.45f)] // 10° camber
    [InlineData(3000f, 0f, -0.1f, 0.05f, -87.79f, -2823.53f)]
    [InlineData(6000f, 0.1f, 0.05f, 0f, 6512.23f, 2568.08f)]
    [InlineData(1500f, 0.3f, -0.2f, 0.03f, 1310.48f, -764.12f)]
    public void ForcesAtHandComputedPoints(float load, float kappa, float alpha, float camber, float fx, float fy)
    {
        var t = new Tire96();
        t.calculate(load, kappa, alpha, camber, 0f, 0.3f, 20f);
        Assert.Equal(fx, t.getLongitudinalForce(), 0.05f);
        Assert.Equal(fy, t.getLateralForce(), 0.05f);

        // The forward speed does not enter the model: standing still gives the same forces.
        t.calculate(load, kappa, alpha, camber, 0f, 0.3f, 0f);
        Assert.Equal(fx, t.getLongitudinalForce(), 0.05f);
        Assert.Equal(fy, t.getLateralForce(), 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-500f)]
    [InlineData(float.NaN)]
    public void NoLoadNoForce(float load)
    {
        var t = new Tire96();
        // Leaves real forces in the tyre first, so the zeros below prove that a call without load
        // clears them. NaN needs care: every ordered comparison with it is false, so a test like
        // load <= 0 would let it through.
        t.calculate(3000f, 0.1f, 0.1f, 0f, 0f, 0.3f, 10f);
        t.calculate(load, 0.1f, 0.1f, 0f, 0f, 0.3f, 10f);
        Assert.Equal(0f, t.getLongitudinalForce());
        Assert.Equal(0f, t.getLateralForce());
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 0f)]
    [InlineData(0.3f, 0.2f, 0.03f)]
    [InlineData(1f, 1.4f, -0.1f)]
    public void SymmetricTyreMirrorsBothForces(float kappa, float alpha, float camber)
    {
        var t = new Tire96 { mForceSymmetry = true };
        t.calculate(3000f, kappa, alpha, camber, 0f, 0.3f, 0f);
        float fx = t.getLongitudinalForce(), fy = t.getLateralForce();
        // Both slips change sign while the camber stays as it is, and the forces must still be
        // exact opposites, with no tolerance.
        t.calculate(3000f, -kappa, -alpha, camber, 0f, 0.3f, 0f);
        Assert.Equal(-fx, t.getLongitudinalForce());
        Assert.Equal(-fy, t.getLateralForce());

        // With symmetry on, zero longitudinal slip gives exactly 0, where the default tyre keeps
        // an offset (−97.95 N at 3000 N and 0.1 rad).
        t.calculate(3000f, 0f, alpha, camber, 0f, 0.3f, 0f);
        Assert.Equal(0f, t.getLongitudinalForce());
    }

    [Fact]
    public void TheBaseModelGivesNoForceAndPeaksAtZeroSlip()
    {
        var t = new Tire();
        // Slip in both directions, so the zero forces come from the model and not from a tyre at
        // rest.
        t.calculate(3000f, 0.2f, 0.2f, 0f, 0f, 0.3f, 10f);
        Assert.Equal(0f, t.getLongitudinalForce());
        Assert.Equal(0f, t.getMaxLongitudinalForce());
        Assert.Equal(0f, t.getMaxLongitudinalForceSlip());
        Assert.Equal(0f, t.getMaxLateralForceAngle());
        Assert.Equal(Tire.ForceCombineMode.GRIP, t.getCombineMode());
    }

    [Fact]
    public void AGriplessCoefficientSetGivesZeroNotNaN()
    {
        // A peak factor of 0 meets a slip of 0 (κ + PHX1 = 0) in the formula's 0/0.
        var t = new Tire96 { PDX1 = 0f, PDX2 = 0f, PHX1 = 0f, PHX2 = 0f, PDY1 = 0f, PDY2 = 0f, PHY1 = 0f, PHY2 = 0f, PHY3 = 0f };
        t.calculate(5000f, 0f, 0f, 0f, 0f, 0.3f, 0f);
        Assert.Equal(0f, t.getLongitudinalForce());
        // Only finiteness is asked of the lateral force, while the longitudinal one must be
        // exactly 0.
        Assert.True(float.IsFinite(t.getLateralForce()));
        Assert.True(float.IsFinite(t.getMaxLongitudinalForce()) && float.IsFinite(t.getMaxLateralForce()));
    }

    [Fact]
    public void TyreAssetsReadFromJsonAndKeepTheirPeaks()
    {
        // The $type entry picks the class to create, although the caller asks only for a Tire.
        var t = EngineJson.Read<Tire>("""{ "$type": "Tire96", "mCombineMode": "GRIP", "PDX1": 1.5, "mReferenceLoad": 4000 }""", "test")!;
        var tyre = Assert.IsType<Tire96>(t);
        Assert.Equal(1.5f, tyre.PDX1);
        Assert.Equal(Tire.ForceCombineMode.SUM, tyre.mCombineMode); // this model always sums
        var reference = new Tire96 { PDX1 = 1.5f, mReferenceLoad = 4000f };
        // An object initialiser sets its fields after the constructor has run, so the peaks must
        // be searched again for 1.5 and 4000. The tyre from JSON gets no such call here, so equal
        // peaks show that reading it already did this.
        reference.init();
        Assert.Equal(reference.getMaxLongitudinalForce(), tyre.getMaxLongitudinalForce());
        Assert.True(tyre.getMaxLongitudinalForce() > new Tire96().getMaxLongitudinalForce());
        // IsType wants the exact class, so a Tire96 would fail here.
        Assert.IsType<Tire>(EngineJson.Read<Tire>("""{ "$type": "Tire" }""", "test"));
    }
}

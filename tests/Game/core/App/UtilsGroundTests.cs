/*
 * Checks how the game finds the ground under a point and turns objects to fit it. Each ground
 * query runs in a test host against box colliders made by Ground, whose top surface lies exactly
 * at the height given, so the expected points can be read from the arguments. The last two tests
 * are pure rotation and angle arithmetic and need no host.
 */
using Apexline.Game.Core;

namespace Apexline.Tests.Game.Core;

public class UtilsGroundTests
{
    /// <summary>A 100 m square of ground whose top is at height, tilted about x by pitch degrees.</summary>
    static SceneObject Ground(float height = 0f, float pitch = 0f, int layer = 0)
    {
        var g = new SceneObject("Ground") { Layer = layer };
        g.Transform.SetPositionAndRotation(new Vector3(0, height, 0), Rotations.Euler(pitch, 0, 0));
        var box = g.AddComponent<BoxCollider>();
        // The box is 1 m thick and centred half a metre below the object's origin. Its top face
        // therefore passes through the origin, and a pitch tilts the surface about that point
        // without moving it.
        box.Size = new Vector3(100, 1, 100);
        box.Center = new Vector3(0, -0.5f, 0);
        return g;
    }

    [Theory]
    [InlineData(10f)]   // above: the first look finds it
    [InlineData(1.5f)]  // just above
    [InlineData(-5f)]   // under it: the second look from 102 m finds it
    public void TheGroundIsFoundAboveAndBelow(float y)
    {
        using var t = new TestHost();
        Ground(3f);
        Assert.Equal(new Vector3(4, 3, -2), Utils.GetGroundHeightAtPos(new Vector3(4, y, -2)));
        Assert.True(Utils.GetGroundHeightAtPos(new Vector3(4, y, -2), out var at, out var hit));
        Assert.Equal(new Vector3(4, 3, -2), at);
        Assert.Equal("Ground", hit.SceneObject!.Name);
        // From y = -30 the start lies 33 m under the surface, and the form that takes a distance
        // must still land on it.
        Assert.Equal(new Vector3(4, 3, -2), Utils.GetGroundHeightAtPos(new Vector3(4, -30, -2), out _, 50f));
    }

    [Fact]
    public void OverEmptySpaceThePositionComesBackAndTheLongQueryTellsTheLog()
    {
        using var t = new TestHost();
        using var log = new LogCapture();
        Ground();
        // The ground reaches only 50 m from the origin, so x = 500 is far outside it.
        var away = new Vector3(500f, 2.5f, -3.25f);
        Assert.Equal(away, Utils.GetGroundHeightAtPos(away));
        Assert.False(Utils.GetGroundHeightAtPos(away, out var at, out _));
        Assert.Equal(away, at);
        Assert.Empty(log.Errors);
        // Announced only now because the two shorter queries above must log nothing. The message
        // gives the position with two decimals.
        t.ExpectError("No ground at pos (500.00, 2.50, -3.25)");
        Assert.Equal(away, Utils.GetGroundHeightAtPos(away, out var hit, 50f));
        Assert.False(hit.HasHit);
        Assert.Contains("No ground at pos (500.00, 2.50, -3.25)", log.Errors);
    }

    [Fact]
    public void OnlyTheGroundLayersCountAndTriggersAreNeverGround()
    {
        using var t = new TestHost();
        GameSettings.Load();
        // A mask with only bit 0 set, so the ground on layer 3 is left out.
        GameSettings.I!.groundLayers = 1 << 0;
        Ground(0f);
        Ground(5f, layer: 3);
        var trigger = Ground(8f);
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Looking down from y = 9, the trigger at 8 and the other layer at 5 both come before the
        // real ground at 0. A filter that let either through would return its height instead.
        Assert.Equal(new Vector3(1, 0, 1), Utils.GetGroundHeightAtPos(new Vector3(1, 9, 1)));
    }

    [Fact]
    public void AnObjectPlacedOnASlopeStandsOnItFacingItsWay()
    {
        using var t = new TestHost();
        // A negative pitch raises the ground towards positive z: 10 m along, it stands at tan 20°
        // x 10, about 3.64 m.
        Ground(pitch: -20f);
        var template = SceneObject.CreateTemplate("Cone");
        // The wanted direction runs across the slope, so tilting the object onto the ground need
        // not turn it away from x.
        var placed = Utils.InstantiateAlignedToGround(template, new Vector3(0, 0, 10), new Vector3(1, 0, 0));
        var slopeUp = Rotations.Euler(-20f, 0, 0).Rotate(Vector3.UnitY);
        Assert.Equal(MathF.Tan(20f * Mathx.Deg2Rad) * 10f, placed.Transform.Position.Y, 3);
        Assert.True(Vector3.Distance(slopeUp, placed.Transform.Up) < 1e-4f, "up " + placed.Transform.Up);
        Assert.True(placed.Transform.Forward.X > 0.9f, "facing right: " + placed.Transform.Forward);
    }

    /// <summary>
    /// The direction need not have unit length: (-1, 0, 1) comes back divided by the square root of
    /// 2, as 0.7071.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, -1f)]
    [InlineData(-1f, 0f, 1f, -0.7071068f, 0f, 0.7071068f)]
    public void OnFlatGroundTheRotationFacesTheGivenWay(float fx, float fy, float fz, float ex, float ey, float ez)
    {
        var q = Utils.GetNormalAlignedRotation(Vector3.UnitY, new Vector3(fx, fy, fz));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), q.Rotate(Vector3.UnitZ)) < 1e-5f, q.Rotate(Vector3.UnitZ).ToString());
    }

    /// <summary>
    /// The angle runs from z to the vector about the y axis, positive towards x. The clockwise flag
    /// only turns the sign, as the first and last rows show with the same vector.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, 90f)]
    [InlineData(-1f, 0f, false, -90f)]
    [InlineData(0f, -1f, false, 180f)]
    [InlineData(1f, 1f, false, 45f)]
    [InlineData(1f, 0f, true, -90f)]
    public void AnglesAroundAnAxisAreSigned(float vx, float vz, bool clockwise, float expected) =>
        Assert.Equal(expected, Utils.AngleOffAroundAxis(new Vector3(vx, 0, vz), Vector3.UnitZ, Vector3.UnitY, clockwise), 3);
}

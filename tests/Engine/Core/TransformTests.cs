/*
 * Checks conversion between local and world space, parenting and LookAt, with results worked out
 * by hand and compared to within 1e-4. The nested test is one sequence on a single root and child,
 * so each step starts from the pose the last one left.
 */
namespace Apexline.Tests.Engine.Core;

public class TransformTests
{
    static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void NestedTransformsConvertBothWays()
    {
        using var t = new TestHost();
        var root = new SceneObject("root");
        root.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Rotations.Euler(0, 90, 0));
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Child is 1 forward of a root turned right and scaled 2: 2 m along +X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 1), root.Transform.InverseTransformPoint(child.Transform.Position));
        Near(Vector3.UnitZ, root.Transform.InverseTransformDirection(Vector3.UnitX));

        // 4 above the root in the world. The root's turn about Y doesn't affect height, and its
        // scale of 2 halves it to a local 2.
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Moving the root moves the cached child.
        root.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 4, 0), child.Transform.Position);

        // Reparenting keeps the world pose.
        child.Transform.SetParent(null, true);
        Near(new Vector3(0, 4, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void LookAtPointsForward()
    {
        using var t = new TestHost();
        var o = new SceneObject("o");
        // A target straight behind needs a half turn. Up is checked as well, since a pitch over
        // the top would give the same Forward but leave the object upside down.
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }
}

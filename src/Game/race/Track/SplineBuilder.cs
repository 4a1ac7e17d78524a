using Apexline.Content;
using Apexline.Content.Tracks;

namespace Apexline.Game.Race;

/// <summary>Builds spline objects from plain spline data: a spline object with one knot child per knot.</summary>
public static class SplineBuilder
{
    /// <summary>A set-up spline under a parent (a template root when the parent is null).</summary>
    public static SplineTool Build(SplineData data, Transform? parent, string name)
    {
        var o = parent == null ? SceneObject.CreateTemplate(name) : new SceneObject(name, parent);
        var s = o.AddComponent<SplineTool>();
        s.Type = data.closed ? CubicBezierPath.Type.Closed : CubicBezierPath.Type.Open;
        s.width = data.width;
        s.variableWidth = data.variableWidth;
        for (int i = 0; i < data.knots.Length; i++)
        {
            var k = new SceneObject("Knot" + i, o.Transform);
            k.Transform.Position = data.knots[i].position;
            var n = k.AddComponent<SplineToolNode>();
            n.width = data.knots[i].width;
            n.connectionType = data.knots[i].linear ? SplineToolNode.ConnectionType.Linear : SplineToolNode.ConnectionType.Bezier;
        }
        s.Setup();
        return s;
    }
}

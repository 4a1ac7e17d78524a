namespace Apexline.Tests.Engine.Rendering;

public class LineRendererTests
{
    [Fact]
    public void StripFacesTheEyeWithWidthAndColourAlongTheLine()
    {
        using var t = new TestHost();
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(10, 0, 0)]);
        line.WidthCurve = Curve.Linear(0f, 2f, 1f, 1f);
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        var strip = new List<(Vector3 Left, Vector3 Right, Color Color, float U)>();
        Assert.Equal(2, line.BuildStrip(new Vector3(5, 10, 0), strip));
        // Seen from above, the strip lies flat across the line: its sides are along z.
        Assert.Equal(2f, Vector3.Distance(strip[0].Left, strip[0].Right), 3);
        Assert.Equal(1f, Vector3.Distance(strip[1].Left, strip[1].Right), 3);
        Assert.Equal(0f, (strip[0].Left - strip[0].Right).Y, 3);
        Assert.Equal(Color.Blue, strip[1].Color);
        line.Loop = true;
        line.SetPositions([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10)]);
        Assert.Equal(4, line.BuildStrip(new Vector3(5, 10, 5), strip));
        // The closing point is the first one again, its width taken at the end of the curve.
        Assert.Equal((strip[0].Left + strip[0].Right) / 2, (strip[3].Left + strip[3].Right) / 2);
    }
}

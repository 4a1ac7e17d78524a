/*
 * Moves a car along z past a PathCreator and checks where it leaves nodes.
 */
using Apexline.Game.Race;

namespace Apexline.Tests.Game.Race;

public class PathCreatorTests
{
    [Fact]
    public void RecordsANodeEachTimeTheCarHasMovedFarEnough()
    {
        using var t = new TestHost();
        var car = new SceneObject("Car");
        var rec = new SceneObject("Recorder").AddComponent<PathCreator>();
        rec.carPlayer = car.Transform;
        t.RunFrames(1);
        // Distance counts from the last node, not the last frame: 49 is too near the start, 51
        // records, 80 is 29 m on, 102 is 51 m on.
        foreach (float z in new[] { 10f, 49f, 51f, 80f, 102f, 160f })
        {
            car.Transform.Position = new Vector3(0, 0, z);
            t.RunFrames(1);
        }
        var nodes = SceneObject.Find("Nodes")!.Transform;
        Assert.Equal(3, rec.nodeCount);
        Assert.Equal(["node_0", "node_1", "node_2"], nodes.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([51f, 102f, 160f], nodes.Children.Select(c => c.Position.Z));
    }
}

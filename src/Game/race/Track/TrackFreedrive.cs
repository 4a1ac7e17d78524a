namespace Apexline.Game.Race;

/// <summary>A free-drive map: no table, no checkpoints; set-up only takes the spawn points, whatever the direction.</summary>
public class TrackFreedrive : TrackBase
{
    public override void Setup(bool reverse) => SetupSpawner();

    /// <summary>One grid point per child of the spawner's object, in child order, at the child's world pose.</summary>
    public override void SetupSpawner()
    {
        if (spawner == null)
        {
            base.SetupSpawner();
            return;
        }
        var children = spawner.Transform.Children;
        var points = new FakeTransform[children.Count];
        for (int i = 0; i < points.Length; i++) points[i] = new FakeTransform(children[i].Position, children[i].Rotation);
        spawner.points = points;
    }
}

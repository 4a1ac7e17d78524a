namespace Apexline.Game.Race;

/// <summary>
/// Records the path driven by the player's car as a chain of empty objects "node_N" under "Nodes",
/// one each time the car has moved <see cref="distanceThreshold"/> metres from the last one. The
/// race sets <see cref="carPlayer"/>; recording starts where the car is in the first frame it is set.
/// </summary>
public sealed class PathCreator : Component
{
    public Transform? carPlayer;
    public int nodeCount;
    public SceneObject? parentNode;
    public Vector3 lastNodePosition;
    public float distanceThreshold = 50f;

    Transform? started; // the car whose start lastNodePosition holds

    protected override void OnCreated() => parentNode = new SceneObject("Nodes");

    protected override void OnUpdate()
    {
        if (carPlayer == null || parentNode == null) return;
        if (carPlayer != started)
        {
            // A newly set car: its path begins where it stands.
            started = carPlayer;
            lastNodePosition = carPlayer.Position;
            return;
        }
        Vector3 p = carPlayer.Position;
        if (Vector3.Distance(p, lastNodePosition) < distanceThreshold) return;
        var node = new SceneObject("node_" + nodeCount, parentNode.Transform);
        node.Transform.Position = p;
        nodeCount++;
        lastNodePosition = p;
    }
}

namespace Apexline.Game.Race;

/// <summary>
/// Records the path driven by the player's car as a chain of empty objects "node_N" under "Nodes",
/// one each time the car has moved <see cref="distanceThreshold"/> metres from the last one.
/// </summary>
public sealed class PathCreator : Component
{
    /// <summary>Finds the player's car when a recorder is created; the driver layer installs it.</summary>
    public static Func<Transform?>? FindPlayerCar { get; set; }

    public Transform? carPlayer;
    public int nodeCount;
    public SceneObject? parentNode;
    public Vector3 lastNodePosition;
    public float distanceThreshold = 50f;

    protected override void OnCreated()
    {
        carPlayer ??= FindPlayerCar?.Invoke();
        parentNode = new SceneObject("Nodes");
        if (carPlayer != null) lastNodePosition = carPlayer.Position;
    }

    protected override void OnUpdate()
    {
        if (carPlayer == null || parentNode == null) return;
        Vector3 p = carPlayer.Position;
        if (Vector3.Distance(p, lastNodePosition) < distanceThreshold) return;
        var node = new SceneObject("node_" + nodeCount, parentNode.Transform);
        node.Transform.Position = p;
        nodeCount++;
        lastNodePosition = p;
    }
}

namespace Apexline.Game.Core;

/// <summary>Creates one copy of a template (placed as the template says), when created or at its first frame.</summary>
public sealed class Instantiate : Component
{
    public enum SpawnTime { OnCreated = 0, FirstFrame = 1 }

    public SceneObject? template;
    public SpawnTime spawnTime;

    /// <summary>The copy, once made.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void OnCreated()
    {
        if (spawnTime == SpawnTime.OnCreated) Spawn();
    }

    protected override void OnStart()
    {
        if (spawnTime == SpawnTime.FirstFrame) Spawn();
    }

    void Spawn()
    {
        if (template != null && Spawned == null) Spawned = SceneObject.Instantiate(template);
    }
}

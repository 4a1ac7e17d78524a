namespace Apexline.Content.Tracks;

/// <summary>Builds track scenes and free-drive templates from the generated parts.</summary>
public static class TrackScenes
{
    /// <summary>The layer of the walls, boundaries, buildings and stands: what the AI's sensing sees beside the cars, while the road (layer 0) stays out of it.</summary>
    public const int WallLayer = 11;

    /// <summary>Creates the objects of a part list under a parent: one renderer per part, tagged with its surface.</summary>
    public static void AddParts(SceneObject parent, PartList parts)
    {
        foreach (var p in parts.parts)
        {
            var mesh = Resources.Load<Mesh>(p.mesh);
            if (mesh == null) continue;
            var o = new SceneObject(p.name, parent.Transform);
            if (p.visible)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = ContentMaterials.Part(p);
                // The ground and what lies flat on it only receive shadows.
                r.CastShadows = p.surface is not ("asphalt" or "grass" or "kerb" or "sand");
            }
            if (p.surface == "") continue;
            if (p.surface == "wall") o.Layer = WallLayer;
            o.AddComponent<SurfaceTag>().surface = p.surface;
            var c = o.AddComponent<MeshCollider>();
            c.Mesh = mesh;
            c.Material = SurfaceMaterials.Get(p.surface);
        }
    }

    /// <summary>The meshes a scene needs, for loading them over several frames before it activates.</summary>
    public static IEnumerable<float> Prepare(int map)
    {
        var parts = Resources.Load<PartList>(ContentPaths.SceneParts(map));
        if (parts == null) yield break;
        for (int i = 0; i < parts.parts.Length; i++)
        {
            Resources.Load<Mesh>(parts.parts[i].mesh);
            yield return (i + 1f) / parts.parts.Length;
        }
    }

    /// <summary>A map's scene: its environment, ground, roads of every layout and scenery.</summary>
    public static void Build(Scene scene, int map)
    {
        var env = Resources.Load<EnvironmentData>(ContentPaths.Environment(map));
        var environment = new SceneObject("Environment");
        environment.AddComponent<SceneEnvironment>().data = env;
        var sun = new SceneObject("Sun", environment.Transform);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        if (env != null)
        {
            sun.Transform.Rotation = Rotations.Euler(env.sunEuler);
            light.Color = Hex(env.sunColor, Color.White);
            light.Intensity = env.sunIntensity;
            RenderSettings.SkyZenith = Hex(env.skyZenith, RenderSettings.SkyZenith);
            RenderSettings.SkyHorizon = Hex(env.skyHorizon, RenderSettings.SkyHorizon);
            RenderSettings.GroundColor = Hex(env.groundColor, RenderSettings.GroundColor);
            RenderSettings.AmbientIntensity = env.ambient;
            RenderSettings.Fog = env.fogDensity > 0f;
            RenderSettings.FogMode = FogMode.Exponential;
            RenderSettings.FogColor = Hex(env.fogColor, RenderSettings.FogColor);
            RenderSettings.FogDensity = env.fogDensity;
        }
        RenderSettings.Sun = light;
        var world = new SceneObject("World");
        var parts = Resources.Load<PartList>(ContentPaths.SceneParts(map));
        if (parts != null) AddParts(world, parts);
    }

    static Color Hex(string hex, Color fallback) => Color.FromHex(hex) ?? fallback;

    /// <summary>The free-drive template "Tracks/M/Scene_Freedrive": a spawner whose children are the spawn points.</summary>
    public static SceneObject Freedrive(int map)
    {
        var root = SceneObject.CreateTemplate("Freedrive" + map);
        var spawner = new SceneObject("Spawner", root.Transform);
        var env = Resources.Load<EnvironmentData>(ContentPaths.Environment(map));
        if (env != null)
            for (int i = 0; i < env.spawnPositions.Length; i++)
            {
                var p = new SceneObject("Spawn" + i, spawner.Transform);
                p.Transform.SetLocalPositionAndRotation(env.spawnPositions[i], Rotations.Euler(0, env.spawnHeadings[i], 0));
            }
        return root;
    }
}

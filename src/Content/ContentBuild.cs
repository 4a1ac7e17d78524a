/*
 * Turns the loaded definitions into an in-memory set of generated files. Run queues one job per
 * car and per map, plus one for shared parts and one for bundles, and all of them write into the
 * same ContentFiles, which refuses a path written twice. Once the jobs have ended without errors,
 * Index reads some of their JSON back and adds the catalog as the last file. Jobs must not depend
 * on each other's output, because their order is not fixed.
 */
using System.Collections.Concurrent;
using Apexline.Content.Bundles;
using Apexline.Content.Cars;
using Apexline.Content.Imaging;
using Apexline.Content.Tracks;

namespace Apexline.Content;

/// <summary>
/// Generates every content file from the definitions, the independent pieces in parallel: each
/// car, the shared wheel and driver parts, each bundle, each map. The result depends only on the
/// definitions (and the generators' code), never on the order the pieces finish in.
/// </summary>
public static class ContentBuild
{
    /// <summary>
    /// Sets the number of paintjob files made in Car, the count stored in the car record and the
    /// length of the index arrays, so the three agree.
    /// </summary>
    public const int OwnPaintjobs = 2;

    /// <summary>Generates everything with up to <paramref name="workers"/> pieces at once (0: one per core).</summary>
    public static ContentFiles Run(ContentDefinitions defs, CentreLineFactory lines, int workers = 0)
    {
        var files = new ContentFiles();
        var jobs = new List<Action>();
        // Each pass of the foreach has its own car variable, so every closure keeps its own car
        // although the jobs run later.
        foreach (var car in defs.Cars) jobs.Add(() => Car(files, car));
        jobs.Add(() => SharedParts(files));
        jobs.Add(() => BundleGenerator.All(files, defs.Rims));
        // Map jobs also draw cars, so one CarDefinition can be in use by its Car job and several
        // Map jobs at once; changing a definition inside a job would be a race.
        foreach (var map in defs.Maps) jobs.Add(() => Map(files, map, lines, defs.Cars));
        var errors = new ConcurrentQueue<Exception>();
        // ParallelOptions rejects a limit of 0, so 0 or a negative count is replaced by the core
        // count; 3 stays 3.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = workers > 0 ? workers : Environment.ProcessorCount }, job =>
        {
            // An exception that escaped would keep Parallel.ForEach from starting further jobs.
            // Catching it here lets the rest run, so one build reports every failing piece.
            try { job(); }
            catch (Exception e) { errors.Enqueue(e); }
        });
        // Must come before Index, which would otherwise stop on a file that a failed job never
        // added and hide the real cause.
        if (!errors.IsEmpty) throw new AggregateException("Content generation failed", errors);
        files.AddJson("index", Index(defs, files));
        return files;
    }

    /// <summary>
    /// Writes the files of one car. An exception here, such as the one for a missing default
    /// customisation, ends only this car's job and reaches the caller through Run's error queue.
    /// </summary>
    static void Car(ContentFiles files, CarDefinition def)
    {
        var g = new CarPartsGenerator(def);
        int id = def.id;
        // The mesh named "Transparent" is built with the others but gets no file.
        foreach (var (name, mesh) in g.BuildMeshes())
            if (name != "Transparent") files.AddMesh(ContentPaths.CarMesh(id, name), mesh);
        files.AddPng(ContentPaths.CarBaseTexture(id), g.BaseTexture());
        for (int p = 0; p < OwnPaintjobs; p++)
        {
            // The icon is made from the same mask that is stored, so the two cannot drift apart.
            var mask = BundleGenerator.CarPaintjob(def, p);
            files.AddPng(ContentPaths.CarPaintjob(id, p), mask);
            files.AddPng(ContentPaths.CarPaintjobIcon(id, p), BundleGenerator.PaintjobIcon(mask));
        }
        var d = g.Def;
        // The faces bring their own full paths, while the dashboard's path is chosen here.
        var (dash, faces) = DashboardGenerator.Build(g);
        files.AddJson(ContentPaths.CarDashboard(id), dash);
        foreach (var (path, face) in faces) files.AddPng(path, face);
        var body = g.Body;
        float top = d.height;
        // Extents are half sizes and the centre sits at half the height, so the box stands on y =
        // 0: a car 1.8 wide, 1.2 high and 4.4 long gives (0.9, 0.6, 2.2) with its centre at y 0.6.
        // The centre's z is midway between the body's ends, so it need not be 0.
        files.AddJson(ContentPaths.CarData(id), new CarRecord
        {
            saveID = d.id, costUnlock = d.costUnlock, carName = d.brand + " " + d.name, carClass = d.carClass, carType = d.carType,
            engine = d.engine, drive = d.drive, powerType = d.powerType, maxHP = d.maxHP, topSpeed = d.topSpeed, accel = d.accel, accel2 = d.accel2,
            carExtents = new Vector3(d.width * 0.5f, top * 0.5f, d.length * 0.5f),
            carExtentsCenter = new Vector3(0, top * 0.5f, (body.ZFront + body.ZRear) * 0.5f),
            driverPosition = g.Seat, customPaintjobCount = OwnPaintjobs,
            customSuspensionLimits = d.customSuspensionLimits, suspensionRange = d.suspensionRange,
            defaultCustomization = d.defaultCustomization ?? throw new InvalidDataException("Car " + d.id + " has no default customisation"),
        });
    }

    /// <summary>
    /// Runs as a single job: these paths carry no car or map number, so a second run in one build
    /// would fail in ContentFiles.Add.
    /// </summary>
    static void SharedParts(ContentFiles files)
    {
        // The file number is the index into RimScales, so reordering that array changes which tyre
        // each path holds.
        for (int i = 0; i < WheelGenerator.RimScales.Length; i++) files.AddMesh(ContentPaths.TyreMesh(i), WheelGenerator.Tyre(WheelGenerator.RimScales[i]));
        files.AddMesh(ContentPaths.Mesh("BrakeDisc"), WheelGenerator.BrakeDisc());
        files.AddMesh(ContentPaths.Mesh("Caliper"), WheelGenerator.Caliper());
        files.AddMesh(ContentPaths.Mesh("WheelLOD"), WheelGenerator.Lod());
        foreach (var (name, mesh) in DriverGenerator.Meshes()) files.AddMesh(ContentPaths.DriverMesh(name), mesh);
        foreach (var (name, mesh) in PropMeshes.All()) files.AddMesh(ContentPaths.PropMesh(name), mesh);
        PropMeshes.Textures(files);
        files.AddPng(ContentPaths.Texture("CarLights"), BundleGenerator.LightsBase());
        files.AddPng(ContentPaths.Texture("CarLightsEmission"), BundleGenerator.LightsEmission());
        files.AddPng(ContentPaths.Texture("Kerb"), BundleGenerator.Kerb());
        files.AddPng(ContentPaths.Texture("CarShadow"), CarPartsGenerator.ContactShadowTexture());
        TrackTemplates.Meshes(files);
        CustomizationImages.All(files);
    }

    static void Map(ContentFiles files, MapDefinition map, CentreLineFactory lines, CarDefinition[] cars)
    {
        var gen = new TrackGenerator(map, lines, files);
        // Runs before anything below reads the generator's scene meshes and layouts.
        gen.Build();
        var env = map.environment;
        Rasterizer Scene()
        {
            var r = new Rasterizer
            {
                SkyTop = Color.FromHex(env.skyZenith) ?? Color.Blue, SkyHorizon = Color.FromHex(env.skyHorizon) ?? Color.White,
                FogColor = Color.FromHex(env.fogColor) ?? Color.White, FogDensity = env.fogDensity,
                SunDirection = Rotations.Euler(env.sunEuler).Forward(), SunColor = (Color.FromHex(env.sunColor) ?? Color.White) * env.sunIntensity,
                Ambient = Color.Lerp(Color.FromHex(env.skyHorizon) ?? Color.White, Color.Black, 0.45f) * env.ambient,
            };
            foreach (var (mesh, color) in gen.SceneMeshes) r.Add(mesh, Matrix4x4.Identity, color);
            return r;
        }
        // Loading backgrounds and the scene's icon: a few cars on the first layout's grid, seen from behind and above.
        var s = gen.Layouts[0].Samples;
        // One rasterizer serves all the pictures of the map, so the cars added below also stand in
        // the scene icon and in map 0's second background.
        var rast = Scene();
        for (int i = 0; i < 3 && i < cars.Length; i++)
        {
            // Steps three cars on per map and wraps round: with 5 cars, map 0 shows 0, 1, 2 and
            // map 1 shows 3, 4, 0. With no cars the loop body never runs, so there is no division
            // by zero.
            var g = new CarPartsGenerator(cars[(map.index * 3 + i) % cars.Length]);
            // Counts back from the end of the lap, five samples per car: with 200 samples the cars
            // stand at 198, 193 and 188.
            var p = s[(s.Length - 2 - i * 5) % s.Length];
            // Rotation comes first, so the car turns about its own origin before it is moved. Even
            // and odd cars go to opposite sides of the line, 2.75 from it.
            var world = Matrix4x4.CreateFromQuaternion(Rotations.LookRotation(p.Direction)) * Matrix4x4.CreateTranslation(p.Point + VectorMath.RightOf(p.Direction).Normalized() * (i % 2 == 0 ? -2.75f : 2.75f));
            var (body, glass) = g.Body.Build(28);
            rast.Add(body, world, Color.FromHex(g.Def.bodyColor) ?? Color.Red);
            rast.Add(glass, world, new Color(0.08f, 0.1f, 0.13f));
        }
        // With 200 samples the eye is beside sample 178 and looks at 193, among the cars. The
        // layout needs at least 22 samples, since a negative index stays negative under %.
        var back = s[(s.Length - 22) % s.Length];
        var eye = back.Point + new Vector3(0, 3.2f, 0) + VectorMath.RightOf(back.Direction).Normalized() * 5.5f;
        var look = Rotations.LookRotation(Vector3.Normalize(s[s.Length - 7].Point + new Vector3(0, 0.6f, 0) - eye));
        // Number 1 is kept for map 0's second picture, so maps 0, 1, 2 take 0, 2, 3 here.
        files.AddPng(ContentPaths.LoadingBackground(map.index == 0 ? 0 : map.index + 1), rast.Render(960, 540, eye, look, 55f));
        var centre = gen.Layouts[0].Data.center;
        // The larger horizontal extent sets the camera's distance: with 300 by 200 the eye is 270
        // back on x and z and 225 up.
        float span = MathF.Max(gen.Layouts[0].Data.extents.X, gen.Layouts[0].Data.extents.Z);
        var high = centre + new Vector3(-span * 0.9f, span * 0.75f, -span * 0.9f);
        files.AddPng(ContentPaths.SceneIcon(map.index), rast.Render(768, 432, high, Rotations.LookRotation(Vector3.Normalize(centre - high)), 50f).Downsample(2));
        if (map.index == 0)
        {
            // With 200 samples this is sample 66 and the view goes to 106. The target index does
            // not wrap, so map 0's first layout needs at least 61 samples.
            var mid = s[s.Length / 3];
            var eye2 = mid.Point + VectorMath.RightOf(mid.Direction).Normalized() * 40f + new Vector3(0, 14f, 0);
            files.AddPng(ContentPaths.LoadingBackground(1), rast.Render(960, 540, eye2, Rotations.LookRotation(Vector3.Normalize(s[s.Length / 3 + 40].Point - eye2)), 60f));
        }
    }

    /// <summary>
    /// Builds the catalog from the definitions and from finished files, so it can run only after
    /// all jobs have succeeded.
    /// </summary>
    static ContentIndex Index(ContentDefinitions defs, ContentFiles files)
    {
        var maps = new List<MapEntry>();
        foreach (var m in defs.Maps)
        {
            var tracks = new List<TrackEntry>();
            for (int k = 0; k < m.layouts.Length; k++)
            {
                // Length, turns and elevation change come from the generated layout, not from the
                // definition; AddJson appended the ".json", so it is added to the key here.
                var data = EngineJson.Read<TrackLayoutData>(System.Text.Encoding.UTF8.GetString(files.All[ContentPaths.TrackLayout(m.index, k) + ".json"]), "layout")!;
                tracks.Add(new TrackEntry
                {
                    index = k, name = m.layouts[k].name, type = m.layouts[k].type,
                    template = ContentPaths.Track(m.index, k), layout = ContentPaths.TrackLayout(m.index, k),
                    parts = ContentPaths.TrackParts(m.index, k), icon = ContentPaths.TrackIcon(m.index, k),
                    length = data.trackLength, turns = data.trackTurns, elevationChange = data.trackElevationChange,
                });
            }
            int i = m.index;
            maps.Add(new MapEntry
            {
                index = i, sceneName = m.sceneName, displayName = m.displayName, scene = ContentPaths.Scene(i), icon = ContentPaths.SceneIcon(i),
                freedrive = ContentPaths.Freedrive(i), environment = ContentPaths.Environment(i), parts = ContentPaths.SceneParts(i), tracks = tracks.ToArray(),
            });
        }
        var cars = defs.Cars.Select(c =>
        {
            // Sizes and wheel positions are taken from the generator, as in Car, while id, names
            // and class come straight from the definition.
            var g = new CarPartsGenerator(c);
            var d = g.Def;
            return new CarEntry
            {
                id = c.id, name = c.name, brand = c.brand, carClass = c.carClass, carType = c.carType,
                model = ContentPaths.CarModel(c.id), baseTexture = ContentPaths.CarBaseTexture(c.id), data = ContentPaths.CarData(c.id),
                paintjobs = Enumerable.Range(0, OwnPaintjobs).Select(p => ContentPaths.CarPaintjob(c.id, p)).ToArray(),
                paintjobIcons = Enumerable.Range(0, OwnPaintjobs).Select(p => ContentPaths.CarPaintjobIcon(c.id, p)).ToArray(),
                wheelRadius = d.wheelRadius, wheelWidth = d.wheelWidth, wheelbase = d.wheelbase, trackWidth = d.trackWidth,
                length = d.length, width = d.width, height = d.height, wheelPositions = g.WheelCentres,
            };
        }).ToArray();
        var bundles = Enum.GetValues<BundleKind>().Select(k =>
        {
            // Every BundleKind value needs a generated manifest: a new value without one makes
            // this lookup throw.
            var man = EngineJson.Read<BundleManifest>(System.Text.Encoding.UTF8.GetString(files.All[ContentPaths.BundleManifest(BundleGenerator.BundleName(k)) + ".json"]), "manifest")!;
            return new BundleEntry { type = k, bundleName = man.bundleName, folder = ContentPaths.Bundle(man.bundleName), assetCount = man.assetCount, identifiers = man.assetIdentifiers };
        }).ToArray();
        // The background paths are sorted because the dictionary has no fixed order, and lose
        // their last four characters, the ".png" that AddPng appended.
        return new ContentIndex
        {
            cars = cars, maps = maps.ToArray(), bundles = bundles,
            loadingBackgrounds = files.All.Keys.Where(k => k.StartsWith(ContentPaths.LoadingBackgrounds, StringComparison.Ordinal)).Select(k => k[..^4]).OrderBy(k => k, StringComparer.Ordinal).ToArray(),
            templates = [ContentPaths.DriverModel, ContentPaths.WheelModel, .. TrackTemplates.All],
            textures = [.. new[] { "CarLights", "CarLightsEmission", "Kerb", "FinishLine", "BannerFinish", "BannerCheckpoint" }.Select(ContentPaths.Texture)],
        };
    }
}

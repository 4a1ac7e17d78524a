/*
 * Checks the generated content against what the game asks of it, mostly by reading it back through
 * the game's own loaders. A typical test opens a TestHost, registers the content scenes with its
 * runtime and then loads from Resources. The index read from the content folder drives the catalog
 * checks, while car and layout ids feed the theories. Templates are mostly inspected as they are;
 * the tests that cast rays or move parts make instances first. Track geometry is sampled from
 * splines rebuilt from the layout data.
 */
using Apexline.Content;
using Apexline.Content.Bundles;
using Apexline.Content.Cars;
using Apexline.Content.Geometry;
using Apexline.Content.Tracks;
using Apexline.Game.Race;

namespace Apexline.Tests.Content;

/// <summary>
/// The content check: every catalog entry's model, texture, layout and icon exists and loads;
/// every model has the parts and anchors the game uses; every track is closed, does not run over
/// itself, keeps its width, and its grid lies on the road behind the start.
/// </summary>
public class ContentCheckTests
{
    /// <summary>
    /// Parses index.json anew on each call and needs ContentLibrary.Folder to be set, which is why
    /// the tests register the content first.
    /// </summary>
    static ContentIndex Index() => EngineJson.Read<ContentIndex>(File.ReadAllText(Path.Combine(ContentLibrary.Folder!, "index.json")), "index")!;

    [Fact]
    public void TheCatalogsHaveWhatTheGameNeeds()
    {
        using var t = new TestHost();
        var defs = ContentScenes.Register(t.Runtime);
        var index = Index();
        Assert.True(index.cars.Length >= 8);
        Assert.True(index.cars.Select(c => c.carClass).Distinct().Count() >= 4);
        Assert.True(index.cars.Select(c => c.carType).Distinct().Count() >= 6);
        Assert.Equal(index.cars.Length, index.cars.Select(c => c.brand + " " + c.name).Distinct().Count());
        Assert.True(index.maps.Length >= 3);
        Assert.All(index.maps, m => Assert.True(m.tracks.Length >= 2, m.displayName));
        // The first layout of each of the first two maps has to be a circuit; later layouts and
        // maps are free.
        Assert.Equal(TrackType.Circuit, index.maps[0].tracks[0].type);
        Assert.Equal(TrackType.Circuit, index.maps[1].tracks[0].type);
        Assert.Contains(index.maps[0].tracks, k => k.type == TrackType.Drag);
        Assert.Contains(index.maps.SelectMany(m => m.tracks), k => k.elevationChange >= 10f);
        Assert.Equal(index.maps.Length, index.maps.Select(m => m.sceneName).Distinct().Count());
        // Single throws when a kind has no bundle or more than one, so a missing bundle fails here
        // and doesn't count as zero.
        int Count(BundleKind k) => index.bundles.Single(b => b.type == k).assetCount;
        Assert.True(Count(BundleKind.Rims) >= 12);
        Assert.True(Count(BundleKind.Tyres) >= 4);
        Assert.True(Count(BundleKind.LicensePlate) >= 4);
        Assert.True(Count(BundleKind.WindshieldDecals) >= 6);
        Assert.True(Count(BundleKind.Decals) >= 40);
        Assert.True(Count(BundleKind.PlayerIcons) >= 16);
        // The shared paint jobs count for each car: with 4 of them a car needs 2 of its own to
        // reach 6.
        Assert.All(index.cars, c => Assert.True(Count(BundleKind.Paintjobs) + c.paintjobs.Length >= 6));
        Assert.True(index.loadingBackgrounds.Length >= 4);
        // Each map looks different: its own sky and ground.
        var envs = defs.Maps.Select(m => m.environment.skyHorizon + m.environment.groundColor).ToArray();
        Assert.Equal(envs.Length, envs.Distinct().Count());
    }

    /// <summary>
    /// Walks the index from cars through maps to bundles and loads each path it names, so a
    /// misspelt path or an unwritten file is caught here and not in a race.
    /// </summary>
    [Fact]
    public void EveryIndexedResourceExistsAndLoads()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var index = Index();
        // A missing texture and one a single pixel wide both fail, and the path is the failure
        // message.
        void Tex(string path) => Assert.True(Resources.Load<Texture>(path) is { Width: > 1 }, path);
        foreach (var c in index.cars)
        {
            // The null-conditional call makes a missing template and a template without a CarModel
            // fail alike.
            Assert.NotNull(Resources.Template(c.model)?.GetComponent<CarModel>());
            Tex(c.baseTexture);
            foreach (var p in c.paintjobs.Concat(c.paintjobIcons)) Tex(p);
            // The records read into the catalogs' own types.
            var data = Resources.Load<Apexline.Game.Core.CarData>(c.data);
            // The index and the game's CarData are separate types for the same car. If the record
            // doesn't load, its side of the comparison is all nulls and the check fails.
            Assert.Equal((c.id, c.brand + " " + c.name, c.carClass), (data?.saveID, data?.carName, data?.carClass));
        }
        foreach (var m in index.maps)
        {
            var scene = Resources.Load<Apexline.Game.Core.DataScene>(m.scene)!;
            Assert.Equal((m.index, m.sceneName, m.displayName), (scene.sceneIndex, scene.sceneName, scene.displayName));
            // Compares the layouts in order as well as in content. The track types are compared as
            // numbers because the two sides may use different enums, so the enums' values have to
            // stay in step.
            Assert.Equal(m.tracks.Select(k => (k.name, (int)k.type, k.length)), scene.tracks.Select(k => (k.displayName, (int)k.trackType, k.trackLength)));
            Tex(m.icon);
            var fd = Resources.Template(m.freedrive);
            // A missing template or Spawner gives null, and null > 0 is false, so either fails as
            // an empty Spawner does.
            Assert.True(fd?.Transform.Find("Spawner")?.ChildCount > 0, m.freedrive);
            Assert.NotNull(Resources.Load<EnvironmentData>(m.environment));
            foreach (var p in Resources.Load<PartList>(m.parts)!.parts) Assert.NotNull(Resources.Load<Mesh>(p.mesh));
            foreach (var k in m.tracks)
            {
                var tpl = Resources.Template(k.template);
                Assert.NotNull(tpl?.GetComponent<TrackLayoutInfo>()?.data);
                Assert.NotNull(tpl!.Transform.Find("Spline")?.SceneObject.GetComponent<SplineTool>());
                Assert.NotNull(tpl.Transform.Find("RacingLine")?.SceneObject.GetComponent<SplineTool>());
                Tex(k.icon);
                foreach (var p in Resources.Load<PartList>(k.parts)!.parts) Assert.NotNull(Resources.Load<Mesh>(p.mesh));
            }
        }
        foreach (var b in index.bundles)
        {
            string dir = Path.Combine(ContentLibrary.Folder!, b.folder);
            var man = EngineJson.Read<BundleManifest>(File.ReadAllText(Path.Combine(dir, "manifest.json")), b.bundleName)!;
            // Each asset is stored once per identifier: 12 assets with 2 identifiers need 24
            // manifest entries.
            Assert.Equal(b.assetCount * b.identifiers.Length, man.assets.Length);
            foreach (var a in man.assets)
            {
                // The second part of the asset's name must be this folder: a name such as
                // "a/_assetbundles/b" passes, "_assetbundles/b" does not.
                Assert.Equal("_assetbundles", a.name.Split('/')[1]);
                string file = Path.Combine(dir, a.file);
                // The files are read straight from disk by their extension: a .png has to decode
                // as an image, and anything else has to be a mesh with at least one triangle.
                if (file.EndsWith(".png", StringComparison.Ordinal)) Assert.NotNull(ImageFiles.Load(file));
                else Assert.True(MeshFile.Load(file)?.TriangleCount > 0, file);
            }
        }
        foreach (var p in index.templates) Assert.NotNull(Resources.Template(p));
        foreach (var p in index.textures.Concat(index.loadingBackgrounds)) Tex(p);
    }

    public static TheoryData<int> CarIds() => new(ContentScenes.CarIds());

    /// <summary>
    /// Reads the template without making an instance, so the positions checked are those of the
    /// model itself, with its ground at height 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarIds))]
    public void EveryModelCarriesItsPartsAndAnchors(int id)
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var m = Resources.Template("Cars/" + id + "/Car")!.GetComponent<CarModel>()!;
        Assert.NotNull(m.prntNormal);
        Assert.NotNull(m.prntTransparent);
        foreach (var r in new[] { m.rendererBody, m.rendererBodyLOD, m.rendererLights, m.rendererTransparent, m.rendererInterior, m.rendererSteeringWheel, m.rendererShadow })
            Assert.True(r?.Mesh?.TriangleCount > 0, r?.SceneObject.Name);
        // Every car has its window renderer; an open-wheeler's has no glass to draw.
        Assert.True(m.rendererWindows?.Mesh?.TriangleCount > 0 || m.carType == CarType.OpenWheel);
        var body = m.rendererBody!;
        // The body needs one second texture coordinate per vertex, and the next line keeps them
        // inside the unit square.
        Assert.Equal(body.Mesh!.Vertices.Length, body.Mesh.UV2.Length);
        Assert.All(body.Mesh.UV2, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
        // Only the presence of the slots is checked, not what they hold.
        foreach (var slot in new[] { "Texture_AO", "Texture_Paint", "Texture_Decal" }) Assert.True(body.Material!.Textures.ContainsKey(slot), slot);
        foreach (var slot in new[] { "Color_Base", "Color_Red", "Color_Green", "Color_Blue" }) Assert.True(body.Material!.Colors.ContainsKey(slot), slot);
        // Lamps sit in the emission atlas's first cell; the effects shift it by a quarter or a half.
        Assert.All(m.rendererLights!.Mesh!.UV, uv => Assert.True(uv.X <= 0.25f && uv.Y <= 0.5f));
        Assert.True(m.colliderMesh?.TriangleCount > 0);
        Assert.NotNull(m.meshCollider);
        Assert.NotNull(m.steeringWheel);
        Assert.NotNull(m.dashboard);
        Assert.NotNull(m.driverIK);
        // The driver's targets must hang below driverIK so that they move together with it.
        Assert.All(new[] { m.steeringWheelLeft, m.steeringWheelRight, m.handShift, m.feet }, p => Assert.True(p != null && p.IsChildOf(m.driverIK!)));
        Assert.NotEmpty(m.headlightsOptionOne);
        Assert.NotEmpty(m.headlightsOptionTwo);
        Assert.NotEmpty(m.exhausts);
        // The order is a rule as well as the names: front before rear and left before right. The
        // axle check below relies on it when it takes index 0 for the front and 2 for the rear.
        Assert.Equal(["WFL", "WFR", "WRL", "WRR"], m.wheels.Select(w => w.anchor!.SceneObject.Name));
        foreach (var w in m.wheels)
        {
            // Left is the negative X side, and the flag has to agree with where the anchor sits.
            Assert.Equal(w.isLeft, w.anchor!.LocalPosition.X < 0f);
            // The anchor is the wheel's centre, so at a height of one radius, to within a
            // millimetre, the tyre just touches the ground.
            Assert.InRange(w.anchor.LocalPosition.Y, w.radius - 1e-3f, w.radius + 1e-3f);
            // The wheel's parts are looked for on the anchor's first child, so nothing else may be
            // put in front of it.
            var parts = w.anchor.GetChild(0).SceneObject.GetComponent<WheelParts>()!;
            Assert.All(new object?[] { parts.tyre, parts.rim, parts.tyreRenderer, parts.brakeDisc, parts.caliper, parts.lod }, Assert.NotNull);
        }
        Assert.True(m.wheels[0].anchor!.LocalPosition.Z > m.wheels[2].anchor!.LocalPosition.Z, "axle 0 is the front axle");
        // The seven camera anchors: inside or around the car's box, the chase targets above the roof.
        var box = new Bounds(m.extentsCenter, m.extents * 2f + new Vector3(0.6f, 2.5f, 0.6f));
        // The extents are half sizes, so the box is the car's full size plus 0.3 m at each side
        // and end and 1.25 m above and below. Half sizes of 0.9, 0.65 and 2.2 give a box of 2.4 by
        // 3.8 by 5.0 m.
        foreach (var c in new[] { m.camFirstPerson, m.camFirstPersonHigh, m.camThirdPerson, m.camThirdPersonFar, m.camHood, m.camFrontBumper, m.camBetweenFrontWheels })
            Assert.True(box.Contains(c), $"camera anchor {c} outside {box.Min}..{box.Max}");
        // Twice the half height is the car's full height, and the far chase target has to be above
        // the near one.
        Assert.True(m.camThirdPerson.Y > m.extents.Y * 2f && m.camThirdPersonFar.Y > m.camThirdPerson.Y);
        Assert.True(m.camFrontBumper.Z > m.camHood.Z && m.camBetweenFrontWheels.Z == m.wheels[0].anchor!.LocalPosition.Z);
    }

    [Fact]
    public void TheDriverFigureHasTheBonesItsAnimationMoves()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var f = Resources.Template(CarTemplates.DriverModelPath)!.GetComponent<DriverFigure>()!;
        Assert.All(f.Bones, Assert.NotNull);
        Assert.NotNull(f.helmet);
        // One limb is followed on each side: turning a hip, upper arm or upper leg has to carry
        // the head, hand or foot with it.
        Assert.True(f.head!.IsChildOf(f.hips!) && f.leftHand!.IsChildOf(f.leftUpperArm!) && f.rightFoot!.IsChildOf(f.rightUpperLeg!));
        // Seated: the hands reach forward, the feet rest ahead of the hips and below them.
        Assert.True(f.leftHand!.Position.Z > 0.3f && f.rightFoot!.Position.Z > 0.4f && f.rightFoot.Position.Y < f.hips!.Position.Y, "seated pose");
    }

    public static TheoryData<int, int> LayoutIds()
    {
        var d = new TheoryData<int, int>();
        foreach (var (m, k) in ContentScenes.Layouts()) d.Add(m, k);
        return d;
    }

    /// <summary>
    /// Measures one layout on a spline rebuilt from its data: first the rules for all tracks, then
    /// those for circuits or for the drag strip.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutIds))]
    public void EveryTrackIsClosedKeepsItsWidthAndHasAStraightBeforeItsStart(int map, int track)
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var tpl = Resources.Template("Tracks/" + map + "/Track" + track)!;
        var data = tpl.GetComponent<TrackLayoutInfo>()!.data!;
        var spline = SplineBuilder.Build(data.spline, null, "check");
        Assert.Equal(CubicBezierPath.Type.Closed, spline.Type);
        // The samples are 2 m apart, so an index times 2 is about the distance along the track in
        // metres; the checks below convert between the two this way.
        var s = new SplineCentreLine(spline).Sample(2f);
        float length = spline.mLength;
        // Width: kept along the whole line, and wide enough for two grid columns.
        Assert.All(s, p => Assert.Equal(data.spline.width, p.Width, 3));
        Assert.True(data.spline.width >= 4.5f);
        // No part of the road runs over another part: samples far apart along the track are far apart in space.
        for (int i = 0; i < s.Length; i += 2)
            for (int j = i + 1; j < s.Length; j++)
            {
                // The shorter way round the loop: of 1000 samples, numbers 10 and 990 are 20 steps
                // apart and not 980, which makes 40 m.
                float along = MathF.Min(j - i, s.Length - (j - i)) * 2f;
                // Points this near along the track are close in space on any bend and prove
                // nothing.
                if (along < 80f) continue;
                // Measured in plan, without height, so a road that crosses another on a bridge
                // fails too.
                float d = Vector2.Distance(new(s[i].Point.X, s[i].Point.Z), new(s[j].Point.X, s[j].Point.Z));
                Assert.True(d > s[i].Width + s[j].Width + 4f, $"{data.displayName}: {s[i].Distance} m and {s[j].Distance} m are {d:0.0} m apart");
            }
        // The grid (laid out by the track's set-up, checked with the set-up below) needs a straight before the start.
        int slots = data.maxGridPositions > 0 ? data.maxGridPositions : 30;
        // The length the grid takes up for these slots; a layout that sets no maximum is measured
        // with 30.
        float needed = data.grid.LengthFor(slots);
        var atStart = s[0].Direction;
        // The sample that far back from the end of the loop, which is the start again. On a track
        // of 2000 m with a grid of 200 m it is number 1800 / 2 = 900; a shorter grid still asks
        // for 135 m.
        var before = s[(int)((length - MathF.Max(needed, 135f)) / 2f)].Direction;
        // A dot product of 0.999 allows the two directions to differ by about 2.5 degrees.
        Assert.True(Vector3.Dot(atStart, before) > 0.999f, $"{data.displayName}: not straight for {MathF.Max(needed, 135f)} m before the start");
        if (data.trackType == TrackType.Circuit)
        {
            Assert.True(data.checkpointPositions.Length >= 2);
            // Each checkpoint has to be within one track width of the nearest sample, or it would
            // lie off the road.
            Assert.All(data.checkpointPositions, c => Assert.True(s.Min(p => Vector3.Distance(p.Point, c)) < data.spline.width));
            var racing = SplineBuilder.Build(data.racingLine, null, "racing");
            Assert.All(new SplineCentreLine(racing).Sample(4f), r => Assert.True(s.Min(p => Vector3.Distance(p.Point, r.Point)) <= data.spline.width));
        }
        else
        {
            // The strip is the first segment, straight, with the finish a quarter mile from the start.
            Assert.True(data.spline.knots[0].linear);
            // The finish offset is a share of the loop counted back from its end, hence 1 minus
            // it; half a metre of error is allowed.
            Assert.Equal(402.336f, spline.GetDistance(1f - data.finishOffset), 0.5f);
            // Away from the strip the loop stays far from it, so closest-point searches never snap across.
            float stripEnd = spline.mLengthList[0];
            // The loop joins the strip at both ends and must be near it there, so 250 m on each
            // side are left out. Beyond them each point keeps more than 100 m from the strip.
            foreach (var p in s.Where(p => p.Distance > stripEnd + 250f && p.Distance < length - 250f))
                Assert.True(s.Where(q => q.Distance <= stripEnd).Min(q => Vector3.Distance(p.Point, q.Point)) > 100f, $"{p.Distance} m is near the strip");
        }
    }

    [Fact]
    public void TrackScenesFollowTheMenuScenesAndBuildTheirWorld()
    {
        using var t = new TestHost();
        // Registered before the content so that these three take indices 0 to 2 and the track
        // scenes start at 3.
        foreach (var name in new[] { "Start", "MainMenu", "MenuLiveryEditor" }) t.Runtime.Scenes.Register(new SceneDefinition(name, _ => { }));
        var defs = ContentScenes.Register(t.Runtime);
        foreach (var m in defs.Maps) Assert.True(t.Runtime.Scenes.IndexOf(m.sceneName) >= 3);
        var op = t.Runtime.Scenes.LoadAsync(defs.Maps[1].sceneName);
        // Loading goes on only while frames run, so the host steps up to 200 of them until it is
        // done.
        Assert.True(t.RunUntil(() => op.IsDone, 200));
        Assert.NotNull(SceneObject.Find("Environment")?.GetComponent<SceneEnvironment>()?.data);
        var world = SceneObject.Find("World")!;
        // The set of surfaces in the world is used again for the ground types further down.
        var surfaces = world.GetComponentsInChildren<SurfaceTag>().Select(s => s.surface).ToHashSet();
        Assert.Superset(new HashSet<string> { "asphalt", "grass" }, surfaces);
        var tpl = SceneObject.Instantiate(Resources.Template("Tracks/1/Track0")!);
        Assert.Superset(new HashSet<string> { "kerb", "wall" }, tpl.GetComponentsInChildren<SurfaceTag>().Select(s => s.surface).ToHashSet());
        t.RunFrames(2);
        // The wheels find asphalt under the grid; the checkpoints find walls to either side within reach.
        var data = tpl.GetComponent<TrackLayoutInfo>()!.data!;
        var spline = tpl.Transform.Find("Spline")!.SceneObject.GetComponent<SplineTool>()!;
        spline.Setup();
        // 50 m behind the start, on the straight where the grid stands. The ray starts 3 m above
        // the line and so reaches 7 m below it.
        var slot = spline.getPoint(0f) - spline.getTangent(0f).Normalized() * 50f;
        Assert.True(Physics.RayCast(slot + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("asphalt", hit.Material?.Name);
        // Every driveable surface of the tracks has its ground type (a name that differs falls back to the default grip).
        Apexline.Game.Core.GameSettings.Load();
        var settings = Apexline.Game.Core.GameSettings.I!;
        // Kerb and sand are added by hand, as the world's own set need not hold them. An unknown
        // name returns the default object itself, so comparing references tells a missing entry
        // from one with equal values.
        foreach (var surface in surfaces.Concat(["kerb", "sand"]).Where(x => x is not ("wall" or "")))
            Assert.NotSame(settings.groundTypeDefault, settings.GetGroundType(surface));
        Assert.Equal(1f, settings.GetGroundType(hit.Material).friction);
        var p0 = spline.getPoint(2f) + Vector3.UnitY * 3f;
        var right = VectorMath.RightOf(spline.getTangent(2f).Normalized());
        foreach (var dir in new[] { right, -right })
        {
            Assert.True(Physics.RayCast(p0, dir, out var wall, data.spline.width + 50f), "a wall beside the road");
            Assert.Equal("wall", wall.Material?.Name);
            // A wall nearer than half the track width would stand on the road.
            Assert.True(wall.Distance > data.spline.width * 0.5f);
        }
    }

    [Fact]
    public void AnArchsBridgeSpansItsPillarsAtTheSetUpsScale()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        var arch = SceneObject.Instantiate(Resources.Template(TrackTemplates.Checkpoint)!).GetComponent<ArchParts>()!;
        // Pillars 41.3 m apart across a track heading +z: the set-up's bridge scale is (41.3 - 1.3) / 40 = 1.
        arch.pillarLeft!.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        arch.pillarRight!.Transform.SetPositionAndRotation(new Vector3(41.3f, 0, 0), Quaternion.Identity);
        arch.bridge!.Transform.LocalScale = new Vector3(1, 1, (41.3f - 1.3f) / 40f);
        // The bridge's far end lies at 40 on its own Z axis, so the transformed point shows where
        // the scale puts it.
        var far = arch.bridge.Transform.TransformPoint(new Vector3(0, 0, 40f));
        // Half of the 1.3 m allowance falls to each pillar: the end belongs at 41.3 - 0.65 =
        // 40.65.
        Assert.Equal(41.3f - 0.65f, far.X, 3);
        Assert.All(TrackTemplates.All, p => Assert.NotNull(Resources.Template(p)));
        Assert.True(Resources.Template(TrackTemplates.TriggerFinish)!.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void TheCommittedIndexIsTheGeneratedOne()
    {
        using var t = new TestHost();
        ContentScenes.Register(t.Runtime);
        string committed = File.ReadAllText(Path.Combine(ContentLibrary.DefinitionsFolder, "index.json"));
        string generated = File.ReadAllText(Path.Combine(ContentLibrary.Folder!, "index.json"));
        // Compares the whole text, so a change in number format or line endings fails it as well
        // as a changed entry.
        Assert.True(committed == generated, "assets/content/index.json is out of date: copy it from " + ContentLibrary.Folder);
    }
}

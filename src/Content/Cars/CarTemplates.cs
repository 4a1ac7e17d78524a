/*
 * Assembles the object trees that serve as templates for a car, the shared wheel and the driver,
 * and fills the component on each root (CarModel, WheelParts, DriverFigure) with references to the
 * parts. Meshes are loaded by path through M, while positions and sizes come from
 * CarPartsGenerator and its definition. Car ends each wheel anchor with a call to AttachWheel,
 * which looks the wheel up by path, so the tree made by Wheel has to be available there first or
 * the anchors stay empty. The class holds no state of its own between calls.
 */
using Apexline.Content.Bundles;

namespace Apexline.Content.Cars;

/// <summary>
/// Builds the templates of the generated cars, the shared wheel model and the driver figure from
/// the content files (meshes and textures loaded by resource path).
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// AttachWheel looks the wheel template up under this path, so the result of Wheel must be
    /// reachable by the same one.
    /// </summary>
    public const string WheelModelPath = ContentPaths.WheelModel;
    public const string DriverModelPath = ContentPaths.DriverModel;

    /// <summary>
    /// A missing mesh stops the build with its path in the message. Textures don't go through here:
    /// their load results are handed to the materials unchecked.
    /// </summary>
    static Mesh M(string path) => Resources.Load<Mesh>(path) ?? throw new InvalidOperationException("Missing mesh " + path);

    /// <summary>
    /// Hangs a mesh on a new child that keeps the default local pose, so the mesh must be modelled
    /// in the parent's space. Several materials go to the sub-meshes in order.
    /// </summary>
    static MeshRenderer Renderer(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    static Transform Empty(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    /// <summary>The model template "Cars/N/Car" of car N.</summary>
    public static SceneObject Car(CarDefinition definition)
    {
        var g = new CarPartsGenerator(definition);
        // Measurements are read from the generator's definition, not from the argument, so that
        // they agree with the geometry the generator works out.
        var d = g.Def;
        int id = d.id;
        var root = SceneObject.CreateTemplate("Car" + d.id + "_" + d.name);
        var model = root.AddComponent<CarModel>();
        model.carId = d.id;
        model.carName = d.brand + " " + d.name;
        model.brand = d.brand;
        model.carType = d.carType;
        model.carClass = d.carClass;
        var body = g.Body;
        // Half sizes: a car 1.8 wide gets 0.9 here. The centre is raised by half the height so the
        // box stands on Y = 0, and on Z it lies midway between nose and tail, which need not be
        // the model's origin.
        model.extents = new Vector3(d.width * 0.5f, d.height * 0.5f, d.length * 0.5f);
        model.extentsCenter = new Vector3(0, d.height * 0.5f, (body.ZFront + body.ZRear) * 0.5f);

        // A colour that doesn't parse falls back to a fixed one: red for the paint, white for a
        // layer, black for the trim.
        var paint = Color.FromHex(d.bodyColor) ?? Color.Red;
        var layers = d.paintColors.Select(h => Color.FromHex(h) ?? Color.White).ToArray();
        var baseTex = Resources.Load<Texture>(ContentPaths.CarBaseTexture(id));
        // One material object serves the body, the painted part of the second headlights and the
        // LOD, so these three start with the same look.
        var bodyMat = ContentMaterials.CarBody(paint, baseTex, Resources.Load<Texture>(ContentPaths.BundleAsset(BundleGenerator.BundleName(BundleKind.Paintjobs), 0)), layers);
        var trim = ContentMaterials.Lit("Trim", Color.FromHex(d.trimColor) ?? Color.Black, 0.4f);
        var interior = ContentMaterials.Lit("Interior", new Color(0.16f, 0.16f, 0.17f), 0.2f);
        var lamps = ContentMaterials.Lamps();

        var normal = new SceneObject("Normal", root.Transform);
        model.prntNormal = normal;
        model.rendererBody = Renderer(normal, "Body", M(ContentPaths.CarMesh(id, "Body")), bodyMat);
        model.rendererWindows = Renderer(normal, "Windows", M(ContentPaths.CarMesh(id, "Windows")), ContentMaterials.Glass());
        model.rendererLights = Renderer(normal, "Lights", M(ContentPaths.CarMesh(id, "Lights")), lamps);
        Renderer(normal, "Details", M(ContentPaths.CarMesh(id, "Details")), trim);
        model.rendererInterior = Renderer(normal, "Interior", M(ContentPaths.CarMesh(id, "Interior")), interior);
        model.rendererShadow = Renderer(normal, "Shadow", M(ContentPaths.CarMesh(id, "Shadow")), ContentMaterials.UnlitTransparent("Shadow", new Color(0, 0, 0, 0.6f), Resources.Load<Texture>(ContentPaths.Texture("CarShadow"))));
        // Only the big shapes cast shadows: the lamps, cabin, trim and wheel insides would only add draws to the shadow pass.
        foreach (var r in new[] { model.rendererShadow, model.rendererLights, model.rendererInterior, model.rendererWindows }) r.CastShadows = false;

        // The steering wheel turns about its own column; it faces the driver.
        var sw = new SceneObject("SteeringWheel", normal.Transform);
        // The tilt sits on this pivot and the mesh on a child, so code that steers must turn the
        // pivot about its own tilted axis and keep the -22 degrees.
        sw.Transform.SetLocalPositionAndRotation(g.SteeringWheelPos, Rotations.Euler(-22f, 0, 0));
        model.steeringWheel = sw.Transform;
        model.rendererSteeringWheel = Renderer(sw, "SteeringWheelMesh", M(ContentPaths.CarMesh(id, "SteeringWheel")), interior);
        model.rendererSteeringWheel.CastShadows = false;
        // Only the position is taken. The tilt from the same Placement call goes into the
        // DashboardRecord, so this anchor stays upright.
        model.dashboard = Empty(normal, "Dashboard", DashboardGenerator.Placement(g).Position);

        // Second headlight variant, hidden until chosen.
        var hl = new SceneObject("Headlights2", normal.Transform);
        hl.SetActive(false);
        var hlPaint = Renderer(hl, "HLPaint", M(ContentPaths.CarMesh(id, "HLPaint")), bodyMat);
        var hlLights = Renderer(hl, "HLLights", M(ContentPaths.CarMesh(id, "HLLights")), lamps);
        // Option one points at the lamps already under Normal, while option two has its own lamps
        // and a painted part under Headlights2. The mat tag records which kind of material each
        // part carries.
        model.headlightsOptionOne = [new HeadlightPart { mat = HeadlightMaterial.Lights, mr = model.rendererLights }];
        model.headlightsOptionTwo = [new HeadlightPart { mat = HeadlightMaterial.Paint, mr = hlPaint }, new HeadlightPart { mat = HeadlightMaterial.Lights, mr = hlLights }];
        model.popupLights = d.popupLights;

        var transparent = new SceneObject("Transparent", root.Transform);
        transparent.SetActive(false);
        model.prntTransparent = transparent;
        // Uses the body mesh again with the paint at half opacity. Its parent starts inactive, so
        // it isn't drawn on top of the normal body.
        model.rendererTransparent = Renderer(transparent, "BodyTransparent", M(ContentPaths.CarMesh(id, "Body")), ContentMaterials.Transparent("CarBodyTransparent", paint.WithAlpha(0.5f)));

        // Hangs from the root and not from Normal, so hiding Normal leaves the LOD's own active
        // flag in charge of it.
        var lod = Renderer(root, "LOD", M(ContentPaths.CarMesh(id, "LOD")), bodyMat);
        lod.SceneObject.SetActive(false);
        model.rendererBodyLOD = lod;

        var collider = new SceneObject("Collider", root.Transform);
        model.meshCollider = collider.Transform;
        model.colliderMesh = M(ContentPaths.CarMesh(id, "Collider"));
        collider.AddComponent<ConvexCollider>().Mesh = model.colliderMesh;

        // Wheels: anchors with the shared wheel model, placed as the customisation places it.
        var wheels = new SceneObject("Wheels", root.Transform);
        // The order is a rule: front before rear, left before right. The wheel centres must come
        // in the same order, because axle and side are worked out from the index.
        string[] names = ["WFL", "WFR", "WRL", "WRR"];
        var centres = g.WheelCentres;
        var anchors = new WheelAnchor[4];
        for (int i = 0; i < 4; i++)
        {
            var a = Empty(wheels, names[i], centres[i]);
            // For i = 2 (WRL), 2 / 2 gives axle 1 and 2 % 2 == 0 gives left; i = 3 gives axle 1,
            // right.
            anchors[i] = new WheelAnchor { anchor = a, axle = i / 2, isLeft = i % 2 == 0, radius = d.wheelRadius, width = d.wheelWidth };
            AttachWheel(a, d.wheelRadius, d.wheelWidth, i % 2 == 0);
        }
        model.wheels = anchors;

        // The driver's seat and the points the driver's hands and feet go to (local to the seat).
        var seat = new SceneObject("DriverIK", root.Transform);
        seat.Transform.LocalPosition = g.Seat;
        model.driverIK = seat.Transform;
        model.driverPos = Vector3.Zero;
        // Moves the steering wheel from model space into seat space. Plain subtraction is enough
        // only while the seat has no rotation or scale.
        var wheelLocal = g.SteeringWheelPos - g.Seat;
        // Half the distance between the hands: 0.26 m apart in an open-wheeler, 0.36 m in the
        // others.
        float gr = d.carType == CarType.OpenWheel ? 0.13f : 0.18f;
        model.steeringWheelLeft = Empty(seat, "SteeringWheelLeft", wheelLocal + new Vector3(-gr, 0.02f, -0.02f));
        model.steeringWheelRight = Empty(seat, "SteeringWheelRight", wheelLocal + new Vector3(gr, 0.02f, -0.02f));
        model.handShift = Empty(seat, "HandShift", new Vector3(0.36f, 0.3f, 0.4f));
        model.feet = Empty(seat, "Feet", new Vector3(0, 0.02f, 0.95f));
        model.posGas = new Vector3(0.12f, 0, 0);
        model.posBrake = new Vector3(0, 0, 0);
        model.posClutch = new Vector3(-0.14f, 0, 0);
        model.headTarget = wheelLocal + new Vector3(0, 0.35f, 0.2f);

        // The half turn about Y points each exhaust backwards, as the car faces +Z.
        model.exhausts = g.ExhaustPositions().Select(p => new ExhaustAnchor { pos = p, rot = new Vector3(0, 180f, 0) }).ToArray();

        // Camera anchors: cockpit at the driver's eyes, chase targets over the roof, hood, bumper, between the front wheels.
        var head = g.Head;
        model.camFirstPerson = g.Eye;
        model.camFirstPersonHigh = head + new Vector3(0, 0.25f, -0.3f);
        model.camThirdPerson = new Vector3(0, d.height + 0.35f, 0);
        model.camThirdPersonFar = new Vector3(0, d.height + 0.9f, 0);
        // A fraction of the body's length, just ahead of the cabin and capped short of the nose: a
        // cabinEnd of 0.70 gives 0.74, while 0.96 would give 1.00 and is held at 0.98.
        float hoodF = MathF.Min(0.98f, d.cabinEnd + 0.04f);
        model.camHood = new Vector3(0, body.Top(hoodF) + 0.18f, body.ZAt(hoodF));
        // Never lower than 0.35: an underside at 0.15 would give 0.30 and is raised, one at 0.25
        // gives 0.40.
        model.camFrontBumper = new Vector3(0, MathF.Max(0.35f, body.Bottom(0.99f) + 0.15f), body.ZFront + 0.05f);
        model.camBetweenFrontWheels = new Vector3(0, 0.32f, g.FrontAxle);

        // Where the livery generator puts the plate and the race numbers on the decal texture.
        model.plateRect = new Vector4(0.19f, 0.965f, 0.12f, 0.008f);
        model.digitsRectRight = new Vector4(0.42f, 0.16f, 0.16f, 0.16f);
        model.digitsRectLeft = new Vector4(0.42f, 0.56f, 0.16f, 0.16f);
        return root;
    }

    /// <summary>Puts a copy of the wheel model under an anchor as the customisation does: scaled (4 w, 2 r, 2 r), right wheels turned round.</summary>
    public static SceneObject? AttachWheel(Transform anchor, float radius, float width, bool left)
    {
        var template = Resources.Template(WheelModelPath);
        // Without a wheel template the anchor is left empty and the caller gets null; Car ignores
        // the result and carries on.
        if (template == null) return null;
        var w = SceneObject.Instantiate(template, anchor);
        w.Name = "WheelModel";
        // A half turn keeps the scale positive; mirroring with a negative X scale would flip the
        // winding of the faces.
        w.Transform.SetLocalPositionAndRotation(Vector3.Zero, left ? Quaternion.Identity : Rotations.Euler(0, 180f, 0));
        // The unit wheel is 0.25 wide with radius 0.5, so a width of 0.2 gives 0.8 × 0.25 = 0.2
        // and a radius of 0.32 gives 0.64 × 0.5 = 0.32. Y and Z must stay equal or the wheel is no
        // longer round.
        w.Transform.LocalScale = new Vector3(4f * width, 2f * radius, 2f * radius);
        return w;
    }

    /// <summary>The shared wheel model: tyre, rim and brake disc on the spinning transform, the caliper beside them.</summary>
    public static SceneObject Wheel()
    {
        var root = SceneObject.CreateTemplate("WheelModel");
        var parts = root.AddComponent<WheelParts>();
        var tyre = new SceneObject("Tyre", root.Transform);
        parts.tyre = tyre.Transform;
        string tyres = BundleGenerator.BundleName(BundleKind.Tyres);
        var tyreMat = ContentMaterials.Lit("Tyre", new Color(0.1f, 0.1f, 0.11f), 0.15f, 0f, Resources.Load<Texture>(ContentPaths.BundleAsset(tyres, 0)));
        tyreMat.SetTexture("_BumpMap", Resources.Load<Texture>(ContentPaths.BundleAsset(tyres, 0, "_Normal")));
        tyreMat.SetTexture("_SpecGlossMap", Resources.Load<Texture>(ContentPaths.BundleAsset(tyres, 0, "_Spec")));
        var rimMat = ContentMaterials.Lit("Rim", new Color(0.78f, 0.79f, 0.82f), 0.8f, 0.9f);
        parts.tyreRenderer = Renderer(tyre, "TyreMesh", M(ContentPaths.TyreMesh(1)), tyreMat);
        parts.rim = Renderer(tyre, "Rim", M(ContentPaths.BundleAsset(BundleGenerator.BundleName(BundleKind.Rims), 0)), rimMat);
        var disc = ContentMaterials.Lit("BrakeDisc", new Color(0.45f, 0.45f, 0.47f), 0.5f, 0.8f);
        // Black emission adds no light, so the disc starts without a glow.
        disc.SetColor("_EmissionColor", Color.Black);
        parts.brakeDisc = Renderer(tyre, "BrakeDisc", M(ContentPaths.Mesh("BrakeDisc")), disc);
        parts.caliper = Renderer(root, "Caliper", M(ContentPaths.Mesh("Caliper")), ContentMaterials.Lit("Brake", new Color(0.75f, 0.1f, 0.08f), 0.5f));
        // The material order follows the mesh's sub-meshes, tyre then rim; swapping them would put
        // the rim's metal on the tread.
        parts.lod = Renderer(root, "LOD", M(ContentPaths.Mesh("WheelLOD")), tyreMat, rimMat);
        foreach (var r in new[] { parts.tyreRenderer, parts.rim, parts.brakeDisc, parts.caliper, parts.lod }) r.CastShadows = false;
        // Occupies the same space as the detailed parts, so it starts hidden.
        parts.lod.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>The driver figure "Prefabs/Other/DriverModel": hips at the seat, sitting, hands forward to the wheel.</summary>
    public static SceneObject Driver()
    {
        var root = SceneObject.CreateTemplate("DriverModel");
        var f = root.AddComponent<DriverFigure>();
        var suit = ContentMaterials.Lit("Suit", new Color(0.12f, 0.2f, 0.55f), 0.3f);
        var gloves = ContentMaterials.Lit("Gloves", new Color(0.1f, 0.1f, 0.1f), 0.2f);
        var helmetMat = ContentMaterials.Lit("Helmet", new Color(0.95f, 0.95f, 0.95f), 0.85f, 0.1f);
        Transform Bone(Transform parent, string name, Vector3 local, Vector3 dir, string? mesh, Material mat)
        {
            var o = new SceneObject(name, parent);
            // Every bone's mesh hangs along its -Y axis; turn it to point along dir (in the figure's space).
            o.Transform.LocalPosition = local;
            // The direction may have any length but zero, which can't be normalised.
            o.Transform.Rotation = Rotations.FromToRotation(-Vector3.UnitY, Vector3.Normalize(dir));
            if (mesh != null)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = M(ContentPaths.DriverMesh(mesh));
                r.Material = mat;
                r.CastShadows = false; // limbs inside the cabin: the car's shadow covers them
            }
            return o.Transform;
        }
        // Keeps the parent's orientation. With no mesh the object is a bare joint and the material
        // is ignored.
        Transform Upright(Transform parent, string name, Vector3 local, string? mesh, Material mat)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = local;
            if (mesh != null)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = M(ContentPaths.DriverMesh(mesh));
                r.Material = mat;
            }
            return o.Transform;
        }
        // The joints up to the head are unturned, so their offsets simply add up: 0.08 + 0.12 +
        // 0.26 + 0.25 + 0.07 puts the head 0.78 above the figure's origin.
        f.hips = Upright(root.Transform, "Hips", new(0, 0.08f, 0), "Torso", suit);
        f.spine = Upright(f.hips, "Spine", new(0, 0.12f, 0), null, suit);
        f.chest = Upright(f.spine, "Chest", new(0, 0.26f, 0), null, suit);
        f.neck = Upright(f.chest, "Neck", new(0, 0.25f, -0.04f), null, suit);
        f.head = Upright(f.neck, "Head", new(0, 0.07f, 0), "Head", suit);
        var helmet = new SceneObject("Helmet", f.head);
        f.helmet = helmet.AddComponent<MeshRenderer>();
        f.helmet.Mesh = M(ContentPaths.DriverMesh("Helmet"));
        f.helmet.Material = helmetMat;
        // The sign mirrors the limbs: for the left, s = -1 puts the shoulder at x = -0.22 and
        // leans the arm inwards, to +0.05.
        foreach (float s in new[] { -1f, 1f })
        {
            string side = s < 0 ? "Left" : "Right";
            var upperArm = Bone(f.chest, side + "UpperArm", new(s * 0.22f, 0.2f, 0), new(-s * 0.05f, -0.45f, 0.9f), "UpperArm", suit);
            // The offset is in the upper arm's turned frame, where -Y runs along the limb, so
            // -0.27 lands at the elbow whichever way the arm points. The direction is still given
            // in the figure's space.
            var lowerArm = Bone(upperArm, side + "LowerArm", new(0, -0.27f, 0), new(-s * 0.1f, 0.25f, 1f), "LowerArm", gloves);
            // A bare joint at the wrist: the hand's shape is part of the LowerArm mesh.
            var hand = Bone(lowerArm, side + "Hand", new(0, -0.3f, 0), new(-s * 0.1f, 0.25f, 1f), null, gloves);
            var upperLeg = Bone(f.hips, side + "UpperLeg", new(s * 0.1f, 0, 0.02f), new(s * 0.05f, -0.05f, 1f), "UpperLeg", suit);
            // The shin starts 0.42 along the thigh, at the knee, and slopes down and forwards
            // towards the pedals.
            var lowerLeg = Bone(upperLeg, side + "LowerLeg", new(0, -0.42f, 0), new(0, -0.8f, 0.6f), "LowerLeg", suit);
            // Also a bare joint, with the shin's direction; the shoe is part of the LowerLeg mesh.
            var foot = Bone(lowerLeg, side + "Foot", new(0, -0.45f, 0), new(0, -0.8f, 0.6f), null, gloves);
            if (s < 0) { f.leftUpperArm = upperArm; f.leftLowerArm = lowerArm; f.leftHand = hand; f.leftUpperLeg = upperLeg; f.leftLowerLeg = lowerLeg; f.leftFoot = foot; }
            else { f.rightUpperArm = upperArm; f.rightLowerArm = lowerArm; f.rightHand = hand; f.rightUpperLeg = upperLeg; f.rightLowerLeg = lowerLeg; f.rightFoot = foot; }
        }
        return root;
    }
}

/*
 * Draws the passes around a camera's meshes: the sun's shadow map, the sky, particles, lines,
 * post-processing and the faces of reflection probes. RenderShadows returns a ShadowPass, which
 * goes into a PassLighting; that picks the shader features for the pass and sends the lighting
 * uniforms to each variant bound. Shadows and probes gather into the same candidate, draw and
 * instance arrays, so one gathering must be drawn before the next begins. PrepareVolumes fills the
 * volume stack that Composite reads, so it runs before Finish. Positions and directions are kept
 * in the engine's frame and mirrored in Z on their way to OpenGL; the sky alone takes engine-frame
 * vectors.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Apexline.Engine.RaylibBackend;

/// <summary>The sun's shadow map of one camera pass.</summary>
internal struct ShadowPass
{
    /// <summary>
    /// A default ShadowPass has On false, which is how a pass without shadows is expressed. Soft
    /// matters only while On is set.
    /// </summary>
    public bool On, Soft;
    public Texture2D Map;
    /// <summary>
    /// The light's view times its projection in Raymath's layout, taking positions in the mirrored
    /// frame to the map's clip space.
    /// </summary>
    public Matrix4x4 LightVP;

    /// <summary>On, the receivers' push along their normal (world units), depth bias (map depth), strength.</summary>
    public Vector4 Params;
}

/// <summary>The lighting uniforms of one camera pass, applied once to each shader variant it uses, and the switches that pick the variants.</summary>
internal readonly struct PassLighting
{
    /// <summary>
    /// In the engine's frame; Apply mirrors it before sending it.
    /// </summary>
    public readonly Vector3 Eye;
    public readonly ShadowPass Shadow;
    /// <summary>
    /// An Id of zero means there is no probe to sample, and both the feature switch and the
    /// reflection uniform follow from that.
    /// </summary>
    public readonly Texture2D Probe;
    public readonly PassFeatures Features;
    /// <summary>
    /// The direction the light travels, already in the mirrored frame, and its colour multiplied by
    /// intensity.
    /// </summary>
    readonly Vector3 sunDir, sunColor;
    readonly float probeIntensity;

    /// <summary>
    /// Fixes the switches, sun and probe for the pass. Apply reads fog, sky and ambient values
    /// afresh from RenderSettings, so those settings must not change between this call and the last
    /// Apply, or values and variants would disagree.
    /// </summary>
    public PassLighting(Vector3 eye, ShadowPass shadow)
    {
        Eye = eye;
        Shadow = shadow;
        var sun = RenderSettings.Sun;
        // Without a sun the direction is still a unit vector, because Apply normalises it and a
        // zero vector would give NaN; the black colour below is what removes the light.
        sunDir = sun != null ? Mirror(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f));
        sunColor = sun != null ? (sun.Color * sun.Intensity).ToVector3() : Vector3.Zero;
        var probe = RenderSettings.DefaultReflection;
        // A probe counts only once RenderProbe has stored its ProbeTarget in BackendData and while
        // it is enabled. A null probe fails the type test and leaves the default texture.
        Probe = probe?.BackendData is ProbeTarget pt && probe.IsActiveAndEnabled ? pt.Cube : default;
        probeIntensity = (probe?.Intensity ?? 1f) * RenderSettings.ReflectionIntensity;
        var f = PassFeatures.None;
        // Soft and hard shadows are alternatives: a pass gets ShadowMask or Shadows, never both.
        if (shadow.On) f |= shadow.Soft ? PassFeatures.ShadowMask : PassFeatures.Shadows;
        if (Probe.Id != 0) f |= PassFeatures.Probe;
        var lights = Light.AllEnabled;
        // One lit lamp is enough to need the switch, so the search stops there. The test matches
        // the filter in SetPointLights; change them together, or variants and uploaded lights will
        // differ.
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].Type != LightType.Directional && lights[i].Intensity > 0f) { f |= PassFeatures.PointLights; break; }
        if (RenderSettings.Fog)
            f |= RenderSettings.FogMode switch { FogMode.Linear => PassFeatures.FogLinear, FogMode.Exponential => PassFeatures.FogExp, _ => PassFeatures.FogExp2 };
        Features = f;
    }

    /// <summary>The fog switch alone (particles, lines and unlit surfaces know no other).</summary>
    public PassFeatures Fog => Features & PassFeatures.FogMask;

    /// <summary>
    /// Flips Z between the engine's frame and the one OpenGL draws in, so (1, 2, 3) becomes (1, 2,
    /// -3). It is its own inverse and serves points and directions alike.
    /// </summary>
    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// Sends the lighting to one variant. Uniforms stay with a shader program until overwritten, so
    /// once per pass and variant is enough; BindParticles guards this with PassStamp.
    /// </summary>
    public void Apply(ShaderVariant v)
    {
        v.Set(v.ViewPos, Mirror(Eye), ShaderUniformDataType.Vec3);
        v.Set(v.FogParams, new Vector4(RenderSettings.Fog ? 1 : 0, (int)RenderSettings.FogMode, RenderSettings.FogDensity, 0), ShaderUniformDataType.Vec4);
        v.Set(v.FogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        v.Set(v.FogColor, RenderSettings.FogColor.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SkyZenith, RenderSettings.SkyZenith.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SkyHorizon, RenderSettings.SkyHorizon.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SkyGround, RenderSettings.GroundColor.ToVector3(), ShaderUniformDataType.Vec3);
        v.Set(v.SunDir, sunDir, ShaderUniformDataType.Vec3);
        v.Set(v.SunToward, -Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        v.Set(v.SunColor, sunColor, ShaderUniformDataType.Vec3);
        v.Set(v.AmbientIntensity, RenderSettings.AmbientIntensity, ShaderUniformDataType.Float);
        v.Set(v.ReflectionParams, new Vector4(Probe.Id != 0 ? 1 : 0, probeIntensity, 0, 0), ShaderUniformDataType.Vec4);
        // A negative location means the variant has no such uniform. With shadows off the matrix
        // is all zeros, so it is not sent.
        if (v.LightVP >= 0 && Shadow.On) Raylib.SetShaderValueMatrix(v.Shader, v.LightVP, Shadow.LightVP);
        SetPointLights(v);
    }

    /// <summary>
    /// Sends the first eight lit lamps in list order, not the nearest ones. With ten lamps enabled,
    /// the last two are left out whatever their distance.
    /// </summary>
    void SetPointLights(ShaderVariant v)
    {
        if (v.PointCount < 0) return;
        // Position and colour are filled side by side: index n in both belongs to the same lamp.
        // The size of eight must match the loop's limit.
        Span<Vector4> pos = stackalloc Vector4[8];
        Span<Vector4> col = stackalloc Vector4[8];
        int n = 0;
        var lights = Light.AllEnabled;
        for (int i = 0; i < lights.Count && n < 8; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            var p = l.Transform.Position;
            // The range travels in W and is kept at 0.01 or more, so a lamp with zero range never
            // hands the shader a zero.
            pos[n] = new Vector4(Mirror(p), MathF.Max(0.01f, l.Range));
            col[n] = (l.Color * l.Intensity).ToVector4();
            n++;
        }
        // The count is sent even when it is zero; otherwise the variant would go on using the
        // lamps of an earlier pass.
        Raylib.SetShaderValue(v.Shader, v.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(v.Shader, v.PointPosRange, pos[..n], ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(v.Shader, v.PointColor, col[..n], ShaderUniformDataType.Vec4, n);
        }
    }
}

/// <summary>A reflection probe's cube map and the framebuffer its faces are drawn through.</summary>
internal sealed class ProbeTarget : IDisposable
{
    public Texture2D Cube;
    public uint Fbo, Depth;
    public int Size;

    /// <summary>
    /// Needs a current GL context. The depth buffer is attached here once and shared by the six
    /// faces; the colour attachment is left to RenderProbe, which switches it from face to face.
    /// </summary>
    public unsafe ProbeTarget(int size)
    {
        Size = size;
        // Null data allocates the faces without contents; they hold no picture until RenderProbe
        // has drawn them.
        uint id = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Cube = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.CubemapParameters(id, 0x2801, 0x2601); // linear minification: no mipmaps
        Rlgl.CubemapParameters(id, 0x2800, 0x2601);
        Fbo = Rlgl.LoadFramebuffer();
        Depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.EnableFramebuffer(Fbo);
        Rlgl.FramebufferAttach(Fbo, Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Unloading a framebuffer in rlgl also deletes the depth buffer attached to it, so only the
    /// cube texture needs a call of its own.
    /// </summary>
    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Fbo);
        Rlgl.UnloadTexture(Cube.Id);
    }
}

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Made on the first shadow pass and remade when the clamped resolution changes.
    /// </summary>
    ShadowMapTarget? shadowTarget;
    /// <summary>
    /// Each stays null until its effect first runs, then goes through Ensure with the size wanted
    /// at every use. DisposeEffects releases them.
    /// </summary>
    ColorDepthTarget? bloomA, bloomB, bloomC, blurA, blurB, postTarget, smoothTarget;
    readonly VolumeProfile stack = new();
    /// <summary>
    /// Owns the targets that the probes refer to through BackendData, so they can be released with
    /// the renderer.
    /// </summary>
    readonly List<ProbeTarget> probes = new();
    /// <summary>
    /// One batch for both particles and lines, made by whichever is drawn first. It must be flushed
    /// before the material or blend state changes.
    /// </summary>
    QuadBatch? quads;
    /// <summary>
    /// Scratch list that BuildStrip fills for one line at a time; its contents mean nothing after
    /// that line is drawn.
    /// </summary>
    readonly List<(Vector3 Left, Vector3 Right, Color Color, float U)> strip = new();

    // Shadows.

    /// <summary>
    /// Draws the casters into the sun's depth map around the camera (a sphere of the shadow distance in
    /// front of it), snapped to whole texels so the shadows do not shimmer as the camera moves. Only
    /// casters whose bounds reach into the map's box are drawn; casters sharing a mesh go in one
    /// instanced call.
    /// </summary>
    // The receivers' push along their normal and the depth bias, in texels of the map (world sizes
    // that follow the map's resolution and distance): enough that a lit face never finds itself in
    // front of itself, little enough that a shadow meets the caster where it stands on the ground.
    const float NormalOffsetTexels = 1.5f, DepthBiasTexels = 1f;

    /// <summary>
    /// Returns a default pass when the pipeline, the camera or the sun rules shadows out. Otherwise
    /// it fits an orthographic box to the view, gathers and groups the casters, and only then
    /// enters the driver to draw them, putting matrices, depth test and target back before it
    /// leaves.
    /// </summary>
    ShadowPass RenderShadows(Camera cam)
    {
        var p = QualitySettings.Pipeline;
        var sun = RenderSettings.Sun;
        if (!p.MainLightShadows || !cam.RenderShadows || sun == null || !sun.Shadows || sun.Intensity <= 0f) return default;
        // Limits the map to 256 to 4096 texels a side and, below, the distance to 5 to 500 units,
        // so the texel size derived from them is always above zero.
        int res = Math.Clamp(p.MainLightShadowResolution, 256, 4096);
        float dist = Math.Clamp(p.ShadowDistance, 5f, 500f);
        // With a distance of 100 the radius is 50 and the centre lies 50 ahead, so the map spans
        // from the camera to 100 units in front of it.
        float radius = dist * 0.5f;
        var center = cam.Transform.Position + cam.Transform.Forward * radius;
        var dir = Vector3.Normalize(Mirror(sun.Direction));
        var c = Mirror(center);
        // A look-at matrix breaks down when its up vector is parallel to the view direction, so a
        // sun almost straight overhead takes Z instead.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Looks from the origin, so it holds rotation only. The texel grid therefore stays fixed
        // in the world for a given sun direction, whatever the camera does.
        var view0 = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        // Snap the centre to the texel grid in light space.
        float texel = radius * 2f / res;
        // Raymath's matrices are the transpose of what System.Numerics expects for
        // Vector3.Transform, hence the transposes here and below.
        var cl = Vector3.Transform(c, Matrix4x4.Transpose(view0));
        // With radius 50 and 2048 texels, a texel is 100 / 2048 = 0.0488 units; an X of 1.0 is
        // 20.48 texels, floored to 20, giving 0.9766. Z is left alone, since it only slides the
        // box along the light.
        cl = new Vector3(MathF.Floor(cl.X / texel) * texel, MathF.Floor(cl.Y / texel) * texel, cl.Z);
        Matrix4x4.Invert(Matrix4x4.Transpose(view0), out var inv);
        c = Vector3.Transform(cl, inv);
        // The light's eye stands three radii before the centre and the far plane lies at six, so
        // the box reaches about three radii each way. With radius 50, something tall 100 units
        // towards the sun still casts into the map.
        float near = 0.1f, far = radius * 6f;
        var view = Raymath.MatrixLookAt(c - dir * radius * 3f, c, up);
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, near, far);
        var toLight = Matrix4x4.Transpose(view); // engine-convention matrix of the light's view

        // Casters whose bounding sphere touches the map's box (in the light's view: x and y within
        // the map, depth between its near and far planes).
        BeginGather();
        var renderers = MeshRenderer.All;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh == null || r.Mesh.Vertices.Length == 0 || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var (sc, sr) = Culling.WorldSphere(r.Mesh.Bounds, r.Transform);
            // The view looks down negative Z, so -lp.Z is the depth in front of the light.
            var lp = Vector3.Transform(Mirror(sc), toLight);
            // The sphere's radius widens every limit: with a map radius of 50 and a sphere of 2, a
            // caster is kept up to 52 from the axis.
            if (MathF.Abs(lp.X) > radius + sr || MathF.Abs(lp.Y) > radius + sr || -lp.Z < near - sr || -lp.Z > far + sr) continue;
            var world = r.Transform.LocalToWorld * MirrorZ;
            // Counts a renderer once in the statistics however many chunks it has, and not at all
            // when every chunk is transparent.
            bool any = false;
            foreach (var chunk in Upload(r.Mesh).Chunks)
            {
                if (MaterialFor(r, chunk.SubMesh).IsTransparent) continue;
                // Depth is zero because casters are ordered by chunk, not by distance.
                AddCandidate(new Candidate { Chunk = chunk, World = world, Depth = 0f });
                any = true;
            }
            if (any) Stats.ShadowCasters++;
        }
        BuildCasterDraws();
        // Instances queued through Graphics join the same draw list after the grouped renderers.
        // They are taken whole, without the box or layer tests above.
        var queued = Graphics.InstancedThisFrame;
        for (int i = 0; i < queued.Count; i++)
        {
            var d = queued[i];
            if (!d.CastShadows || d.Material.IsTransparent) continue;
            foreach (var chunk in Upload(d.Mesh).Chunks)
            {
                if (chunk.SubMesh != d.SubMesh) continue;
                ref var draw = ref NewDraw();
                draw.Chunk = chunk;
                // Taken before the matrices are added: a draw's instances must lie in one unbroken
                // run from this index.
                draw.InstanceStart = instanceCount;
                // Adding may replace the instances array but does not touch the draws array, so
                // the reference to the draw stays valid.
                foreach (var m in d.Matrices) AddCasterInstance(m * MirrorZ);
                draw.InstanceCount = d.Matrices.Length;
            }
        }

        DriverEnter();
        shadowTarget ??= new ShadowMapTarget(res);
        if (shadowTarget.Size != res)
        {
            shadowTarget.Dispose();
            shadowTarget = new ShadowMapTarget(res);
        }
        // Set on every pass, since the soft setting can change while the map keeps its size.
        shadowTarget.SetSoft(p.SoftShadows);
        BeginTarget(shadowTarget.Target);
        // Empties whatever Raylib has batched before the viewport, matrices and depth state change
        // under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, res, res);
        Rlgl.ClearScreenBuffers();
        PushMatrices(proj, view);
        Rlgl.EnableDepthTest();
        // Casters draw both faces: a car body is a shell open underneath, whose back faces alone
        // would leave only its far walls' outline in the map. The receivers' push along the normal
        // and the small depth bias keep lit faces from shadowing themselves.
        Rlgl.DisableBackfaceCulling();
        var single = shaders.Builtin("Depth", PassFeatures.None, false);
        var instanced = shaders.Builtin("Depth", PassFeatures.Instanced, false);
        // View and projection are the same for all casters, so both programs get them once here
        // and the loop below only has to switch between them.
        foreach (var v in (ReadOnlySpan<ShaderVariant>)[single, instanced])
        {
            Rlgl.EnableShader(v.Shader.Id);
            if (v.MatView >= 0) Rlgl.SetUniformMatrix(v.MatView, view);
            if (v.MatProjection >= 0) Rlgl.SetUniformMatrix(v.MatProjection, proj);
        }
        // Starts as null although a program is enabled, so the first draw always binds the one it
        // needs.
        ShaderVariant? bound = null;
        for (int i = 0; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            var v = d.InstanceCount > 0 ? instanced : single;
            if (v != bound)
            {
                Rlgl.EnableShader(v.Shader.Id);
                bound = v;
            }
            if (d.InstanceCount > 0) DrawInstances(d.Chunk, d.InstanceStart, d.InstanceCount);
            else
            {
                // The world matrix is in the engine's row-vector layout and is transposed for
                // rlgl. Instanced draws take their matrices from the instance data instead.
                if (v.MatModel >= 0) Rlgl.SetUniformMatrix(v.MatModel, Matrix4x4.Transpose(d.World));
                if (Rlgl.EnableVertexArray(d.Chunk.Mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, d.Chunk.IndexCount, null);
            }
            Stats.DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        PopMatrices();
        Rlgl.DisableDepthTest();
        EndTarget();
        DriverExit();
        // The bias in Params is divided by the box's depth to turn world units into map depth.
        // With radius 50 and 2048 texels, the push is 0.0488 * 1.5 = 0.0732 units and the bias
        // 0.0488 / 299.9, about 0.00016.
        return new ShadowPass
        {
            On = true,
            Soft = p.SoftShadows,
            Map = shadowTarget.Map,
            LightVP = Raymath.MatrixMultiply(view, proj),
            Params = new Vector4(1f, texel * NormalOffsetTexels, (texel * DepthBiasTexels) / (far - near), 1f),
        };
    }

    /// <summary>Casters grouped by chunk: two or more of one chunk become one instanced draw.</summary>
    void BuildCasterDraws()
    {
        var span = candidates.AsSpan(0, candidateCount);
        // Brings equal chunks next to each other, which the scan for runs below depends on. Order
        // within a run does not matter.
        span.Sort(static (a, b) => a.Chunk.Id.CompareTo(b.Chunk.Id));
        int i = 0;
        while (i < span.Length)
        {
            // Finds the end of the run that starts at i. Chunks 3, 5, 5, 7 give a single draw, an
            // instanced draw of two and another single draw.
            int end = i + 1;
            while (end < span.Length && span[end].Chunk == span[i].Chunk) end++;
            ref var d = ref NewDraw();
            d.Chunk = span[i].Chunk;
            if (end - i >= 2)
            {
                d.InstanceStart = instanceCount;
                for (int k = i; k < end; k++) AddCasterInstance(span[k].World);
                d.InstanceCount = end - i;
            }
            else d.World = span[i].World;
            // Continues at the next run; end is at least i + 1, so the loop always advances.
            i = end;
        }
    }

    /// <summary>
    /// Appends one matrix, doubling the array when it is full. Only Model is written, so an entry's
    /// other fields must not be relied on in caster draws.
    /// </summary>
    void AddCasterInstance(in Matrix4x4 model)
    {
        if (instanceCount == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        instances[instanceCount++].Model = model;
    }

    // Sky.

    /// <summary>
    /// The gradient sky with the sun, as a quad at the far plane: the depth test skips every pixel
    /// that a mesh already covers, so the sky costs only what shows of it.
    /// </summary>
    void DrawSky(Camera cam, int vw, int vh)
    {
        var t = cam.Transform;
        // Tangent of half the vertical field of view: how far the top edge of the picture lies
        // from its centre at distance one.
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * Mathx.Deg2Rad);
        // At 60 degrees and 1920 by 1080 this gives (1.026, 0.577). An orthographic camera has
        // parallel rays, so a tiny spread makes nearly every pixel look straight ahead.
        var scale = cam.Orthographic ? new Vector2(0.001f, 0.001f) : new Vector2(tan * vw / vh, tan);
        DrawSkyQuad(t.Right, t.Up, t.Forward, scale);
    }

    /// <summary>Draws the sky shader over the current viewport at the far plane (basis vectors in the engine's frame).</summary>
    void DrawSkyQuad(Vector3 right, Vector3 up, Vector3 forward, Vector2 tanHalf)
    {
        var sky = shaders.Builtin("Sky", PassFeatures.None, false);
        var sun = RenderSettings.Sun;
        // Identity matrices let the quad's corners be given directly in clip space, from -1 to 1,
        // whatever the camera.
        PushMatrices(Matrix4x4.Identity, Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        // The sky tests depth but does not write it, so what is drawn later sees only the depth of
        // the meshes.
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(sky.Shader);
        sky.Set(sky.Loc("camRight"), right, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("camUp"), up, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("camForward"), forward, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("tanHalf"), tanHalf, ShaderUniformDataType.Vec2);
        // Without a sun the direction falls back to straight up, and the black tint below leaves
        // its disc without colour.
        sky.Set(sky.Loc("sunToward"), sun != null ? -Vector3.Normalize(sun.Direction) : Vector3.UnitY, ShaderUniformDataType.Vec3);
        sky.Set(sky.Loc("sunTint"), sun != null ? (sun.Color * sun.Intensity).ToVector3() : Vector3.Zero, ShaderUniformDataType.Vec3);
        sky.Set(sky.SkyZenith, RenderSettings.SkyZenith.ToVector3(), ShaderUniformDataType.Vec3);
        sky.Set(sky.SkyHorizon, RenderSettings.SkyHorizon.ToVector3(), ShaderUniformDataType.Vec3);
        sky.Set(sky.SkyGround, RenderSettings.GroundColor.ToVector3(), ShaderUniformDataType.Vec3);
        // Just short of 1, so the quad is not clipped and still passes against a cleared depth
        // buffer.
        const float Far = 0.99999f;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, Far);
        Rlgl.Vertex3f(1f, -1f, Far);
        Rlgl.Vertex3f(1f, 1f, Far);
        Rlgl.Vertex3f(-1f, 1f, Far);
        Rlgl.End();
        // Leaving shader mode flushes the batched quad, so it must come before the depth mask,
        // culling and matrices are restored.
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        PopMatrices();
        Stats.DrawCalls++;
    }

    // Particles and lines.

    void DrawParticles(Camera cam, PassLighting frame)
    {
        // Builds camera-facing quads on the CPU, system by system. DriverEnter and DriverExit
        // bracket just the graphics calls, leaving the building of quads outside them.
        var all = ParticleSystem.All;
        if (all.Count == 0) return;
        DriverEnter();
        quads ??= new QuadBatch(4096);
        Rlgl.DrawRenderBatchActive();
        // Particles are hidden by what is in front of them but write no depth, so overlapping ones
        // do not cut holes in each other.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DriverExit();
        // All particles share the camera's own right and up axes, so their quads lie parallel to
        // the picture rather than each turning to the eye.
        var eyeRight = Mirror(cam.Transform.Right);
        var eyeUp = Mirror(cam.Transform.Up);
        for (int i = 0; i < all.Count; i++)
        {
            var ps = all[i];
            if (ps.ParticleCount == 0 || (cam.CullingMask & (1 << ps.SceneObject.Layer)) == 0) continue;
            // Without a texture of their own, particles are soft round dots worked out in the shader.
            var v = shaders.Builtin("Particles", frame.Fog | (ps.Material?.MainTexture != null ? PassFeatures.BaseMap : 0), true);
            DriverEnter();
            // Either the system's blend mode or its material can ask for additive blending.
            BindParticles(v, ps.Material, frame, ps.Blend == ParticleBlend.Additive || (ps.Material?.Additive ?? false));
            DriverExit();
            quads.Clear();
            // Local particles follow the system's transform, but only in position: size and
            // rotation are used as they are.
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            var toWorld = ps.Transform.LocalToWorld;
            foreach (ref readonly var p in ps.Particles)
            {
                // Draws and empties a full batch before adding, so a system may hold more
                // particles than the batch does.
                if (quads.Full) Flush();
                var pos = Mirror(local ? Vector3.Transform(p.Position, toWorld) : p.Position);
                float half = ps.CurrentSize(p) * 0.5f;
                var col = Color32.From(ps.CurrentColor(p));
                Vector3 r = eyeRight * half, u = eyeUp * half;
                if (p.Rotation != 0f)
                {
                    // Turns the two axes within the picture plane. At 90 degrees the new right is
                    // the old up and the new up is the old right negated.
                    float a = p.Rotation * Mathx.Deg2Rad, ca = MathF.Cos(a), sa = MathF.Sin(a);
                    (r, u) = (r * ca + u * sa, u * ca - r * sa);
                }
                // Corners run bottom left, top left, top right, bottom right. Both ends get the
                // same colour, since only lines shade from one end to the other.
                quads.Add(pos - r - u, pos - r + u, pos + r + u, pos + r - u, col, col, new Vector4(0, 0, 1, 1));
                Stats.Particles++;
            }
            // The next system may bind another shader, texture or blend mode, so nothing may be
            // left waiting in the batch.
            Flush();
        }
        DriverEnter();
        // Restores culling, depth writing and alpha blending, which the loops above leave changed,
        // for whatever is drawn next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DriverExit();
    }

    /// <summary>
    /// Draws the gathered quads with the material that BindParticles last set up, then empties the
    /// batch. An empty batch costs no draw call.
    /// </summary>
    void Flush()
    {
        if (quads == null || quads.Count == 0) return;
        DriverEnter();
        quads.Draw(material);
        DriverExit();
        Stats.DrawCalls++;
        quads.Clear();
    }

    /// <summary>
    /// Readies the shared material for particles or lines. It changes blend state at once, so the
    /// quads of the previous system or line must be flushed first.
    /// </summary>
    void BindParticles(ShaderVariant v, Material? m, PassLighting frame, bool additive)
    {
        material.Shader = v.Shader;
        // The stamp tells whether this variant already has this pass's lighting; several systems
        // using the same variant send it once.
        if (v.PassStamp != pass)
        {
            v.PassStamp = pass;
            frame.Apply(v);
        }
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        // Without a material, the colour and the texture are both white, leaving the quads' own
        // colours unchanged.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m?.Color ?? Engine.Color.White);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m?.MainTexture != null ? textures.Get(m.MainTexture) : white;
        // The material is shared between draws, so the unused slots are cleared or they would keep
        // the textures of an earlier bind.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Normal].Texture = default;
        material.Maps[(int)MaterialMapIndex.Roughness].Texture = default;
        material.Maps[(int)MaterialMapIndex.Cubemap].Texture = default;
    }

    /// <summary>
    /// Turns each line into a strip facing the camera and draws it through the same batch and
    /// material as the particles.
    /// </summary>
    void DrawLines(Camera cam, PassLighting frame)
    {
        var all = LineRenderer.All;
        if (all.Count == 0) return;
        DriverEnter();
        quads ??= new QuadBatch(4096);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        DriverExit();
        var eye = cam.Transform.Position;
        for (int l = 0; l < all.Count; l++)
        {
            var line = all[l];
            if ((cam.CullingMask & (1 << line.SceneObject.Layer)) == 0) continue;
            // Returns the number of cross-sections, each a left and right edge point. Fewer than
            // two make no segment, and the line is then not marked visible.
            int n = line.BuildStrip(eye, strip);
            if (n < 2) continue;
            line.WasVisible = true;
            bool blended = line.Material?.IsTransparent ?? false;
            var v = shaders.Builtin("Lines", frame.Fog | (line.Material?.MainTexture != null ? PassFeatures.BaseMap : 0), true);
            DriverEnter();
            // Set for each line, since the previous one may have left it the other way: opaque
            // lines write depth, blended ones do not.
            if (!blended) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            BindParticles(v, line.Material, frame, line.Material?.Additive ?? false);
            DriverExit();
            quads.Clear();
            // Each neighbouring pair makes one quad, so four cross-sections give three.
            for (int i = 1; i < n; i++)
            {
                if (quads.Full) Flush();
                var a = strip[i - 1];
                var b = strip[i];
                // Colour and U run from a to b along the segment, and V runs across its width.
                quads.Add(Mirror(a.Left), Mirror(b.Left), Mirror(b.Right), Mirror(a.Right), Color32.From(a.Color), Color32.From(b.Color), new Vector4(a.U, 0, b.U, 1));
            }
            Flush();
        }
        DriverEnter();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DriverExit();
    }

    // Post-processing.

    bool PrepareVolumes()
    {
        // Returns before touching the stack, which then still holds the last evaluation; its
        // values are of use only after a result of true.
        if (PostProcessVolume.AllEnabled.Count == 0) return false;
        VolumeStack.Evaluate(stack);
        foreach (var e in stack.Components)
            if (e.Active) return true;
        return false;
    }

    /// <summary>The scene target to the frame: bloom, depth of field and the composite pass when a camera asks, smoothing, stretch.</summary>
    void Finish(ColorDepthTarget scene, int fw, int fh, Camera? postCam, bool fxaa)
    {
        var src = scene;
        if (postCam != null)
        {
            // The composite gets its own target at the scene's size, because it samples the
            // scene's texture and cannot write to it at the same time.
            postTarget = Ensure(postTarget, scene.Width, scene.Height, false);
            Composite(scene, postTarget, postCam);
            src = postTarget;
        }
        if (fxaa)
        {
            // Smoothing and stretching happen in one draw: the texel size comes from the source,
            // the quad's size from the frame.
            Fxaa(src.Target.Texture, fw, fh, src.Width, src.Height);
            return;
        }
        DrawTargetToScreen(src.Target.Texture, fw, fh);
    }

    void Fxaa(Texture2D tex, int w, int h, int tw, int th)
    {
        var f = shaders.Builtin("Fxaa", PassFeatures.None, false);
        // The step to a neighbouring pixel in texture coordinates; for a source 1920 wide that is
        // 1 / 1920, whatever the size drawn.
        f.Set(f.Loc("texel"), new Vector2(1f / tw, 1f / th), ShaderUniformDataType.Vec2);
        DrawTargetToScreen(tex, w, h, f);
    }

    /// <summary>
    /// Smooths a target's own picture. A texture cannot be read while it is drawn to, so the
    /// smoothed picture goes to a second target and is copied back.
    /// </summary>
    void SmoothInPlace(ColorDepthTarget t)
    {
        smoothTarget = Ensure(smoothTarget, t.Width, t.Height, false);
        BeginTarget(smoothTarget.Target);
        Fxaa(t.Target.Texture, t.Width, t.Height, t.Width, t.Height);
        EndTarget();
        BeginTarget(t.Target);
        DrawTargetToScreen(smoothTarget.Target.Texture, t.Width, t.Height);
        EndTarget();
    }

    /// <summary>A full-screen pass of a shader from a texture into a target, with one vector uniform.</summary>
    void Pass(ColorDepthTarget into, Texture2D from, ShaderVariant v, string uniform, Vector2 value)
    {
        BeginTarget(into.Target);
        v.Set(v.Loc(uniform), value, ShaderUniformDataType.Vec2);
        DrawTargetToScreen(from, into.Width, into.Height, v);
        EndTarget();
    }

    /// <summary>
    /// Leaves the result in a and uses b as scratch. After a first horizontal pass, each iteration
    /// goes down into b and across back into a, so two iterations take five passes.
    /// </summary>
    void Blur(ColorDepthTarget a, ColorDepthTarget b, Texture2D from, int iterations)
    {
        var blur = shaders.Builtin("Blur", PassFeatures.None, false);
        Pass(a, from, blur, "direction", new Vector2(1f / a.Width, 0));
        for (int i = 0; i < iterations; i++)
        {
            Pass(b, a.Target.Texture, blur, "direction", new Vector2(0, 1f / b.Height));
            Pass(a, b.Target.Texture, blur, "direction", new Vector2(1f / a.Width, 0));
        }
    }

    /// <summary>
    /// Combines the enabled effects in one draw. The lookups' results are not checked, so the stack
    /// must hold a component of each type asked for, active or not.
    /// </summary>
    void Composite(ColorDepthTarget scene, ColorDepthTarget into, Camera cam)
    {
        stack.TryGet<Bloom>(out var bloom);
        stack.TryGet<DepthOfField>(out var dof);
        stack.TryGet<ChromaticAberration>(out var ca);
        stack.TryGet<FilmGrain>(out var grain);
        stack.TryGet<Vignette>(out var vig);
        stack.TryGet<ColorAdjustments>(out var col);
        stack.TryGet<ShadowsMidtonesHighlights>(out var smh);
        stack.TryGet<Tonemapping>(out var tone);
        // Bloom and blur work at half size; the lower limit of 1 keeps a one-pixel scene from
        // asking for an empty target.
        int hw = Math.Max(1, scene.Width / 2), hh = Math.Max(1, scene.Height / 2);
        bool bloomOn = bloom.Active && bloom.Intensity.Value > 0f;
        if (bloomOn)
        {
            bloomA = Ensure(bloomA, hw, hh, false);
            // A quarter of the scene plus one, which can never reach zero: 1920 by 1080 gives 960
            // by 540 for bloomA and 481 by 271 here.
            bloomB = Ensure(bloomB, hw / 2 + 1, hh / 2 + 1, false);
            bloomC = Ensure(bloomC, hw / 2 + 1, hh / 2 + 1, false);
            var pre = shaders.Builtin("BloomPrefilter", PassFeatures.None, false);
            Pass(bloomA, scene.Target.Texture, pre, "threshold", new Vector2(bloom.Threshold.Value, bloom.Clamp.Value));
            // Scatter sets the number of blur iterations: 0.7 * 3 = 2.1 is cut to 2, and the
            // result stays between 1 and 3.
            Blur(bloomB, bloomC, bloomA.Target.Texture, Math.Clamp((int)(bloom.Scatter.Value * 3f), 1, 3));
        }
        // Only the Gaussian mode is drawn; any other mode counts as off.
        bool dofOn = dof.Active && dof.Mode.Value == DepthOfFieldMode.Gaussian;
        if (dofOn)
        {
            blurA = Ensure(blurA, hw, hh, false);
            blurB = Ensure(blurB, hw, hh, false);
            Blur(blurA, blurB, scene.Target.Texture, dof.HighQualitySampling.Value ? 2 : 1);
        }
        var comp = shaders.Builtin("Composite", PassFeatures.None, false);
        // Begun only now because the bloom and blur passes above begin and end targets of their
        // own.
        BeginTarget(into.Target);
        // Opaque output, no blending; the extra textures go with this shader's batch, so set them after beginning it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(comp.Shader);
        var s = comp.Shader;
        // An effect that is off still needs something bound to its sampler, so black stands in,
        // and the flag in its parameters is zero.
        Raylib.SetShaderValueTexture(s, comp.Loc("bloomTex"), bloomOn ? bloomB!.Target.Texture : black);
        Raylib.SetShaderValueTexture(s, comp.Loc("blurTex"), dofOn ? blurA!.Target.Texture : black);
        // A scene without a depth texture gets white, which reads as depth 1, the far plane.
        Raylib.SetShaderValueTexture(s, comp.Loc("depthTex"), scene.Target.Depth.Id != 0 ? scene.Target.Depth : white);
        comp.Set(comp.Loc("bloomParams"), new Vector4(bloomOn ? 1 : 0, bloom.Intensity.Value, bloom.Scatter.Value, bloom.DirtIntensity.Value), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("bloomTint"), bloom.Tint.Value.ToVector3(), ShaderUniformDataType.Vec3);
        comp.Set(comp.Loc("caIntensity"), ca.Active ? ca.Intensity.Value : 0f, ShaderUniformDataType.Float);
        comp.Set(comp.Loc("dofParams"), new Vector4(dofOn ? 1 : 0, dof.GaussianStart.Value, dof.GaussianEnd.Value, dof.GaussianMaxRadius.Value), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("clipPlanes"), new Vector2(cam.NearClip, cam.FarClip), ShaderUniformDataType.Vec2);
        // Time is wrapped at 100 seconds while still a double, so the float keeps its fine steps
        // in a long session: 12345.6 is sent as 45.6.
        comp.Set(comp.Loc("grainParams"), new Vector4(grain.Active ? 1 : 0, grain.Intensity.Value, grain.Response.Value, (float)(Time.RealTimeAsDouble % 100.0)), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("vignetteParams"), new Vector4(vig.Active ? 1 : 0, vig.Intensity.Value, vig.Smoothness.Value, vig.Rounded.Value ? 1 : 0), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("vignetteCenter"), vig.Center.Value, ShaderUniformDataType.Vec2);
        comp.Set(comp.Loc("vignetteColor"), vig.Color.Value.ToVector3(), ShaderUniformDataType.Vec3);
        comp.Set(comp.Loc("colorParams"), new Vector4(col.Active ? 1 : 0, col.PostExposure.Value, col.Contrast.Value, col.Saturation.Value), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("colorFilter"), col.ColorFilter.Value.ToVector3(), ShaderUniformDataType.Vec3);
        // Hue has no on-off flag of its own, so an inactive component sends zero, meaning no
        // shift.
        comp.Set(comp.Loc("hueShift"), col.Active ? col.HueShift.Value : 0f, ShaderUniformDataType.Float);
        // The end of the shadows is kept at 0.01 or more, so the shader never gets a zero or
        // negative width.
        comp.Set(comp.Loc("smhOn"), new Vector4(smh.Active ? 1 : 0, MathF.Max(0.01f, smh.ShadowsEnd.Value), smh.HighlightsStart.Value, 0), ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("smhShadows"), smh.Shadows.Value, ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("smhMidtones"), smh.Midtones.Value, ShaderUniformDataType.Vec4);
        comp.Set(comp.Loc("smhHighlights"), smh.Highlights.Value, ShaderUniformDataType.Vec4);
        // An inactive component sends mode 0, the same value as the first tonemapping mode.
        comp.Set(comp.Loc("tonemapMode"), tone.Active ? (int)tone.Mode.Value : 0, ShaderUniformDataType.Int);
        comp.Set(comp.Loc("aspect"), new Vector2(scene.Width / (float)scene.Height, 1f), ShaderUniformDataType.Vec2);
        // The negative source height turns the picture upright, since render textures are stored
        // bottom row first.
        Raylib.DrawTexturePro(scene.Target.Texture, new Rectangle(0, 0, scene.Width, -scene.Height), new Rectangle(0, 0, into.Width, into.Height), Vector2.Zero, 0f, RColor.White);
        // Flushes the draw while blending is still off; enabling it first would blend the output
        // by its alpha.
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        EndTarget();
        Stats.DrawCalls++;
    }

    // Reflection probes.

    static readonly (Vector3 Forward, Vector3 Up)[] CubeFaces =
    [
        (Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitY),
    ];

    /// <summary>Draws the six faces of the probe's cube map (sky and opaque meshes, no shadows), in the mirrored frame the shaders sample in.</summary>
    public void RenderProbe(ReflectionProbe probe)
    {
        int size = Math.Clamp(probe.Resolution, 16, 2048);
        // The cube map is kept between calls while the clamped size stays the same.
        if (probe.BackendData is not ProbeTarget pt || pt.Size != size)
        {
            if (probe.BackendData is ProbeTarget old)
            {
                old.Dispose();
                // A replaced target leaves the list too, or DisposeEffects would release it a
                // second time.
                probes.Remove(old);
            }
            pt = new ProbeTarget(size);
            probes.Add(pt);
            // PassLighting finds the cube map here.
            probe.BackendData = pt;
        }
        var eye = probe.Transform.Position;
        // Ninety degrees at a square aspect makes six faces that meet edge to edge and cover every
        // direction.
        var proj = Raymath.MatrixPerspective(90.0 * Mathx.Deg2Rad, 1.0, probe.NearClip, probe.FarClip);
        var frame = new PassLighting(eye, default);
        // Wraps the probe's framebuffer so BeginTarget can use it. The colour texture has Id 0
        // because the real attachment is a cube face, set in the loop.
        var target = new RenderTexture2D { Id = pt.Fbo, Texture = new Texture2D { Id = 0, Width = size, Height = size }, Depth = new Texture2D { Id = pt.Depth, Width = size, Height = size } };
        for (int f = 0; f < 6; f++)
        {
            // Each face is a pass of its own, so variants stamped in the previous face get their
            // uniforms again.
            pass++;
            Rlgl.EnableFramebuffer(pt.Fbo);
            // Faces are numbered +X, -X, +Y, -Y, +Z, -Z, and CubeFaces must list its directions in
            // that order.
            Rlgl.FramebufferAttach(pt.Fbo, pt.Cube.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX + f, 0);
            BeginTarget(target);
            Raylib.ClearBackground(ToRaylib(RenderSettings.SkyHorizon));
            var (fwd, up) = CubeFaces[f];
            // The directions in CubeFaces are already in the mirrored frame, so only the eye needs
            // mirroring.
            var mirrored = Raymath.MatrixLookAt(Mirror(eye), Mirror(eye) + fwd, up);
            Begin3D(proj, mirrored, 0, 0, size, size, size);
            // Gathers afresh for each face, without a frustum test: every opaque mesh on the
            // probe's layers is submitted six times.
            BeginGather();
            foreach (var r in MeshRenderer.All)
            {
                if (r.Mesh == null || r.Mesh.Vertices.Length == 0 || (probe.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
                var world = r.Transform.LocalToWorld * MirrorZ;
                foreach (var chunk in Upload(r.Mesh).Chunks)
                {
                    var mat = MaterialFor(r, chunk.SubMesh);
                    if (mat.IsTransparent) continue;
                    // The variant combines what the pass needs with what the chunk's vertices
                    // offer.
                    var v = shaders.ForMaterial(mat, frame.Features | chunk.Features);
                    AddCandidate(new Candidate { Chunk = chunk, Variant = v, Values = MaterialValues.Of(mat), Material = mat, World = world, Instancable = v.Instancable });
                }
            }
            BuildDraws(frame.Features);
            // The meshes go before the sky, whose depth test then fills only the pixels they left
            // open. Its half-angle tangents are 1 because half of 90 degrees is 45.
            IssueDraws(frame, mirrored, proj);
            // The face's basis back in the engine's frame, where the sky is drawn.
            DrawSkyQuad(Mirror(Vector3.Cross(fwd, up)), Mirror(up), Mirror(fwd), Vector2.One);
            End3D(size, size, true);
            EndTarget();
        }
    }

    /// <summary>
    /// Releases the GPU objects made here, so the GL context must still be alive. Effects that
    /// never ran left null fields, which are skipped.
    /// </summary>
    void DisposeEffects()
    {
        shadowTarget?.Dispose();
        foreach (var t in new[] { bloomA, bloomB, bloomC, blurA, blurB, postTarget, smoothTarget }) t?.Dispose();
        foreach (var p in probes) p.Dispose();
        probes.Clear();
        quads?.Dispose();
    }
}

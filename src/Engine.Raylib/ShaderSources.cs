namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The built-in shaders, GLSL 3.30 so they run on Mesa's software renderer. All world-space values
/// reaching them are in the mirrored (OpenGL) frame; lighting does not care which frame it is in as
/// long as every vector is in the same one. Keywords and the pass's switches (SHADOWS, SOFT_SHADOWS,
/// REFLECTION_PROBE, POINT_LIGHTS, the fog mode, INSTANCED, TRANSPARENT; BASE_MAP and DOUBLE_SIDED
/// from the material, VERTEX_COLOR from the mesh) become #defines after the
/// version line, so a variant holds only the work it needs.
/// </summary>
internal static class ShaderSources
{
    public const string Version = "#version 330\n";

    /// <summary>
    /// Shared vertex stage of the scene shaders: world position, normal, both texture layers, the
    /// colour (vertex colour times the material's), and for receivers of the sun's shadow the
    /// position in the shadow map. Instanced variants read the model matrix and the material values
    /// per instance from fixed attribute slots (9-12 the matrix, 13 the colour, 14 the surface, 15 the
    /// emission colour), so copies with different paint draw in one call; single draws take them as
    /// uniforms. Outputs a fragment stage does not read are dropped when the two are linked.
    /// </summary>
    public const string SceneVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceSurface;
        layout(location = 15) in vec4 instanceEmission;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #endif
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec3 fragNormal;
        #ifdef VERTEX_COLOR
        out vec4 fragColor;
        #elif defined(INSTANCED)
        flat out vec4 fragColor;
        #endif
        #ifdef INSTANCED
        flat out vec4 fragSurface;
        flat out vec4 fragSpecular;      // highlight power and its normalisation: paint, clear coat
        flat out vec4 fragEmission;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform vec4 shadowParams;       // on, push along the normal (world units), depth bias, strength
        out vec3 fragShadowPos;          // position in the shadow map (0..1), pushed off the surface along the normal
        #ifdef DOUBLE_SIDED
        out vec3 fragShadowOffset;       // that push, which turns with the side a double-sided surface shows
        #endif
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec4 tint = instanceColor;
            vec3 normal = transpose(inverse(mat3(model))) * vertexNormal;
            // What depends only on the material is worked out here, once per vertex, not per pixel.
            vec4 surf = clamp(instanceSurface, 0.0, 1.0);
            float power = exp2(10.0 * surf.y + 1.0), ccPower = exp2(10.0 * surf.w + 1.0);
            fragSurface = surf;
            fragSpecular = vec4(power, (power + 8.0) / 25.0, ccPower, (ccPower + 8.0) / 25.0);
            fragEmission = instanceEmission;
        #else
            mat4 model = matModel;
            vec4 tint = colDiffuse;
            // Raylib-style normal matrix, computed once per draw.
            vec3 normal = mat3(matNormal) * vertexNormal;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragNormal = normalize(normal);
        #ifdef VERTEX_COLOR
            fragColor = vertexColor * tint;
        #elif defined(INSTANCED)
            fragColor = tint;
        #endif
        #ifdef SHADOWS
            // The sun's projection is orthographic, hence linear: the map position interpolates exactly.
            vec3 shadowPos = (lightVP * world).xyz * 0.5 + 0.5;
            vec3 shadowOffset = mat3(lightVP) * fragNormal * (shadowParams.y * 0.5);
        #ifdef DOUBLE_SIDED
            fragShadowPos = shadowPos;
            fragShadowOffset = shadowOffset;
        #else
            // Only front faces are drawn: the push is always along the normal.
            fragShadowPos = shadowPos + shadowOffset;
        #endif
        #endif
            gl_Position = matProjection * (matView * world);
        }
        """;

    /// <summary>
    /// Fog and sky helpers shared by lit, unlit, particles and sky. The fog mode is a define
    /// (FOG_LINEAR, FOG_EXP, FOG_EXP2; none: no fog): the software rasteriser runs both sides of every
    /// branch, so work that a setting switches off must not be in the shader at all.
    /// </summary>
    const string Common = """
        uniform vec3 viewPos;
        uniform vec4 fogParams;   // x on, y mode (0 linear, 1 exp, 2 exp2), z density, w unused
        uniform vec2 fogRange;    // start, end
        uniform vec3 fogColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        float fogAmount(float d)
        {
        #if defined(FOG_LINEAR)
            return clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #elif defined(FOG_EXP)
            return clamp(1.0 - exp2(-1.442695 * fogParams.z * d), 0.0, 1.0);
        #elif defined(FOG_EXP2)
            float e = fogParams.z * d;
            return clamp(1.0 - exp2(-1.442695 * e * e), 0.0, 1.0);
        #else
            return 0.0;
        #endif
        }
        // The gradient sky along a unit direction: towards the zenith by the 0.6th power of the height,
        // towards the ground by its 0.4th. The powers are polynomials in the fourth root (within 0.003
        // of the exact curves): two square roots cost far less than a power in every pixel.
        float skyBlend(float y, bool up)
        {
            float q = sqrt(sqrt(abs(y)));
            vec4 c = up ? vec4(0.0, 0.39282, 0.83772, -0.23054) : vec4(0.1722, 1.10221, -0.2744, 0.0);
            return q * (c.x + q * (c.y + q * (c.z + q * c.w)));
        }
        vec3 skyColor(vec3 dir)
        {
            bool up = dir.y >= 0.0;
            return mix(skyHorizon, up ? skyZenith : skyGround, skyBlend(dir.y, up));
        }
        """;

    /// <summary>The surface colour a scene fragment stage reads: per vertex, per instance, or the material's alone.</summary>
    const string FragmentColour = """
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
        #elif defined(INSTANCED)
        flat in vec4 fragColor;
        #else
        uniform vec4 colDiffuse;         // the material's colour, when the mesh has no vertex colours
        #define fragColor colDiffuse
        #endif
        """;

    public const string LitFragment = Common + "\n" + FragmentColour + "\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec3 fragNormal;
        #ifdef INSTANCED
        flat in vec4 fragSurface;
        flat in vec4 fragSpecular;
        flat in vec4 fragEmission;
        #else
        uniform vec4 surface;            // metallic, smoothness, clear coat, clear-coat smoothness (0..1)
        uniform vec4 specular;           // highlight power and its normalisation: paint, clear coat
        uniform vec4 emissionColor;
        #define fragSurface surface
        #define fragSpecular specular
        #define fragEmission emissionColor
        #endif
        uniform sampler2D texture0;      // base map
        uniform sampler2D texture1;      // decal layer
        uniform sampler2D texture2;      // emission map
        uniform vec4 baseST;
        uniform vec4 decalST;
        uniform vec4 emissionST;
        uniform vec4 emissionOffset;
        uniform vec3 sunToward;          // unit vector towards the sun
        uniform vec3 sunColor;
        uniform float ambientIntensity;
        uniform vec4 reflectionParams;   // probe present, intensity
        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams;       // on, push along the normal (world units), depth bias, strength
        in vec3 fragShadowPos;
        #ifdef DOUBLE_SIDED
        in vec3 fragShadowOffset;
        #endif
        #endif
        #ifdef REFLECTION_PROBE
        uniform samplerCube reflectionMap;
        #endif
        #ifdef POINT_LIGHTS
        uniform int pointCount;
        uniform vec4 pointPosRange[8];
        uniform vec4 pointColor[8];
        #endif
        out vec4 finalColor;

        #ifdef SHADOWS
        float shadowFactor(vec3 p)
        {
            // Each comparing lookup's filter blends the tests of the four nearest texels (soft shadows; hard: one texel).
            float z = p.z - shadowParams.z;
        #ifdef SOFT_SHADOWS
            // Four filtered lookups half a texel apart: each blends the tests of four texels, so the
            // edge fades over two texels instead of showing the map's steps.
            vec2 t = 0.5 / vec2(textureSize(shadowMap, 0));
            float lit = 0.25 * (texture(shadowMap, vec3(p.xy - t, z)) + texture(shadowMap, vec3(p.xy + vec2(t.x, -t.y), z))
                + texture(shadowMap, vec3(p.xy + vec2(-t.x, t.y), z)) + texture(shadowMap, vec3(p.xy + t, z)));
        #else
            float lit = texture(shadowMap, vec3(p.xy, z));
        #endif
            // Fade out towards the edge of the shadow distance; nothing beyond the map's far side.
            vec2 e = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(e.x, e.y));
            return p.z >= 1.0 ? 1.0 : mix(mix(1.0, lit, shadowParams.w), 1.0, fade);
        }
        #endif

        void main()
        {
        #ifdef BASE_MAP
            vec4 base = texture(texture0, fragTexCoord * baseST.xy + baseST.zw) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #ifdef _DECAL
            vec4 decal = texture(texture1, fragTexCoord2 * decalST.xy + decalST.zw);
            base.rgb = mix(base.rgb, decal.rgb, decal.a);
        #endif
        #ifdef DOUBLE_SIDED
            // The Z mirror makes our front faces OpenGL's back faces: a face OpenGL calls front is
            // the back of a double-sided surface, lit from its other side.
            float side = gl_FrontFacing ? -1.0 : 1.0;
            vec3 n = normalize(fragNormal) * side;
        #else
            vec3 n = normalize(fragNormal);
        #endif
            vec3 toEye = viewPos - fragPosition;
            float d2 = max(dot(toEye, toEye), 1e-8), invDist = inversesqrt(d2);
            float dist = d2 * invDist;
            vec3 v = toEye * invDist;
            vec3 l = sunToward;
            float metallic = fragSurface.x, smooth_ = fragSurface.y;
            float ndl = max(dot(n, l), 0.0);
        #if defined(SHADOWS) && defined(DOUBLE_SIDED)
            float shadow = shadowFactor(fragShadowPos + fragShadowOffset * side);
        #elif defined(SHADOWS)
            float shadow = shadowFactor(fragShadowPos);
        #else
            float shadow = 1.0;
        #endif
            vec3 diffuseColor = base.rgb * (1.0 - metallic);
            vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
            float ndv = max(dot(n, v), 0.0);
            float m = 1.0 - ndv, m2 = m * m, m5 = m2 * m2 * m;
            float s2 = smooth_ * smooth_;
            vec3 fresnel = f0 + (1.0 - f0) * (m5 * s2);
            vec3 h = normalize(l + v);
            float ndh = max(dot(n, h), 0.0);
            float highlight = pow(ndh, fragSpecular.x) * fragSpecular.y;
            // Ambient light from the sky above and the ground below, weaker than the sun.
            vec3 hemi = mix(skyGround, mix(skyHorizon, skyZenith, max(n.y, 0.0)), n.y * 0.5 + 0.5) * (0.45 * ambientIntensity);
            vec3 sunLit = sunColor * (ndl * shadow);
            vec3 color = diffuseColor * (hemi + sunLit) + sunLit * fresnel * highlight;
            // A rough surface sees a blurred, dimmer world: lean towards the average sky.
            vec3 r = reflect(-v, n);
        #ifdef REFLECTION_PROBE
            vec3 env = texture(reflectionMap, r).rgb;
        #else
            vec3 env = skyColor(r);
        #endif
            vec3 avg = (skyZenith + skyHorizon) * 0.5;
            color += mix(avg, env, s2) * (reflectionParams.y * smooth_) * fresnel;
        #ifdef POINT_LIGHTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragPosition;
                float pd = length(d);
                float att = clamp(1.0 - pd / pointPosRange[i].w, 0.0, 1.0);
                att *= att;
                vec3 pl = d / max(pd, 0.0001);
                color += (diffuseColor + fresnel * pow(max(dot(n, normalize(pl + v)), 0.0), fragSpecular.x)) * pointColor[i].rgb * max(dot(n, pl), 0.0) * att;
            }
        #endif
        #ifdef _CLEARCOAT
            // A second, glossy varnish layer over the paint: its own highlight and reflection.
            float cc = fragSurface.z, ccs = fragSurface.w;
            float ccFresnel = 0.04 + 0.96 * m5;
            float ccSpec = pow(ndh, fragSpecular.z) * fragSpecular.w;
            color = color * (1.0 - cc * ccFresnel) + cc * (sunLit * (ccSpec * 0.5) + mix(avg, env, ccs * ccs) * (reflectionParams.y * ccFresnel));
        #endif
        #ifdef _EMISSION
            color += texture(texture2, fragTexCoord * emissionST.xy + emissionST.zw + emissionOffset.xy).rgb * fragEmission.rgb;
        #endif
        #if defined(FOG_LINEAR) || defined(FOG_EXP) || defined(FOG_EXP2)
            color = mix(color, fogColor, fogAmount(dist));
        #endif
        #ifdef TRANSPARENT
            finalColor = vec4(color, base.a);
        #else
            finalColor = vec4(color, 1.0);
        #endif
        }
        """;

    public const string UnlitFragment = Common + "\n" + FragmentColour + "\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        #ifdef INSTANCED
        flat in vec4 fragEmission;
        #else
        uniform vec4 emissionColor;
        #define fragEmission emissionColor
        #endif
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 baseST;
        uniform vec4 emissionST;
        uniform vec4 emissionOffset;
        out vec4 finalColor;
        void main()
        {
        #ifdef BASE_MAP
            vec4 c = texture(texture0, fragTexCoord * baseST.xy + baseST.zw) * fragColor;
        #else
            vec4 c = fragColor;
        #endif
        #ifdef _EMISSION
            c.rgb += texture(texture2, fragTexCoord * emissionST.xy + emissionST.zw + emissionOffset.xy).rgb * fragEmission.rgb;
        #endif
        #if defined(FOG_LINEAR) || defined(FOG_EXP) || defined(FOG_EXP2)
            c.rgb = mix(c.rgb, fogColor, fogAmount(length(viewPos - fragPosition)));
        #endif
        #ifndef TRANSPARENT
            c.a = 1.0;
        #endif
            finalColor = c;
        }
        """;

    /// <summary>Shadow casters: position only, into a target without colour.</summary>
    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 9) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 matView;
        uniform mat4 matProjection;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            gl_Position = matProjection * (matView * (model * vec4(vertexPosition, 1.0)));
        }
        """;

    public const string DepthFragment = """
        void main() { }
        """;

    /// <summary>Full-screen passes: raylib's 2D vertex stage, with the position passed on.</summary>
    public const string ParticleVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Billboards and lines (in world space already): the fog is worked out per corner and mixed into
    /// the colour there, as a particle or a line segment is small against the fog's reach (a textured
    /// one gets the fog's share apart, since the texture's colour comes in between).
    /// </summary>
    public const string BillboardVertex = Common + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef BASE_MAP
        out float fragFog;
        #endif
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * colDiffuse;
            float fog = fogAmount(length(viewPos - vertexPosition));
        #ifdef BASE_MAP
            fragFog = fog;
        #else
            fragColor.rgb = mix(fragColor.rgb, fogColor, fog);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Particles and lines: their texture (BASE_MAP), the soft round dot of untextured particles (SOFT_DOT), or the colour alone.</summary>
    public const string ParticleFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef BASE_MAP
        in float fragFog;
        #endif
        void main()
        {
        #if defined(BASE_MAP)
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            c.rgb = mix(c.rgb, fogColor, fragFog);
        #elif defined(SOFT_DOT)
            // Opaque in the middle, fading to nothing at the rim: a few products instead of a texture lookup.
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float a = max(1.0 - sqrt(dot(d, d)), 0.0);
            vec4 c = vec4(fragColor.rgb, fragColor.a * a * a);
        #else
            vec4 c = fragColor;
        #endif
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky's quad over the viewport at the far plane: each corner carries its view direction
    /// (camera basis, engine frame), which then interpolates exactly across the screen, so the
    /// pixels need no screen-to-direction arithmetic of their own.
    /// </summary>
    public const string SkyVertex = """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;        // tangent of half the view angles (x, y)
        out vec3 fragDirection;
        void main()
        {
            fragDirection = camForward + camRight * (vertexPosition.x * tanHalf.x) + camUp * (vertexPosition.y * tanHalf.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The gradient sky with the sun's disc and glow.</summary>
    public const string SkyFragment = Common + """
        in vec3 fragDirection;
        uniform vec3 sunToward;      // unit direction towards the sun
        uniform vec3 sunTint;
        out vec4 finalColor;
        void main()
        {
            float inv = inversesqrt(dot(fragDirection, fragDirection));
            vec3 c = skyColor(fragDirection * inv);
            // The disc (the 896th power of the cosine to the sun) and the glow (its 12th) by squaring:
            // a few products instead of logarithms and exponentials in every pixel.
            float s = max(dot(fragDirection, sunToward) * inv, 0.0);
            float s4 = s * s; s4 *= s4;
            float s8 = s4 * s4, s128 = s8 * s8; s128 *= s128; s128 *= s128; s128 *= s128;
            float s256 = s128 * s128, s512 = s256 * s256;
            c += sunTint * (s512 * s256 * s128 * 4.0 + s8 * s4 * 0.15);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>A picture copied (and stretched) as it is, opaque.</summary>
    public const string BlitFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    /// <summary>Bright parts of the picture for bloom, at a lower resolution.</summary>
    public const string BloomPrefilterFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 threshold;      // threshold, clamp
        out vec4 finalColor;
        void main()
        {
            vec3 c = min(texture(texture0, fragTexCoord).rgb, vec3(threshold.y));
            float b = max(c.r, max(c.g, c.b));
            float soft = clamp(b - threshold.x + 0.25, 0.0, 0.5);
            float w = max(soft * soft * 2.0, b - threshold.x) / max(b, 0.0001);
            finalColor = vec4(c * clamp(w, 0.0, 1.0), 1.0);
        }
        """;

    public const string BlurFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 direction;      // texel step
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * 0.227027;
            c += texture(texture0, fragTexCoord + direction * 1.3846) * 0.3162162;
            c += texture(texture0, fragTexCoord - direction * 1.3846) * 0.3162162;
            c += texture(texture0, fragTexCoord + direction * 3.2308) * 0.0702703;
            c += texture(texture0, fragTexCoord - direction * 3.2308) * 0.0702703;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    /// <summary>Every effect of the volume stack in one pass, each switched by its own flag.</summary>
    public const string CompositeFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;      // scene
        uniform sampler2D bloomTex;
        uniform sampler2D blurTex;       // blurred scene for depth of field
        uniform sampler2D depthTex;
        uniform vec4 bloomParams;        // on, intensity, scatter, dirt intensity
        uniform vec3 bloomTint;
        uniform float caIntensity;
        uniform vec4 dofParams;          // on, start, end, max radius
        uniform vec2 clipPlanes;         // near, far
        uniform vec4 grainParams;        // on, intensity, response, time
        uniform vec4 vignetteParams;     // on, intensity, smoothness, rounded
        uniform vec2 vignetteCenter;
        uniform vec3 vignetteColor;
        uniform vec4 colorParams;        // on, post exposure, contrast, saturation
        uniform vec3 colorFilter;
        uniform float hueShift;
        uniform vec4 smhOn;              // on, shadows end, highlights start, unused
        uniform vec4 smhShadows;
        uniform vec4 smhMidtones;
        uniform vec4 smhHighlights;
        uniform int tonemapMode;         // 0 none, 1 neutral, 2 ACES
        uniform vec2 aspect;
        out vec4 finalColor;

        float linearDepth(float d)
        {
            float z = d * 2.0 - 1.0;
            return 2.0 * clipPlanes.x * clipPlanes.y / (clipPlanes.y + clipPlanes.x - z * (clipPlanes.y - clipPlanes.x));
        }

        vec3 hueRotate(vec3 c, float deg)
        {
            float a = radians(deg);
            vec3 k = vec3(0.57735);
            float ca = cos(a);
            return c * ca + cross(k, c) * sin(a) + k * dot(k, c) * (1.0 - ca);
        }

        vec3 aces(vec3 x)
        {
            return clamp((x * (2.51 * x + 0.03)) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
        }

        vec3 neutral(vec3 x)
        {
            return x / (x + vec3(0.155)) * 1.019;
        }

        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c;
            if (caIntensity > 0.0)
            {
                vec2 d = (uv - 0.5) * caIntensity * 0.03;
                c = vec3(texture(texture0, uv - d).r, texture(texture0, uv).g, texture(texture0, uv + d).b);
            }
            else c = texture(texture0, uv).rgb;
            if (dofParams.x > 0.5)
            {
                float z = linearDepth(texture(depthTex, uv).r);
                float coc = clamp((z - dofParams.y) / max(dofParams.z - dofParams.y, 0.001), 0.0, 1.0) * clamp(dofParams.w, 0.0, 1.5) / 1.5;
                c = mix(c, texture(blurTex, uv).rgb, coc);
            }
            if (bloomParams.x > 0.5) c += texture(bloomTex, uv).rgb * bloomTint * bloomParams.y;
            if (colorParams.x > 0.5)
            {
                c *= exp2(colorParams.y);
                c = (c - 0.5) * (1.0 + colorParams.z / 100.0) + 0.5;
                c *= colorFilter;
                if (hueShift != 0.0) c = hueRotate(c, hueShift);
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c = mix(vec3(luma), c, 1.0 + colorParams.w / 100.0);
                c = max(c, 0.0);
            }
            if (smhOn.x > 0.5)
            {
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                float ws = 1.0 - smoothstep(0.0, smhOn.y, luma);
                float wh = smoothstep(smhOn.z, 1.0, luma);
                float wm = 1.0 - ws - wh;
                c = c * (smhShadows.rgb + smhShadows.w) * ws + c * (smhMidtones.rgb + smhMidtones.w) * wm + c * (smhHighlights.rgb + smhHighlights.w) * wh;
            }
            if (tonemapMode == 1) c = neutral(c);
            else if (tonemapMode == 2) c = aces(c * 0.6);
            if (vignetteParams.x > 0.5)
            {
                vec2 d = (uv - vignetteCenter) * (vignetteParams.w > 0.5 ? aspect : vec2(1.0));
                float v = pow(clamp(1.0 - dot(d, d) * vignetteParams.y * 3.0, 0.0, 1.0), vignetteParams.z * 5.0 + 0.01);
                c = mix(vignetteColor, c, v);
            }
            if (grainParams.x > 0.5)
            {
                float n = hash(uv * 1000.0 + grainParams.w) - 0.5;
                float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
                c += n * grainParams.y * 0.4 * mix(1.0, 1.0 - luma, grainParams.z);
            }
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>Fast approximate anti-aliasing: smooths edges where the window cannot multisample.</summary>
    public const string FxaaFragment = """
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 cM = texture(texture0, uv).rgb;
            float lM = luma(cM);
            float lNW = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 0.0078125);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv + dir * -0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
        }
        """;
}

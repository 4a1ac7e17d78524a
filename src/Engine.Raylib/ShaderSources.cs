namespace Apexline.Engine.RaylibBackend;

/// <summary>
/// The built-in shaders, GLSL 3.30 so they run on Mesa's software renderer. All world-space values
/// reaching them are in the mirrored (OpenGL) frame; lighting does not care which frame it is in as
/// long as every vector is in the same one. Keywords become #defines after the version line.
/// </summary>
internal static class ShaderSources
{
    public const string Version = "#version 330\n";

    /// <summary>Shared vertex stage of the scene shaders: world position, normal, both texture layers, vertex colour.</summary>
    public const string SceneVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
        #ifdef INSTANCED
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
        #else
            // Raylib computes the normal matrix once per draw: cheaper than inverting per vertex.
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
        #endif
            fragColor = vertexColor;
            gl_Position = matProjection * matView * world;
        }
        """;

    /// <summary>Fog and sky helpers shared by lit, unlit and sky.</summary>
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
            if (fogParams.x < 0.5) return 0.0;
            if (fogParams.y < 0.5) return clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            if (fogParams.y < 1.5) return clamp(1.0 - exp(-fogParams.z * d), 0.0, 1.0);
            float e = fogParams.z * d;
            return clamp(1.0 - exp(-e * e), 0.0, 1.0);
        }
        vec3 skyColor(vec3 dir)
        {
            float y = normalize(dir).y;
            return y >= 0.0 ? mix(skyHorizon, skyZenith, pow(y, 0.6)) : mix(skyHorizon, skyGround, pow(-y, 0.4));
        }
        """;

    public const string LitFragment = Common + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;      // base map
        uniform sampler2D texture1;      // decal layer
        uniform sampler2D texture2;      // emission map
        uniform sampler2D shadowMap;
        uniform samplerCube reflectionMap;
        uniform vec4 colDiffuse;
        uniform vec4 baseST;
        uniform vec4 decalST;
        uniform vec4 emissionST;
        uniform vec4 surface;            // metallic, smoothness, clear coat, clear-coat smoothness
        uniform vec4 emissionColor;
        uniform vec4 emissionOffset;
        uniform vec3 sunDir;             // direction the light travels
        uniform vec3 sunColor;
        uniform float ambientIntensity;
        uniform mat4 lightVP;
        uniform vec4 shadowParams;       // on, texel size, bias, strength
        uniform vec4 reflectionParams;   // probe present, intensity
        uniform int pointCount;
        uniform vec4 pointPosRange[8];
        uniform vec4 pointColor[8];
        out vec4 finalColor;

        float shadowFactor(vec3 n)
        {
        #ifdef _RECEIVE_SHADOWS_OFF
            return 1.0;
        #else
            if (shadowParams.x < 0.5) return 1.0;
            vec4 lp = lightVP * vec4(fragPosition + n * 0.05, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = shadowParams.z;
            // Four taps half a texel apart: soft edges at a quarter of a 3x3 filter's cost.
            float lit = 0.0;
            for (int i = 0; i < 4; i++)
            {
                vec2 o = vec2(float(i & 1) - 0.5, float(i >> 1) - 0.5) * shadowParams.y;
                lit += p.z - bias > texture(shadowMap, p.xy + o).r ? 0.0 : 1.0;
            }
            lit *= 0.25;
            // Fade out towards the edge of the shadow distance.
            vec2 e = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 1.0, max(e.x, e.y));
            return mix(mix(1.0, lit, shadowParams.w), 1.0, fade);
        #endif
        }

        vec3 environment(vec3 r, float smooth_)
        {
            vec3 e = reflectionParams.x > 0.5 ? texture(reflectionMap, r).rgb : skyColor(r);
            // A rough surface sees a blurred, dimmer world: lean towards the average sky.
            vec3 avg = (skyZenith + skyHorizon) * 0.5;
            return mix(avg, e, smooth_ * smooth_) * reflectionParams.y;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * baseST.xy + baseST.zw) * colDiffuse * fragColor;
        #ifdef _DECAL
            vec4 decal = texture(texture1, fragTexCoord2 * decalST.xy + decalST.zw);
            base.rgb = mix(base.rgb, decal.rgb, decal.a);
        #endif
            vec3 n = normalize(fragNormal);
            // The Z mirror makes our front faces OpenGL's back faces: a face OpenGL calls front is
            // the back of a double-sided surface, lit from its other side.
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            vec3 l = normalize(-sunDir);
            float metallic = clamp(surface.x, 0.0, 1.0), smooth_ = clamp(surface.y, 0.0, 1.0);
            float ndl = max(dot(n, l), 0.0);
            float shadow = ndl > 0.0 ? shadowFactor(n) : 1.0;
            vec3 diffuseColor = base.rgb * (1.0 - metallic);
            vec3 f0 = mix(vec3(0.04), base.rgb, metallic);
            float ndv = max(dot(n, v), 0.0);
            vec3 fresnel = f0 + (1.0 - f0) * pow(1.0 - ndv, 5.0) * smooth_ * smooth_;
            float power = exp2(10.0 * smooth_ + 1.0);
            vec3 h = normalize(l + v);
            float spec = pow(max(dot(n, h), 0.0), power) * (power + 8.0) / 25.0;
            // Ambient light from the sky above and the ground below, weaker than the sun.
            vec3 hemi = mix(skyGround, mix(skyHorizon, skyZenith, max(n.y, 0.0)), n.y * 0.5 + 0.5) * 0.45 * ambientIntensity;
            vec3 color = diffuseColor * (hemi + sunColor * ndl * shadow);
            color += sunColor * fresnel * spec * ndl * shadow;
            color += environment(reflect(-v, n), smooth_) * fresnel * smooth_;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                att *= att;
                vec3 pl = d / max(dist, 0.0001);
                color += (diffuseColor + fresnel * pow(max(dot(n, normalize(pl + v)), 0.0), power)) * pointColor[i].rgb * max(dot(n, pl), 0.0) * att;
            }
        #ifdef _CLEARCOAT
            // A second, glossy varnish layer over the paint: its own highlight and reflection.
            float cc = clamp(surface.z, 0.0, 1.0), ccs = clamp(surface.w, 0.0, 1.0);
            float ccPower = exp2(10.0 * ccs + 1.0);
            float ccFresnel = 0.04 + 0.96 * pow(1.0 - ndv, 5.0);
            float ccSpec = pow(max(dot(n, h), 0.0), ccPower) * (ccPower + 8.0) / 25.0;
            color = color * (1.0 - cc * ccFresnel) + cc * (sunColor * ccSpec * ndl * shadow * 0.5 + environment(reflect(-v, n), ccs) * ccFresnel);
        #endif
        #ifdef _EMISSION
            color += texture(texture2, fragTexCoord * emissionST.xy + emissionST.zw + emissionOffset.xy).rgb * emissionColor.rgb;
        #endif
            float fog = fogAmount(length(viewPos - fragPosition));
            color = mix(color, fogColor, fog);
        #ifdef TRANSPARENT
            finalColor = vec4(color, base.a);
        #else
            finalColor = vec4(color, 1.0);
        #endif
        }
        """;

    public const string UnlitFragment = Common + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture2;
        uniform vec4 colDiffuse;
        uniform vec4 baseST;
        uniform vec4 emissionST;
        uniform vec4 emissionColor;
        uniform vec4 emissionOffset;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord * baseST.xy + baseST.zw) * colDiffuse * fragColor;
        #ifdef _EMISSION
            c.rgb += texture(texture2, fragTexCoord * emissionST.xy + emissionST.zw + emissionOffset.xy).rgb * emissionColor.rgb;
        #endif
            c.rgb = mix(c.rgb, fogColor, fogAmount(length(viewPos - fragPosition)));
        #ifndef TRANSPARENT
            c.a = 1.0;
        #endif
            finalColor = c;
        }
        """;

    /// <summary>Depth only (shadow casters): the colour is masked off.</summary>
    public const string DepthFragment = """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Billboards, lines (in world space already) and full-screen passes: raylib's 2D vertex stage, with the position passed on.</summary>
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

    public const string ParticleFragment = Common + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            c.rgb = mix(c.rgb, fogColor, fogAmount(length(viewPos - fragPosition)));
            finalColor = c;
        }
        """;

    /// <summary>The gradient sky with a sun disc, from the camera's basis (world frame).</summary>
    public const string SkyFragment = Common + """
        in vec2 fragTexCoord;
        uniform vec4 viewRect;       // x, y, width, height of the viewport in pixels
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;        // tangent of half the view angles (x, y)
        uniform vec3 sunToward;      // direction towards the sun
        uniform vec3 sunTint;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewRect.xy) / viewRect.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 c = skyColor(dir);
            float s = max(dot(dir, normalize(sunToward)), 0.0);
            c += sunTint * (pow(s, 900.0) * 4.0 + pow(s, 12.0) * 0.15);
            finalColor = vec4(c, 1.0);
        }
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

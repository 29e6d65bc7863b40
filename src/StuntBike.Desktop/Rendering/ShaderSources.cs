namespace StuntBike.Desktop.Rendering;

/// <summary>GLSL 330 sources of the scene's shaders.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The same shader without the point-light loop, for frames that have no point light in range: even
    /// with a count of zero the loop costs a software rasteriser's shaders a good share of their time.
    /// </summary>
    public static string WithoutPointLights(string source) => WithDefine(source, "NO_POINT_LIGHTS");

    /// <summary>
    /// The sky without the sun's disc and glow, for the water's reflection: the water draws the sun's
    /// glints itself, and the ripples would scatter a mirrored disc anyway.
    /// </summary>
    public static string SkyWithoutSun(string source) => WithDefine(source, "SKY_WITHOUT_SUN");

    /// <summary>
    /// The sky without the far islands and skyline (drawn where the view holds none of the band along the
    /// horizon they stand in), without the stars (a mood without them) or without the sun's disc and glow
    /// (outside the part of the view around the sun where they show): a software rasteriser runs every
    /// branch for every pixel, so what a part of the view cannot show is left out of its program.
    /// </summary>
    public static string SkyWithout(string source, bool land, bool stars, bool sun = true)
    {
        if (!land) source = WithDefine(source, "SKY_NO_LAND");
        if (!stars) source = WithDefine(source, "SKY_NO_STARS");
        if (!sun) source = WithDefine(source, "SKY_NO_SUN");
        return source;
    }

    /// <summary>
    /// The water that shows a reflection picture instead of the sky's colour. A software rasteriser runs both
    /// sides of a branch for every pixel, so the two kinds of water are two programs rather than one switch.
    /// </summary>
    public static string ReflectiveWater(string source) => WithDefine(source, "REFLECTIVE_WATER");

    /// <summary>The lit shader that darkens the sun's light where the shadow map has a caster between the sun and the surface.</summary>
    public static string WithShadowMap(string source) => WithDefine(source, "SHADOW_MAP");

    private static string WithDefine(string source, string name)
    {
        var eol = source.IndexOf('\n');
        return source[..(eol + 1)] + "#define " + name + "\n" + source[(eol + 1)..];
    }

    /// <summary>Per-instance placement shared by the lit and the water shader: three rows of the affine model matrix.</summary>
    private const string InstanceInputs = """
        layout(location = 0) in vec3 aPos;
        layout(location = 2) in vec3 aNormal;
        layout(location = 10) in vec4 iRow0;
        layout(location = 11) in vec4 iRow1;
        layout(location = 12) in vec4 iRow2;
        layout(location = 13) in vec4 iColor;
        layout(location = 14) in vec4 iParams;
        uniform mat4 uViewProj;

        // Normals go through the inverse transpose of the instance's linear part: the cofactors (cross
        // products of its rows), turned round when the transform mirrors.
        vec3 instanceNormal()
        {
            vec3 r0 = iRow0.xyz;
            vec3 r1 = iRow1.xyz;
            vec3 r2 = iRow2.xyz;
            vec3 c0 = cross(r1, r2);
            vec3 c1 = cross(r2, r0);
            vec3 c2 = cross(r0, r1);
            float det = dot(r0, c0);
            return vec3(dot(c0, aNormal), dot(c1, aNormal), dot(c2, aNormal)) * (det < 0.0 ? -1.0 : 1.0);
        }
        """;

    public const string LitVertex = "#version 330\n" + InstanceInputs + """

        out vec3 vWorld;
        out vec3 vNormal;
        out vec4 vColor;
        out vec4 vParams;
        out vec3 vSurface;
        #ifdef SHADOW_MAP
        uniform mat4 uShadowMatrix;
        out vec3 vShadow;
        #endif
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vec3 w = vec3(dot(iRow0, p), dot(iRow1, p), dot(iRow2, p));
        #ifdef SHADOW_MAP
            // Where the point lies in the shadow map: texture coordinates and depth, all in 0..1 (the map is an
            // orthographic view, so this is affine and exact when interpolated).
            vShadow = (uShadowMatrix * vec4(w, 1.0)).xyz;
        #endif
            vNormal = instanceNormal();
            vWorld = w;
            vColor = iColor;
            vParams = iParams;
            vSurface = vec3(0.0);
            if (iParams.z > 0.5)
            {
                // Texture coordinates in metres along the shape's own axes, taken across the face the
                // normal points out of (top and bottom: x and z; the sides: along and up).
                vec3 scale = vec3(length(vec3(iRow0.x, iRow1.x, iRow2.x)), length(vec3(iRow0.y, iRow1.y, iRow2.y)), length(vec3(iRow0.z, iRow1.z, iRow2.z)));
                vec3 o = aPos * scale;
                vec3 an = abs(aNormal);
                vec2 uv = an.y >= max(an.x, an.z) ? o.xz : an.x >= an.z ? vec2(o.z, o.y) : vec2(o.x, o.y);
                float tile = iParams.z < 1.5 ? 4.0 : iParams.z < 2.5 ? 2.4 : iParams.z < 4.5 ? 1.2 : 3.0;
                vSurface = vec3(uv / tile, iParams.z - 1.0);
            }
            gl_Position = uViewProj * vec4(w, 1.0);
        }
        """;

    /// <summary>Lighting, fog and the sky gradient, shared by the fragment shaders.</summary>
    private const string Common = """
        uniform vec3 uCamPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec3 uFogColor;
        uniform vec3 uFog;
        uniform vec2 uClip;
        uniform int uPointCount;
        uniform vec4 uPointPos[4];
        uniform vec3 uPointColor[4];
        uniform vec3 uSkyZenith;
        uniform vec3 uSkyHorizon;
        uniform vec3 uSkyGround;
        uniform vec3 uSkySunColor;
        uniform vec3 uSkySunDir;
        uniform vec3 uSkySun;

        vec3 applyFog(vec3 col, vec3 world)
        {
            if (uFog.z < 0.5) return col;
            float f = clamp((length(uCamPos - world) - uFog.x) * uFog.y, 0.0, 1.0);
            return mix(col, uFogColor, f);
        }

        vec3 skyColor(vec3 d)
        {
            vec3 c;
            if (d.y >= 0.0) c = mix(uSkyHorizon, uSkyZenith, pow(d.y, 1.0 / max(0.1, uSkySun.z)));
            else c = mix(uSkyHorizon, uSkyGround, min(1.0, -d.y * 6.0));
        #if defined(SKY_WITHOUT_SUN) || defined(SKY_NO_SUN)
            return c;
        #else
            float cosAngle = dot(d, uSkySunDir);
            float disc = smoothstep(uSkySun.x - 0.0004, uSkySun.x + 0.0004, cosAngle);
            float glow = pow(max(cosAngle, 0.0), mix(400.0, 6.0, uSkySun.y)) * uSkySun.y;
            return c + uSkySunColor * (disc + glow * 0.8);
        #endif
        }

        vec3 pointLights(vec3 n, vec3 world)
        {
        #ifdef NO_POINT_LIGHTS
            return vec3(0.0);
        #else
            vec3 sum = vec3(0.0);
            for (int i = 0; i < uPointCount; i++)
            {
                vec3 d = uPointPos[i].xyz - world;
                float dist = length(d);
                float att = clamp(1.0 - dist / uPointPos[i].w, 0.0, 1.0);
                sum += uPointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            return sum;
        #endif
        }
        """;

    public const string LitFragment = "#version 330\n" + Common + """

        in vec3 vWorld;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vParams;
        in vec3 vSurface;
        uniform sampler2DArray uSurfaces;
        out vec4 fragColor;
        #ifdef SHADOW_MAP
        uniform sampler2DShadow uShadowMap;
        uniform float uShadowBias;
        in vec3 vShadow;

        // The share of the sun's light that reaches the point: one comparison with bilinear filtering, which
        // weighs the four texels around the point (a software rasteriser runs the lookup for every pixel of
        // the thing drawn, inside the map or not, so one is what it can afford).
        float sunLight()
        {
            vec3 s = vShadow;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0) return 1.0;
            // Beyond the box's far end (the ground under a bike in the air) counts as the far end: the map holds
            // 1 where nothing casts, and a floating-point depth is not clamped by the comparison.
            s.z = min(s.z - uShadowBias, 1.0);
            return texture(uShadowMap, s);
        }
        #endif
        void main()
        {
            vec3 base = vColor.rgb;
            if (vParams.z > 0.5) base *= texture(uSurfaces, vSurface).rgb * 1.25;
            vec3 col;
            if (vParams.y > 0.5)
            {
                col = base;
            }
            else
            {
                vec3 n = normalize(vNormal);
                vec3 v = normalize(uCamPos - vWorld);
                float diff = max(dot(n, uSunDir), 0.0);
                float lit = 1.0;
        #ifdef SHADOW_MAP
                if (diff > 0.0) lit = sunLight();
                diff *= lit;
        #endif
                vec3 amb = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
                float s = vParams.x;
                vec3 h = normalize(uSunDir + v);
                // Schlick's stand-in for a power of n.h (x / (e - e x + x)): one division instead of a
                // logarithm and an exponential per pixel, and close to the power around the highlight.
                float e = 8.0 + 72.0 * s;
                float nh = max(dot(n, h), 0.0);
                float shine = diff > 0.0 ? lit * s * nh / (e - e * nh + nh) : 0.0;
                // A glowing surface (vParams.w) shows at least that share of its colour in the dark.
                col = base * max(amb + uSunColor * diff + pointLights(n, vWorld), vec3(vParams.w)) + uSunColor * shine;
            }
            fragColor = vec4(applyFog(col, vWorld), vColor.a);
        }
        """;

    /// <summary>
    /// The reflection pass: lit per vertex (the ripples hide the difference) and cut at the water plane, so
    /// the mirrored picture costs little per pixel.
    /// </summary>
    public const string ReflectedVertex = "#version 330\n" + InstanceInputs + Common + """

        out vec3 vWorld;
        out vec3 vLit;
        out float vAlpha;
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vec3 w = vec3(dot(iRow0, p), dot(iRow1, p), dot(iRow2, p));
            vec3 n = normalize(instanceNormal());
            vec3 col = iColor.rgb;
            if (iParams.y < 0.5)
            {
                vec3 amb = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
                col *= max(amb + uSunColor * max(dot(n, uSunDir), 0.0) + pointLights(n, w), vec3(iParams.w));
            }
            vLit = applyFog(col, w);
            vAlpha = iColor.a;
            vWorld = w;
            gl_Position = uViewProj * vec4(w, 1.0);
        }
        """;

    public const string ReflectedFragment = """
        #version 330
        uniform vec2 uClip;
        in vec3 vWorld;
        in vec3 vLit;
        in float vAlpha;
        out vec4 fragColor;
        void main()
        {
            if (vWorld.y < uClip.y) discard;
            fragColor = vec4(vLit, vAlpha);
        }
        """;

    public const string FullScreenVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        uniform float uDepth;
        out vec2 vNdc;
        void main()
        {
            vNdc = aPos.xy;
            gl_Position = vec4(aPos.xy, uDepth, 1.0);
        }
        """;

    /// <summary>
    /// The sky: the view ray is worked out at the corners of the full-screen triangle (the far point minus the
    /// camera, scaled by the far point's w, is linear across the screen) and only normalised per pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        uniform float uDepth;
        uniform mat4 uInvViewProj;
        uniform vec3 uCamPos;
        out vec3 vRay;
        void main()
        {
            vec4 far = uInvViewProj * vec4(aPos.xy, 1.0, 1.0);
            vRay = far.xyz - uCamPos * far.w;
            if (far.w < 0.0) vRay = -vRay;
            gl_Position = vec4(aPos.xy, uDepth, 1.0);
        }
        """;

    public const string SkyFragment = "#version 330\n" + Common + """

        in vec3 vRay;
        uniform sampler2D uClouds;
        uniform vec4 uCloud;
        uniform vec3 uCloudColor;
        uniform vec3 uLandColor;
        out vec4 fragColor;
        void main()
        {
            vec3 d = normalize(vRay);
            vec3 c = skyColor(d);
            float land = 0.0;
        #ifndef SKY_NO_LAND
            if (d.y < 0.04 && d.y > -0.02)
            {
                // Far islands and, in one sector, a city's skyline: outlines along the horizon, hazed into it.
                float az = atan(d.x, d.z) * 0.15915494;
                float hills = max(textureLod(uClouds, vec2(az * 3.0, 0.37), 0.0).g - 0.5, 0.0) * 0.16;
                float sector = fract(az + 0.12);
                float city = 0.0;
                if (sector < 0.09)
                {
                    float block = floor(sector * 900.0);
                    city = (0.008 + fract(sin(block * 12.9898) * 43758.545) * 0.026) * smoothstep(0.0, 0.02, sector) * smoothstep(0.09, 0.07, sector);
                }
                land = max(hills, city);
            }
        #endif
            if (d.y < land)
            {
                float haze = clamp(d.y / max(land, 0.001), 0.0, 1.0);
                c = mix(uLandColor, c, 0.25 + 0.45 * haze);
            }
        #ifndef SKY_WITHOUT_SUN
            // The clouds and stars are left out of the water's mirror image: its ripples would smear them.
            else if (d.y > 0.0)
            {
                if (uCloud.x > 0.0)
                {
                    // Clouds on a plane high over the sea, drifting with the wind.
                    vec2 uv = d.xz / (d.y + 0.06) * 0.22 + vec2(uCloud.y * 0.0035, uCloud.y * 0.0012);
                    float n = texture(uClouds, uv).r;
                    float cover = smoothstep(1.0 - uCloud.x, 1.0 - uCloud.x + 0.3, n);
                    float fade = smoothstep(0.0, 0.16, d.y);
                    float toSun = max(dot(d, uSkySunDir), 0.0);
                    vec3 cc = uCloudColor * (0.78 + 0.35 * n) + uSkySunColor * (toSun * toSun * 0.35);
                    c = mix(c, cc, cover * fade * 0.92);
                }
            #ifndef SKY_NO_STARS
                if (uCloud.z > 0.0)
                {
                    // Stars: a few bright cells of a fine grid over the sky.
                    vec2 g = d.xz / (d.y + 0.3) * 160.0;
                    vec2 cell = floor(g);
                    float h = fract(sin(dot(cell, vec2(127.1, 311.7))) * 43758.545);
                    float star = step(0.985, h) * smoothstep(0.35, 0.05, length(fract(g) - 0.5));
                    c += vec3(star * uCloud.z * smoothstep(0.02, 0.2, d.y));
                }
            #endif
            }
        #endif
            fragColor = vec4(c, 1.0);
        }
        """;

    public const string BlitFragment = """
        #version 330
        uniform sampler2D uTexture;
        uniform float uAlpha;
        in vec2 vNdc;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(texture(uTexture, vNdc * 0.5 + 0.5).rgb, uAlpha);
        }
        """;

    /// <summary>
    /// The water's two wave layers are read from <see cref="WaveTexture"/> at places that move with time;
    /// both are affine in the world position, so they are worked out per corner and interpolated.
    /// </summary>
    public const string WaterVertex = "#version 330\n" + InstanceInputs + """

        uniform float uTime;
        uniform vec4 uWave;
        uniform mat4 uReflViewProj;
        out vec3 vWorld;
        out vec4 vReflClip;
        out vec2 vWaveA;
        out vec2 vWaveB;
        void main()
        {
            vec4 p = vec4(aPos, 1.0);
            vWorld = vec3(dot(iRow0, p), dot(iRow1, p), dot(iRow2, p));
            // One tile spans 3.1623 main wavelengths; the waves travel at the speed deep water gives them.
            float k = uWave.z;
            float tile = k * 0.0503292;
            float travel = uTime * uWave.y * 0.9 * sqrt(9.81 / k) * tile;
            vec2 q = vWorld.xz * tile;
            vWaveA = q + vec2(0.9487, 0.3162) * travel;
            // The second layer: turned by 100 degrees and 1.37 times shorter (so a little slower).
            vWaveB = mat2(-0.1736, 0.9848, -0.9848, -0.1736) * q * 1.37 + vec2(0.9487, 0.3162) * (travel * 1.1705);
            // Where this point of the surface lies in the reflection's picture (drawn from a view of its own).
            vReflClip = uReflViewProj * vec4(vWorld, 1.0);
            gl_Position = uViewProj * vec4(vWorld, 1.0);
        }
        """;

    public const string WaterFragment = "#version 330\n" + Common + """

        uniform vec4 uWaterColor;
        uniform vec3 uHighlight;
        uniform vec4 uWave;
        uniform sampler2D uReflection;
        uniform sampler2D uWaves;
        in vec3 vWorld;
        in vec4 vReflClip;
        in vec2 vWaveA;
        in vec2 vWaveB;
        out vec4 fragColor;

        // Height slope of the two wave layers; returns (d/dx, d/dz, height).
        vec3 waves()
        {
            vec3 a = texture(uWaves, vWaveA).rgb * 2.0 - 1.0;
            vec3 b = texture(uWaves, vWaveB).rgb * 2.0 - 1.0;
            // The second layer's slope back from its turned, shorter frame into the world's.
            vec2 bs = mat2(-0.1736, -0.9848, 0.9848, -0.1736) * b.xy * 1.37;
            vec2 slope = (a.xy + bs) * (2.0 * 0.7 * uWave.z);
            return vec3(slope, (a.z + b.z) * (1.2 * 0.7));
        }

        void main()
        {
            vec3 wv = waves();
            float strength = uWave.x;
            vec3 n = normalize(vec3(-wv.x * strength, 1.0, -wv.y * strength));
            vec3 v = normalize(uCamPos - vWorld);
            float facing = max(dot(n, v), 0.0);
            float grazing = 1.0 - facing;
            grazing *= grazing;
            float fresnel = clamp(0.06 + 0.94 * grazing * grazing, 0.0, 1.0);
            // The sun's glints follow the surface's own reflectance: bright at a low angle, faint seen from
            // above (the orbit view looks down on the water, where the magnified waves made white blotches).
            float glintShare = fresnel * fresnel * 6.0;
            vec3 refl;
        #ifdef REFLECTIVE_WATER
            vec2 uv = vReflClip.xy / vReflClip.w * 0.5 + 0.5 + n.xz * uWave.w;
            refl = texture(uReflection, clamp(uv, vec2(0.001), vec2(0.999))).rgb;
            fresnel = clamp(fresnel + 0.25, 0.0, 1.0);
        #else
            vec3 r = reflect(-v, n);
            r.y = abs(r.y);
            refl = skyColor(r);
        #endif
            vec3 body = uWaterColor.rgb * (uAmbientSky * 0.9 + uSunColor * max(uSunDir.y, 0.0) * 0.5);
            // Crests catch a little more light than troughs: the animated banding of the simple water.
            body *= 0.85 + 0.3 * clamp(wv.z * 0.5 + 0.5, 0.0, 1.0);
            vec3 col = mix(body, refl, fresnel);
            vec3 h = normalize(uSunDir + v);
            // (n.h)^256 by squaring: a fraction of what a general power costs per pixel.
            float g = max(dot(n, h), 0.0);
            g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
            // No sun glints seen from under the surface (a camera that fell in with the rider).
            float glint = g * min(2.5, glintShare) * step(0.0, uSunDir.y) * step(vWorld.y, uCamPos.y);
            col += uSunColor * uHighlight * glint;
            fragColor = vec4(applyFog(col, vWorld), uWaterColor.a);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec3 aPos;
        layout(location = 10) in vec4 iPosSize;
        layout(location = 11) in vec4 iColor;
        uniform mat4 uViewProj;
        uniform vec3 uCamRight;
        uniform vec3 uCamUp;
        out vec2 vCorner;
        out vec4 vColor;
        out vec3 vWorld;
        void main()
        {
            vec3 w = iPosSize.xyz + (aPos.x * uCamRight + aPos.y * uCamUp) * iPosSize.w;
            vCorner = aPos.xy;
            vColor = iColor;
            vWorld = w;
            gl_Position = uViewProj * vec4(w, 1.0);
        }
        """;

    public const string ParticleFragment = "#version 330\n" + Common + """

        in vec2 vCorner;
        in vec4 vColor;
        in vec3 vWorld;
        out vec4 fragColor;
        void main()
        {
            float r = length(vCorner) * 2.0;
            float a = 1.0 - smoothstep(0.35, 1.0, r);
            if (a <= 0.0) discard;
            fragColor = vec4(applyFog(vColor.rgb, vWorld), vColor.a * a);
        }
        """;
}

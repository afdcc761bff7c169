namespace Terminus.Desktop.Rendering;

/// <summary>The renderer's GLSL 330 programs. Attribute locations are fixed so every mesh's vertex array works with every program.</summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    private const string VertexInputs = """
        #version 330
        //OPTIONS
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        """;

    // Instanced programs read the model matrix from location 8 (8..11), which no other program uses:
    // raylib's own programs bind 0..7, and a mesh's vertex array keeps the instance attributes enabled.
    private const string InstanceInput = """
        layout(location = 8) in mat4 instanceTransform;
        """;

    // Few outputs on purpose: a software rasteriser sets up every output of every triangle, so the
    // shadow lookup position is made per pixel, and flat surfaces take their normal from the pixel's
    // neighbours instead of a vertex normal.
    private const string LitVertexBody = """
        uniform mat4 matViewProj;
        uniform vec4 texST;
        #ifdef SHADOWS
        uniform mat4 lightViewProj;
        out vec3 fragLightPos;
        #endif

        out vec3 fragPos;
        out vec2 fragUV;
        #ifndef FLAT_NORMALS
        out vec3 fragNormal;
        #endif
        out vec4 fragColor;

        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * texST.xy + texST.zw;
        #ifndef FLAT_NORMALS
            fragNormal = normalize(normalMatrix * vertexNormal);
        #endif
            fragColor = vertexColor;
        #ifdef SHADOWS
            // The sun's projection is orthographic: w stays 1. The normal offset is added per pixel.
            fragLightPos = (lightViewProj * world).xyz;
        #endif
            gl_Position = matViewProj * world;
        }
        """;

    public static readonly string LitVertex = VertexInputs + "\n" + """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #define model matModel
        #define normalMatrix mat3(matNormal)
        """ + "\n" + LitVertexBody;

    public static readonly string LitVertexInstanced = VertexInputs + "\n" + InstanceInput + "\n" + """
        #define model instanceTransform
        // The cofactor matrix is the inverse transpose up to scale: right for any scale, normalised below.
        #define normalMatrix mat3(cross(instanceTransform[1].xyz, instanceTransform[2].xyz), cross(instanceTransform[2].xyz, instanceTransform[0].xyz), cross(instanceTransform[0].xyz, instanceTransform[1].xyz))
        """ + "\n" + LitVertexBody;

    /// <summary>
    /// The surface fragment program. Its options are compiled in, never branched on at run time: a
    /// software rasteriser runs both sides of a branch, so a mirror lookup or an emission fetch left
    /// behind an "if" would cost every pixel of the city.
    /// </summary>
    public const string LitFragment = """
        #version 330
        //OPTIONS
        in vec3 fragPos;
        in vec2 fragUV;
        #ifndef FLAT_NORMALS
        in vec3 fragNormal;
        #endif
        in vec4 fragColor;
        #ifdef SHADOWS
        in vec3 fragLightPos;
        #endif

        uniform sampler2D texture0;
        uniform sampler2D emissionMap;
        #ifdef HW_SHADOW
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform sampler2D reflectionTex;

        uniform vec4 colDiffuse;
        uniform vec3 emissionColor;
        uniform float glossiness;
        uniform float alphaCutoff;
        uniform float faceSign;   // -1 while culling is inverted
        uniform int doubleSided;

        uniform vec4 viewportRect; // x, y, width, height in pixels
        uniform vec3 viewPos;
        uniform vec3 sunDir;      // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;

        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        uniform float shadowTexel;
        vec3 lightNormal(vec3 n) { return mat3(lightViewProj) * n; }
        uniform float shadowBias;

        // Declared far longer than the 8 used: with a short array the compiler unrolls the loop to its
        // length and a software rasteriser then pays for all 8 lights on every pixel, lit or not.
        // What each vector holds is written next to the loop below.
        uniform int lightCount;
        uniform int pointLightCount; // the first ones: point lights, which skip the cone
        uniform vec4 lightPosRange[64];
        uniform vec4 lightColorType[64];
        uniform vec4 lightDirCone[64];
        uniform vec4 lightReach; // centre and squared radius of a sphere holding every chosen light's range

        out vec4 finalColor;

        // x^n without pow: Schlick's rational stand-in, close enough for highlights and far cheaper.
        float highlight(float x, float n) { return x / (n - n * x + x); }

        #ifdef SHADOWS
        float sunShadow(vec3 n)
        {
            // Pushed out along the normal (in the light's space) against acne on slopes.
            vec3 p = (fragLightPos + lightNormal(n) * shadowNormalOffset) * 0.5 + 0.5;
            float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
            float z = p.z - shadowBias * (1.0 + 2.0 * slope);
        #if defined(HW_SHADOW) && defined(SOFT_SHADOWS)
            // Each filtered lookup compares and blends 2x2 texels; four of them soften the edge further.
            float o = 0.75 * shadowTexel;
            float lit = (texture(shadowMap, vec3(p.xy + vec2(-o, -o), z)) + texture(shadowMap, vec3(p.xy + vec2(o, -o), z))
                + texture(shadowMap, vec3(p.xy + vec2(-o, o), z)) + texture(shadowMap, vec3(p.xy + vec2(o, o), z))) * 0.25;
        #elif defined(HW_SHADOW)
            // One filtered lookup: four compared texels blended. Compiled apart from the soft version,
            // because a software rasteriser would run both sides of a branch between them.
            float lit = texture(shadowMap, vec3(p.xy, z));
        #else
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += (z > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
            lit /= 9.0;
        #endif
            // Outside the covered square (and towards its edge) there is no shadow.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0) * step(p.z, 1.0);
            return mix(1.0, lit, fade);
        }
        #endif

        void main()
        {
        #ifdef MIRROR
            vec4 base = colDiffuse;
        #elif defined(PLAIN)
            vec4 base = colDiffuse * fragColor;
        #else
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
        #endif
        #ifdef CUTOUT
            if (base.a < alphaCutoff) discard;
        #endif
            vec3 toEye = viewPos - fragPos;
            float eye2 = dot(toEye, toEye);
        #ifdef EMISSION
            vec3 emission = emissionColor * texture(emissionMap, fragUV).rgb;
        #else
            vec3 emission = vec3(0.0);
        #endif
        #if defined(MIRROR)
            vec2 screen = (gl_FragCoord.xy - viewportRect.xy) / viewportRect.zw;
            vec3 color = texture(reflectionTex, screen).rgb * colDiffuse.rgb + emission;
        #elif defined(UNLIT)
            vec3 color = base.rgb + emission;
        #else
        #ifdef FLAT_NORMALS
            // The face's normal from how the position changes across the screen, turned towards the eye.
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            if (dot(n, toEye) < 0.0) n = -n;
        #else
            vec3 n = normalize(fragNormal);
            if (doubleSided != 0) n *= (gl_FrontFacing ? 1.0 : -1.0) * faceSign;
        #endif
        #ifdef SHADOWS
            float shadow = sunShadow(n);
        #else
            float shadow = 1.0;
        #endif
            float ndl = max(dot(n, -sunDir), 0.0);
            float power = mix(8.0, 96.0, glossiness);
            float gloss = glossiness * 0.6;
            vec3 diffuse = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + sunColor * (ndl * shadow);
        #ifdef SPECULAR
            vec3 v = toEye * inversesqrt(max(eye2, 1e-8));
            vec3 h = normalize(v - sunDir);
            vec3 specular = sunColor * (highlight(max(dot(n, h), 0.0), power) * gloss * shadow * step(0.0001, ndl));
        #else
            vec3 specular = vec3(0.0);
        #endif
        #ifdef LIGHTS
            // Only surfaces a lamp reaches get this program: the loops cost every pixel even when they run
            // no light, so the rest of the city is drawn without them. Pixels outside the sphere that holds
            // all the chosen lights' ranges skip them: a software rasteriser leaves a loop as soon as no
            // pixel of its block still runs it.
            vec3 fromReach = fragPos - lightReach.xyz;
            bool reached = dot(fromReach, fromReach) < lightReach.w;
            int points = reached ? pointLightCount : 0;
            int lights = reached ? lightCount : 0;
            // Per light: position and 1 / range; colour and the cone's ramp scale; direction and the ramp's
            // offset. No early "continue": a software rasteriser shades blocks of pixels together and would
            // run the rest of the loop for them anyway. Point lights come first and skip the cone: most
            // lamps are points, and the cone is a third of a light's cost per pixel.
            for (int i = 0; i < points; i++)
            {
                vec3 toLight = lightPosRange[i].xyz - fragPos;
                float d2 = dot(toLight, toLight);
                float inv = inversesqrt(max(d2, 1e-8));
                float att = clamp(1.0 - d2 * inv * lightPosRange[i].w, 0.0, 1.0);
                diffuse += lightColorType[i].rgb * (max(dot(n, toLight), 0.0) * inv * att * att);
            }
            for (int i = points; i < lights; i++)
            {
                vec3 toLight = lightPosRange[i].xyz - fragPos;
                float d2 = dot(toLight, toLight);
                float inv = inversesqrt(max(d2, 1e-8));
                float att = clamp(1.0 - d2 * inv * lightPosRange[i].w, 0.0, 1.0);
                float cone = clamp(dot(toLight, lightDirCone[i].xyz) * (-inv * lightColorType[i].w) + lightDirCone[i].w, 0.0, 1.0);
                // Lamps light matte city surfaces: no highlight of their own, which halves their cost per pixel.
                diffuse += lightColorType[i].rgb * (max(dot(n, toLight), 0.0) * inv * att * att * (cone * cone * (3.0 - 2.0 * cone)));
            }
        #endif
            vec3 color = base.rgb * diffuse + specular + emission;
        #endif
            // exp(-(distance × density)²), from the squared distance: no square root per pixel.
            color = mix(fogColor, color, exp2(eye2 * (fogDensity * fogDensity * -1.442695)));
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>What a surface program is compiled with.</summary>
    [Flags]
    public enum SurfaceOptions
    {
        None = 0,
        Instanced = 1,
        Cutout = 2,
        Emission = 4,
        Shadows = 8,
        Unlit = 16,
        Mirror = 32,
        FlatNormals = 64,
        Specular = 128,
        SoftShadows = 256,
        Lights = 512,
        Plain = 1024,
    }

    /// <summary>The surface vertex program with its options compiled in.</summary>
    public static string Vertex(SurfaceOptions options)
    {
        var source = (options & SurfaceOptions.Instanced) != 0 ? LitVertexInstanced : LitVertex;
        var defines = "";
        if ((options & SurfaceOptions.FlatNormals) != 0) defines += "#define FLAT_NORMALS\n";
        if ((options & SurfaceOptions.Shadows) != 0) defines += "#define SHADOWS\n";
        return source.Replace("//OPTIONS", defines, StringComparison.Ordinal);
    }

    /// <summary>The surface fragment program with its options compiled in.</summary>
    public static string Fragment(SurfaceOptions options, bool hardwareShadow)
    {
        var defines = new System.Text.StringBuilder();
        if ((options & SurfaceOptions.Cutout) != 0) defines.Append("#define CUTOUT\n");
        if ((options & SurfaceOptions.Emission) != 0) defines.Append("#define EMISSION\n");
        if ((options & SurfaceOptions.Shadows) != 0) defines.Append("#define SHADOWS\n");
        if ((options & SurfaceOptions.Unlit) != 0) defines.Append("#define UNLIT\n");
        if ((options & SurfaceOptions.Mirror) != 0) defines.Append("#define MIRROR\n");
        if ((options & SurfaceOptions.FlatNormals) != 0) defines.Append("#define FLAT_NORMALS\n");
        if ((options & SurfaceOptions.Specular) != 0) defines.Append("#define SPECULAR\n");
        if ((options & SurfaceOptions.SoftShadows) != 0) defines.Append("#define SOFT_SHADOWS\n");
        if ((options & SurfaceOptions.Lights) != 0) defines.Append("#define LIGHTS\n");
        if ((options & SurfaceOptions.Plain) != 0) defines.Append("#define PLAIN\n");
        if (hardwareShadow) defines.Append("#define HW_SHADOW\n");
        return LitFragment.Replace("//OPTIONS", defines.ToString(), StringComparison.Ordinal);
    }

    public static readonly string DepthVertex = VertexInputs + "\n" + """
        uniform mat4 matViewProj;
        uniform mat4 matModel;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = matViewProj * world;
        }
        """;

    public static readonly string DepthVertexInstanced = VertexInputs + "\n" + InstanceInput + "\n" + """
        uniform mat4 matViewProj;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            gl_Position = matViewProj * world;
        }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public const string CopyDepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    /// <summary>Writes a depth texture into the bound depth buffer, texel for texel.</summary>
    public const string CopyDepthFragment = """
        #version 330
        uniform sampler2D source;
        uniform float size;
        void main() { gl_FragDepth = texture(source, gl_FragCoord.xy / size).r; }
        """;

    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 invViewProj;
        out vec3 rayDir;
        void main()
        {
            vec4 nearP = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 farP = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            rayDir = farP.xyz / farP.w - nearP.xyz / nearP.w;
            // On the far plane, drawn after the scene: only pixels nothing covered are shaded.
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 rayDir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 sunCos;      // cosines of the disc's edge and of where it is full
        uniform float dayBlend;
        out vec4 finalColor;
        // Every visible sky pixel runs this on a software rasteriser: powers are made of products and
        // square roots, and both sides of the horizon share one gradient expression.
        void main()
        {
            vec3 d = normalize(rayDir);
            float up = max(d.y, 0.0), down = max(-d.y, 0.0);
            vec3 sky = mix(skyHorizon, skyTop, sqrt(up) * (1.0 - 0.12 * (1.0 - up)));
            vec3 c = d.y >= 0.0 ? sky : mix(skyHorizon, skyGround, clamp(sqrt(sqrt(down)) * 1.2, 0.0, 1.0));
            float s = dot(d, -sunDir);
            float disc = smoothstep(sunCos.x, sunCos.y, s);
            float s1 = max(s, 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4, s16 = s8 * s8;
            float halo = s16 * s16 * s16 * 0.35 + s4 * s2 * 0.08;
            c += sunColor * (disc + halo) * mix(0.15, 1.0, dayBlend) * step(-0.02, d.y);
            finalColor = vec4(c, 1.0);
        }
        """;

    public const string EffectVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 matViewProj;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition;
            gl_Position = matViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EffectFragment = """
        #version 330
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUV) * fragColor;
            float d = length(viewPos - fragPos) * fogDensity;
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            // Glows fade into the fog; blended surfaces take its colour.
            if (additive != 0) c.rgb *= 1.0 - fog;
            else c.rgb = mix(c.rgb, fogColor, fog);
            finalColor = c;
        }
        """;
    // Post effects: a triangle over the whole target, its corners at (-1,-1), (3,-1), (-1,3).

    public const string PostVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>What feeds the sun rays: bright sky (nothing nearer than the far plane), and the sky right around the sun.</summary>
    public const string SunMaskFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D sceneColor;
        uniform sampler2D sceneDepth;
        uniform vec2 sunPos;
        uniform float aspect;
        uniform float threshold;
        uniform float sunRadius;
        out vec4 finalColor;
        void main()
        {
            float sky = step(0.99999, texture(sceneDepth, uv).r);
            vec3 c = texture(sceneColor, uv).rgb;
            float lum = dot(c, vec3(0.2126, 0.7152, 0.0722));
            float bright = max(lum - threshold, 0.0) / (1.0 - threshold);
            float glow = 1.0 - smoothstep(0.0, sunRadius, length((uv - sunPos) * vec2(aspect, 1.0)));
            finalColor = vec4(c * (bright + glow * glow) * sky, 1.0);
        }
        """;

    public const int RadialBlurSamples = 12;

    /// <summary>Averages the picture along the line from each pixel towards the sun, the far end weighing less.</summary>
    public const string RadialBlurFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 sunPos;
        uniform float radius;
        out vec4 finalColor;
        const int samples = 12;
        void main()
        {
            vec2 stride = (sunPos - uv) * (radius / float(samples));
            vec2 p = uv;
            vec3 sum = vec3(0.0);
            float w = 1.0, total = 0.0;
            for (int i = 0; i < samples; i++)
            {
                sum += texture(source, p).rgb * w;
                total += w;
                w *= 0.93;
                p += stride;
            }
            finalColor = vec4(sum / total, 1.0);
        }
        """;

    /// <summary>The finished picture: the scene, plus the rays (screen-blended, so white stays white), then graded.</summary>
    public static string CompositeFragment(bool rays, bool grade) => $$"""
        #version 330
        {{(rays ? "#define RAYS" : "")}}
        {{(grade ? "#define GRADE" : "")}}
        in vec2 uv;
        uniform sampler2D sceneColor;
        uniform sampler2D rays;
        uniform vec3 rayColor;
        uniform vec4 grade; // exposure, contrast, saturation, warmth
        uniform float vignette;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(sceneColor, uv).rgb;
        #ifdef RAYS
            vec3 r = clamp(texture(rays, uv).rgb * rayColor, 0.0, 1.0);
            c = 1.0 - (1.0 - c) * (1.0 - r);
        #endif
        #ifdef GRADE
            c *= grade.x;
            c = (c - 0.5) * grade.y + 0.5;
            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = luma + (c - luma) * grade.z;
            c *= vec3(1.0 + 0.1 * grade.w, 1.0, 1.0 - 0.1 * grade.w);
            vec2 d = (uv - 0.5) * 2.0;
            c *= 1.0 - vignette * clamp(dot(d, d) * 0.5, 0.0, 1.0);
        #endif
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}

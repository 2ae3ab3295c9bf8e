namespace NightShift.Desktop;

/// <summary>How a surface is lit, one lit program each: the lamps' count is a uniform, so any number share one.</summary>
internal enum LitKind
{
    /// <summary>Self-lit: its own colour, no light or tone curve.</summary>
    Unlit,

    /// <summary>The ambient (and baked) light only: no lamp reaches it.</summary>
    Ambient,

    /// <summary>One lamp or more, besides the ambient (and baked) light.</summary>
    Lamps,
}

/// <summary>The GLSL 330 programs the renderer draws with.</summary>
internal static class Shaders
{
    /// <summary>Most lights that reach one renderer: the nearest of them are picked per draw.</summary>
    public const int MaxLights = 4;

    /// <summary>Light kinds as the lit shader numbers them.</summary>
    public const int PointLight = 0, SpotLight = 1, DirectionalLight = 2;

    /// <summary>The lit program's vertex stage, for a lit or an unlit (self-lit) surface.</summary>
    public static string LitVertex(bool unlit) => $"""
        #version 330
        #define UNLIT {(unlit ? 1 : 0)}
        """ + "\n" + LitVertexBody;

    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform; // xy scale, zw offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #if UNLIT
        uniform vec3 viewPosition;
        #endif
        void main()
        {
            fragColor = vertexColor;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Mesh coordinates start at the bottom left of a texture; uploaded rows start at the top.
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #if UNLIT
            // A glint (a self-lit mesh whose colours' fourth byte is below 255), such as a pupil deep in its
            // socket, keeps a pixel or so on screen at any distance and comes forward of the socket around it
            // by a few pixels' worth, so a pair of eyes still shows across a dark room. Up close both are a
            // hair's breadth.
            float glint = 1.0 - vertexColor.a;
            vec3 toEye = viewPosition - world.xyz;
            float far = length(toEye);
            world.xyz += fragNormal * (glint * 0.0018 * far) + toEye * (glint * 0.006);
        #endif
            fragPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The lit surface program: unlit (self-lit), lit by the ambient and baked light alone, or by lamps too (as many
    /// as the <c>lightCount</c> uniform says, 1 to <see cref="MaxLights"/>); with or without a texture, under a fog
    /// kind (0 none, 1 linear, 2 exponential, 3 exponential squared). Each variant does only its own work:
    /// software rendering runs every instruction for every pixel.
    /// </summary>
    public static string LitFragment(LitKind kind, bool textured, int fog, bool baked = false) => $"""
        #version 330
        #define MAX_LIGHTS {MaxLights}
        #define LAMPS {(kind == LitKind.Lamps ? 1 : 0)}
        #define UNLIT {(kind == LitKind.Unlit ? 1 : 0)}
        #define TEXTURED {(textured ? 1 : 0)}
        #define FOG {fog}
        #define BAKED {(baked && kind != LitKind.Unlit ? 1 : 0)}
        """ + "\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        #if LAMPS
        uniform int lightCount;                  // lamps in the arrays, 1 or more
        uniform vec4 lightPosition[MAX_LIGHTS];  // xyz position, w 1; a directional light: xyz towards it, w 0
        uniform vec4 lightColor[MAX_LIGHTS];     // rgb colour times intensity, w one over the range (0 for a directional light)
        uniform vec4 lightDirection[MAX_LIGHTS]; // a spot: xyz direction it shines, w cosine of the half cone; others: w -2
        #endif
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;               // linear: amount = distance * x + y; exponential: density z
        #if BAKED
        uniform sampler2D lightVolume;       // the baked light: slices side by side, light and openness above, direction and bounce below
        uniform vec4 volumeOrigin;           // xyz lowest corner, w cells per metre
        uniform vec4 volumeSize;             // cells along x, y, z; w slices in a row of the picture
        uniform vec2 volumeAtlas;            // one over the picture's width and height
        vec2 sliceUv(float slice, vec2 xz)
        {
            float row = floor(slice / volumeSize.w);
            return (vec2((slice - row * volumeSize.w) * volumeSize.x, row * volumeSize.z) + xz) * volumeAtlas;
        }
        #endif
        out vec4 finalColor;
        void main()
        {
        #if TEXTURED
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * vec4(fragColor.rgb, 1.0);
        #else
            vec4 albedo = colDiffuse * vec4(fragColor.rgb, 1.0);
        #endif
            vec3 toView = viewPosition - fragPosition;
        #if UNLIT
            vec3 color = albedo.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            // Lit from the side the viewer sees, whichever way the triangle is wound.
            if (dot(n, toView) < 0.0) n = -n;
        #if BAKED
            // Read half a cell in front of the surface, so a wall takes the light of its own side.
            vec3 q = (fragPosition + n * (0.6 / volumeOrigin.w) - volumeOrigin.xyz) * volumeOrigin.w;
            vec2 xz = clamp(q.xz, vec2(0.5), volumeSize.xz - 0.5);
            float sy = clamp(q.y - 0.5, 0.0, volumeSize.y - 1.0);
            float y0 = floor(sy);
            vec2 uv0 = sliceUv(y0, xz);
            vec2 uv1 = sliceUv(min(y0 + 1.0, volumeSize.y - 1.0), xz);
            vec2 lower = vec2(0.0, 0.5);
            vec4 lit = mix(texture(lightVolume, uv0), texture(lightVolume, uv1), sy - y0);
            vec4 way = mix(texture(lightVolume, uv0 + lower), texture(lightVolume, uv1 + lower), sy - y0);
            vec3 dir = way.xyz * 2.0 - 1.0;
            float along = length(dir);
            // Light from one side lights the faces turned to it; light from all round lights every face alike.
            float facing = max(dot(n, dir / max(along, 1e-4)), 0.0);
            float shade = mix(0.6, facing * 1.2, clamp(along * 1.2, 0.0, 1.0));
            vec3 light = (ambient + vec3(way.a * way.a)) * (0.3 + 0.7 * lit.a) + lit.rgb * lit.rgb * (4.0 * shade);
        #else
            vec3 light = ambient;
        #endif
        #if LAMPS
            // One formula for every kind: a directional light is a point at infinity with no fall-off, and a
            // point light a spot whose cone is the whole sphere. Tested at the end: software rendering leaves a loop
            // only at its end, once every pixel has, so a test at the top would run the body once more for nothing,
            // and a fixed count would be unrolled into all four.
            int i = 0;
            do
            {
                vec3 d = lightPosition[i].xyz - fragPosition * lightPosition[i].w;
                float dist2 = max(dot(d, d), 1e-8);
                vec3 toLight = d * inversesqrt(dist2);
                // Smooth fall-off that reaches zero at the light's range.
                float x2 = min(dist2 * lightColor[i].w * lightColor[i].w, 1.0);
                float edge = 1.0 - x2;
                float reach = edge * edge / (1.0 + 3.0 * x2);
                float outer = lightDirection[i].w;
                reach *= smoothstep(outer, mix(outer, 1.0, 0.25), dot(-toLight, lightDirection[i].xyz));
                light += lightColor[i].rgb * (max(dot(n, toLight), 0.0) * reach);
                i++;
            } while (i < lightCount);
        #endif
            vec3 color = albedo.rgb * light + emission;
            // A faint rim where a mesh asks for one (its colours' fourth byte below 255): a figure's outline
            // stays readable on a dark feed.
            float edgeOn = 1.0 - max(dot(n, normalize(toView)), 0.0);
            // Lifted off the costume's own colour, so a dark one's edge still shows in an unlit hall, and
            // fading where a lamp lights the figure anyway.
            float rim = (1.0 - fragColor.a) * edgeOn * edgeOn * (1.0 - 0.7 * clamp(dot(light, vec3(0.3, 0.5, 0.2)), 0.0, 1.0));
            color += (albedo.rgb * 2.0 + 0.08) * rim;
            // A filmic shoulder instead of a clamp: dark stays readable and bright rolls off, reaching white
            // only far past what any lamp here gives.
            vec3 x = color * 1.7;
            color = x * (1.0 + x * (1.0 / 64.0)) / (1.0 + x);
        #endif
        #if FOG > 0
            float dist = length(toView);
        #if FOG == 1
            float amount = dist * fogRange.x + fogRange.y;
        #elif FOG == 2
            float amount = 1.0 - exp(-fogRange.z * dist);
        #else
            float f = fogRange.z * dist;
            float amount = 1.0 - exp(-f * f);
        #endif
        #if UNLIT
            // Light that a surface gives off carries through the haze further than light it only throws back.
            amount *= 1.0 - 0.6 * (1.0 - fragColor.a);
        #else
            // A rim keeps more of itself through the haze than the face it outlines, so a figure's edge still shows far down a hall.
            amount *= 1.0 - min(rim * 1.6, 0.85);
        #endif
            color = mix(color, fogColor, clamp(amount, 0.0, 1.0));
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>A clean view's picture copied as it is: no tint or vertex colour to multiply, pixel by pixel.</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>
    /// The security feed's look over a camera picture: a slight bend of the tube, a colour fringe, the colour
    /// cast and the tube's lifted black, scan lines, grain, vignette and a slow bar rolling down.
    /// </summary>
    public const string FeedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 resolution;
        uniform float grainSeed;
        uniform float roll;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
        }
        void main()
        {
            vec2 d = fragTexCoord - 0.5;
            float r2 = dot(d, d);
            // The tube bulges a little: the picture is drawn in a touch towards the corners.
            vec2 uv = 0.5 + d * (0.97 + 0.06 * r2);
            // Red and blue land a hair apart towards the edges, green between them.
            vec2 fringe = vec2(d.x * 0.006, 0.0);
            vec3 c = texture(texture0, uv).rgb;
            c.rb = mix(c.rb, texture(texture0, uv + fringe).rb, 0.6);
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            // The tube's black is never black, and the camera's gain lifts the shadows.
            c = (mix(vec3(grey), c, 0.55) * 1.45 + 0.018) * vec3(0.86, 1.04, 0.92);
            // Every other row darker (what a sine of the row times pi gives at pixel centres, without the sine).
            float line = 1.0 - 0.34 * mod(floor(gl_FragCoord.y), 2.0);
            float grain = hash(floor(gl_FragCoord.xy) + vec2(grainSeed * 37.0, grainSeed * 91.0)) - 0.5;
            // A faint brighter bar creeping down the picture, as a badly synced camera shows.
            float bar = fract(uv.y + roll);
            float rolling = 1.0 + 0.07 * smoothstep(0.0, 0.06, bar) * smoothstep(0.16, 0.06, bar);
            float vignette = clamp(1.05 - r2 * 1.7, 0.0, 1.0);
            c = (c * line * rolling + grain * 0.09) * vignette;
            finalColor = vec4(c, 1.0) * colDiffuse * fragColor;
        }
        """;
}

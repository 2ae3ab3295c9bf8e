namespace NightShift.Desktop;

/// <summary>The GLSL 330 programs the renderer draws with.</summary>
internal static class Shaders
{
    /// <summary>Most lights that reach one renderer: the nearest of them are picked per draw.</summary>
    public const int MaxLights = 4;

    /// <summary>Light kinds as the lit shader numbers them.</summary>
    public const int PointLight = 0, SpotLight = 1, DirectionalLight = 2;

    /// <summary>The lit program's vertex stage.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform; // xy scale, zw offset
        uniform vec3 viewPosition;
        uniform int selfLit;       // 1 for a self-lit surface: its own colour, no light
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            // Mesh coordinates start at the bottom left of a texture; uploaded rows start at the top.
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (selfLit != 0)
            {
                // A glint (a self-lit mesh whose colours' fourth byte is below 255), such as a pupil deep in its
                // socket, keeps a pixel or so on screen at any distance and comes forward of the socket around it
                // by a few pixels' worth, so a pair of eyes still shows across a dark room. Up close both are a
                // hair's breadth.
                float glint = 1.0 - vertexColor.a;
                vec3 toEye = viewPosition - world.xyz;
                float far = length(toEye);
                world.xyz += fragNormal * (glint * 0.0018 * far) + toEye * (glint * 0.006);
            }
            fragPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// The lit surface program for a number of lights (0 to <see cref="MaxLights"/>) under a fog kind (0 none,
    /// 1 linear, 2 exponential, 3 exponential squared), with or without baked light. Each light count is a
    /// variant of its own: software rendering runs a loop's test and masks on every pixel, which costs half
    /// as much again as the light itself. An untextured surface samples a white texel and a self-lit one sets
    /// <c>selfLit</c>, so neither needs variants of its own: each variant costs the software driver memory
    /// and a compile on the window's thread.
    /// </summary>
    public static string LitFragment(int lights, int fog, bool baked = false) => $"""
        #version 330
        #define LIGHTS {lights}
        #define FOG {fog}
        #define BAKED {(baked ? 1 : 0)}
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
        uniform int selfLit;
        #if LIGHTS > 0
        uniform vec4 lightPosition[LIGHTS];  // xyz position, w 1; a directional light: xyz towards it, w 0
        uniform vec4 lightColor[LIGHTS];     // rgb colour times intensity, w one over the range (0 for a directional light)
        uniform vec4 lightDirection[LIGHTS]; // a spot: xyz direction it shines, w cosine of the half cone; others: w -2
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
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * vec4(fragColor.rgb, 1.0);
            vec3 toView = viewPosition - fragPosition;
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
        #if LIGHTS > 0
            // One formula for every kind: a directional light is a point at infinity with no fall-off, and a
            // point light a spot whose cone is the whole sphere.
            for (int i = 0; i < LIGHTS; i++)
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
            }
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
            // A self-lit surface shows its own colour; the light worked out above is not used (and costs little,
            // as such surfaces are small).
            bool self = selfLit != 0;
            color = self ? albedo.rgb + emission : color;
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
            // Light that a surface gives off carries through the haze further than light it only throws back;
            // a rim keeps more of itself than the face it outlines, so a figure's edge still shows far down a hall.
            amount *= self ? 1.0 - 0.6 * (1.0 - fragColor.a) : 1.0 - min(rim * 1.6, 0.85);
            color = mix(color, fogColor, clamp(amount, 0.0, 1.0));
        #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// A clean view's picture copied as it is, pixel by pixel (its vertex colour is white). It reads the same inputs as
    /// the library's own program, so the software driver sets up its triangles with the code it already built for
    /// the interface instead of building more on every start (that code is never kept on disk).
    /// </summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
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

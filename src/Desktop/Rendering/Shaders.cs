namespace NightShift.Desktop;

/// <summary>The GLSL 330 programs the renderer draws with.</summary>
internal static class Shaders
{
    /// <summary>Most lights that reach one renderer: the nearest of them are picked per draw.</summary>
    public const int MaxLights = 4;

    /// <summary>Light kinds as the lit shader numbers them.</summary>
    public const int PointLight = 0, SpotLight = 1, DirectionalLight = 2;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 viewProjection;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform; // xy scale, zw offset
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Mesh coordinates start at the bottom left of a texture; uploaded rows start at the top.
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = viewProjection * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 4
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform int lightCount;
        uniform vec4 lightPosition[MAX_LIGHTS];  // xyz position, w range
        uniform vec4 lightColor[MAX_LIGHTS];     // rgb colour times intensity, w kind
        uniform vec4 lightDirection[MAX_LIGHTS]; // xyz direction it shines, w cosine of the half cone
        uniform vec3 viewPosition;
        uniform vec4 fogColor;                   // rgb, a: 0 off, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogRange;                   // start, end, density
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            // Lit from the side the viewer sees, whichever way the triangle is wound.
            if (dot(n, viewPosition - fragPosition) < 0.0) n = -n;
            vec3 light = ambient;
            for (int i = 0; i < lightCount * int(unlit < 0.5); i++)
            {
                int kind = int(lightColor[i].w + 0.5);
                vec3 toLight;
                float reach = 1.0;
                if (kind == 2)
                {
                    toLight = -lightDirection[i].xyz;
                }
                else
                {
                    vec3 d = lightPosition[i].xyz - fragPosition;
                    float dist = max(length(d), 1e-4);
                    toLight = d / dist;
                    // Smooth fall-off that reaches zero at the light's range.
                    float x = clamp(dist / lightPosition[i].w, 0.0, 1.0);
                    float edge = 1.0 - x * x;
                    reach = edge * edge / (1.0 + 3.0 * x * x);
                    if (kind == 1)
                    {
                        float c = dot(-toLight, lightDirection[i].xyz);
                        float outer = lightDirection[i].w;
                        reach *= smoothstep(outer, mix(outer, 1.0, 0.25), c);
                    }
                }
                light += lightColor[i].rgb * max(dot(n, toLight), 0.0) * reach;
            }
            if (unlit > 0.5) light = vec3(1.0);
            vec3 color = albedo.rgb * light + emission;
            if (fogColor.a > 0.5)
            {
                float dist = length(viewPosition - fragPosition);
                float amount;
                if (fogColor.a < 1.5)
                    amount = fogRange.y <= fogRange.x ? step(fogRange.x, dist) : (dist - fogRange.x) / (fogRange.y - fogRange.x);
                else if (fogColor.a < 2.5)
                    amount = 1.0 - exp(-fogRange.z * dist);
                else
                    amount = 1.0 - exp(-(fogRange.z * dist) * (fogRange.z * dist));
                color = mix(color, fogColor.rgb, clamp(amount, 0.0, 1.0));
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>The security feed's look over a camera picture: colour cast, scan lines, grain, vignette.</summary>
    public const string FeedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 resolution;
        uniform float grainSeed;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, 0.55) * vec3(0.86, 1.04, 0.92) * 1.1;
            float line = 0.82 + 0.18 * sin(gl_FragCoord.y * 3.14159);
            float grain = hash(floor(gl_FragCoord.xy) + vec2(grainSeed * 37.0, grainSeed * 91.0)) - 0.5;
            vec2 d = uv - 0.5;
            float vignette = clamp(1.0 - dot(d, d) * 1.6, 0.0, 1.0);
            c = (c * line + grain * 0.09) * vignette;
            finalColor = vec4(c, 1.0) * colDiffuse * fragColor;
        }
        """;
}

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// The lit surface shader: one directional light and sky/ground ambient worked out per vertex (exact on the
/// game's flat-faced shapes and cheap on a software renderer), texture, colours and distance haze per pixel,
/// and the sun's shadow map per pixel in the shadowed form. Each vertex shader comes in two forms: one model
/// matrix per draw, or one per instance (many copies of a mesh in one draw).
/// </summary>
internal static class Shaders
{
    private const string Header = "#version 330\n";

    /// <summary>
    /// Where the per-copy matrix comes in, in every instanced shader: past the mesh's own attributes, so the
    /// matrix raylib leaves switched on in a mesh's vertex array never feeds a mesh attribute of the next draw.
    /// </summary>
    public const int InstanceLocation = 10;
    private const string InstancedDefine = "#define INSTANCED\n";

    public static string LitVertex(bool instanced, bool shadowed) => Header + Defines(instanced, shadowed) + LitVertexBody;
    public static string LitFragment(bool shadowed, bool textured, bool hazed = true)
        => Header + Defines(false, shadowed) + (textured ? "#define TEXTURED\n" : "") + (hazed ? "#define HAZED\n" : "") + LitFragmentBody;
    public static string DepthVertex(bool instanced) => Header + (instanced ? InstancedDefine : "") + DepthVertexBody;

    private static string Defines(bool instanced, bool shadowed) => (instanced ? InstancedDefine : "") + (shadowed ? "#define SHADOWED\n" : "");

    // Without the sun's shadow map the whole light is worked out per vertex, so a pixel only samples its
    // texture, multiplies and fades into the haze; with it the sun's share waits for the shadow test per pixel.
    // Shapes without a picture of their own (most of them: vertex colours on the white texture) take a form
    // that does not sample at all, which on a software rasteriser is a good part of a pixel's cost.
    // The haze goes by a pixel's depth in front of the eye, 1 / w of its position, which the rasteriser works out
    // for every pixel anyway: nothing is carried from the vertices for it, and it is exact on a triangle of any size.
    // Shapes that lie wholly nearer than where the haze starts (most of a car park, the sky) take a form without it.
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef SHADOWED
        uniform mat4 lightVP;
        out vec3 fragAmbient;
        out vec4 fragLight;
        out float fragSun;
        #endif
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            float ndl = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(mix(ambientGround, ambientSky, n.y * 0.5 + 0.5), vec3(1.0), unlit);
            float sun = ndl * (1.0 - unlit);
            vec3 world = (model * vec4(vertexPosition, 1.0)).xyz;
        #ifdef SHADOWED
            // The ambient share is never shadowed.
            fragColor = vertexColor;
            fragAmbient = ambient;
            fragSun = sun;
            fragLight = lightVP * vec4(world, 1.0);
        #else
            fragColor = vec4(vertexColor.rgb * (ambient + lightColor * sun), vertexColor.a);
        #endif
        }
        """;

    private const string LitFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        #ifdef HAZED
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #endif
        #ifdef SHADOWED
        in vec3 fragAmbient;
        in vec4 fragLight;
        in float fragSun;
        uniform sampler2D shadowMap;
        uniform vec3 lightColor;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 tex = colDiffuse;
        #endif
        #ifdef SHADOWED
            float sun = fragSun;
            if (sun > 0.0)
            {
                vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    float lit = p.z - 0.0015 <= texture(shadowMap, p.xy).r ? 1.0 : 0.0;
                    sun *= mix(0.35, 1.0, lit);
                }
            }
            vec3 base = tex.rgb * fragColor.rgb * (fragAmbient + lightColor * sun);
        #else
            vec3 base = tex.rgb * fragColor.rgb;
        #endif
        #ifdef HAZED
            float fog = clamp((1.0 / gl_FragCoord.w - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(base, fogColor, fog * fog), tex.a * fragColor.a);
        #else
            finalColor = vec4(base, tex.a * fragColor.a);
        #endif
        }
        """;

    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthFragment = Header + """
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}

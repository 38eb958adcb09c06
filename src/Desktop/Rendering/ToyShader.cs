/*
 * Compiles one vertex and fragment shader pair and feeds its uniforms from the CPU side. The
 * constructor looks up the uniform locations once, and the other methods reuse them. Lights are
 * staged in two arrays by SetLight and reach the GPU only when Apply runs, so a camera's lights
 * must be set before its Apply call. SetUnlit works apart from that: it switches the lighting off
 * or on between draws and remembers the last value sent.
 */
using System.Numerics;
using Raylib_cs;

namespace AlienBox.Desktop;

/// <summary>
/// The one lighting shader of the game: a soft, friendly toy look. Half-Lambert diffuse (the dark side
/// of a ball is a deeper shade of its colour, never black), the scene's ambient colour, a small glossy
/// highlight and a faint rim, for up to four lights (directional or point). Unlit materials skip the lights.
/// </summary>
public sealed class ToyShader : IDisposable
{
    /// <summary>
    /// The fragment source repeats this number as a literal 4 in both light array sizes and in the
    /// loop bound, so all of them must change together.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// Raylib binds these attribute and matrix names by itself, so renaming one breaks that link.
    /// The normal is transformed with w = 0, which keeps translation out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Normals facing away from the viewer are flipped, so both sides of a surface are lit. The
    /// wrapped diffuse term gives 1 facing the light, 0.25 edge-on and 0 facing away. A point light
    /// fades with the square of the remaining range: at half range it gives 0.25. Diffuse above 0.7
    /// is compressed towards 1, so 1.0 becomes about 0.89; gloss and rim are added afterwards and
    /// are not compressed.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform int lightCount;
        uniform vec4 lightVec[4];
        uniform vec4 lightColor[4];
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 base = tex.rgb * colDiffuse.rgb;
            float alpha = tex.a * colDiffuse.a;
            if (unlit > 0.5) { finalColor = vec4(base, alpha); return; }
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            vec3 diffuse = ambient;
            vec3 gloss = vec3(0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= lightCount) break;
                vec3 l;
                float att = 1.0;
                if (lightVec[i].w < 0.5) l = -normalize(lightVec[i].xyz);
                else
                {
                    vec3 d = lightVec[i].xyz - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    att = clamp(1.0 - dist / max(lightColor[i].a, 0.0001), 0.0, 1.0);
                    att *= att;
                }
                float wrap = dot(n, l) * 0.5 + 0.5;
                diffuse += lightColor[i].rgb * (wrap * wrap) * att;
                vec3 h = normalize(l + v);
                gloss += lightColor[i].rgb * pow(max(dot(n, h), 0.0), 32.0) * 0.35 * att;
            }
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            // a soft shoulder instead of a hard clip: a fully lit face keeps its own colour, never white
            vec3 over = max(diffuse - vec3(0.7), vec3(0.0));
            diffuse = min(diffuse, vec3(0.7)) + 0.3 * (vec3(1.0) - exp(-over / 0.3));
            finalColor = vec4(base * diffuse + gloss + vec3(rim), alpha);
        }
        """;

    public Shader Shader { get; }
    private readonly int _ambient, _viewPos, _unlit, _lightCount, _lightVec, _lightColor;
    private readonly Vector4[] _vecs = new Vector4[MaxLights];
    private readonly Vector4[] _cols = new Vector4[MaxLights];

    public ToyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile");
        // The strings must match the uniform names in the fragment source: an unknown name gives
        // location -1, and values sent there are ignored without an error.
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _lightCount = Raylib.GetShaderLocation(Shader, "lightCount");
        _lightVec = Raylib.GetShaderLocation(Shader, "lightVec");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
    }

    /// <summary>A light in Raylib space: a direction (w = 0) or a position (w = 1); colour times intensity, and its range.</summary>
    public void SetLight(int index, Vector4 vec, Vector3 color, float range)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends;
        // a light beyond the last slot is silently dropped.
        if ((uint)index >= MaxLights) return;
        _vecs[index] = vec;
        // The range travels in the alpha channel, which the shader reads only for point lights.
        _cols[index] = new Vector4(color, range);
    }

    /// <summary>Sends the scene's lighting for one camera (positions in Raylib space).</summary>
    public unsafe void Apply(int lightCount, Vector3 ambient, Vector3 viewPos)
    {
        var s = Shader;
        Raylib.SetShaderValue(s, _ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _viewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _lightCount, &lightCount, ShaderUniformDataType.Int);
        // Every slot is sent, stale ones included; the shader's loop stops at lightCount, so
        // leftovers have no effect.
        fixed (Vector4* v = _vecs) Raylib.SetShaderValueV(s, _lightVec, v, ShaderUniformDataType.Vec4, MaxLights);
        fixed (Vector4* c = _cols) Raylib.SetShaderValueV(s, _lightColor, c, ShaderUniformDataType.Vec4, MaxLights);
    }

    /// <summary>
    /// -1 matches neither 0 nor 1, so the next SetUnlit call is certain to upload.
    /// </summary>
    private float _lastUnlit = -1f;

    public unsafe void SetUnlit(bool unlit)
    {
        float u = unlit ? 1f : 0f;
        if (u == _lastUnlit) return;
        _lastUnlit = u;
        Raylib.SetShaderValue(Shader, _unlit, &u, ShaderUniformDataType.Float);
    }

    /// <summary>Forget cached uniform values (a new frame may have reset nothing, but a new shader use might).</summary>
    public void Invalidate() => _lastUnlit = -1f;

    /// <summary>
    /// Needs the OpenGL context, so it must run before the window closes.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}

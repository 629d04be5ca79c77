using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Rendering;

/// <summary>The GLSL programs of the renderer and their uniform locations; loaded after the window opens.</summary>
internal sealed unsafe class Shaders : IDisposable
{
    // Lit surfaces: one sun, a sky/ground ambient, exponential-squared fog. Lighting happens in engine world space
    // (matModel is the engine's own matrix), so no handedness conversion reaches the shader.
    const string SurfaceVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 vPos; out vec3 vNrm; out vec2 vUv; out vec4 vCol;
        void main() {
            vPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vNrm = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vCol = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string SurfaceFs = """
        #version 330
        in vec3 vPos; in vec3 vNrm; in vec2 vUv; in vec4 vCol;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambientSky; uniform vec3 ambientGround;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity;
        uniform vec2 shadeMode;   // x: 1 = unlit, y: 1 = use vertex colours
        out vec4 finalColor;
        void main() {
            vec4 vc = mix(vec4(1.0), vCol, shadeMode.y);
            vec4 base = texture(texture0, vUv) * colDiffuse * vc;
            vec3 n = normalize(vNrm);
            // The eye-space mirror makes the engine's front faces GL back faces (see Camera).
            if (gl_FrontFacing) n = -n;
            float wrap = max((dot(n, -lightDir) + 0.25) / 1.25, 0.0);
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (amb + lightColor * wrap);
            vec3 rgb = mix(lit, base.rgb, shadeMode.x);
            float k = fogDensity * length(viewPos - vPos);
            finalColor = vec4(mix(fogColor, rgb, clamp(exp(-k * k), 0.0, 1.0)), base.a);
        }
        """;

    // The same light and fog worked out per vertex, for CPU rasterisers where every pixel's shading is paid in
    // full. Both sides are lit in the vertex stage; the fragment picks the side it sees.
    const string VertexLitVs = """
        #version 330
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambientSky; uniform vec3 ambientGround;
        uniform vec3 viewPos; uniform float fogDensity;
        uniform vec2 shadeMode;
        out vec2 vUv; out vec4 vCol; out vec3 vLitFront; out vec3 vLitBack; out float vFog;
        vec3 light(vec3 n) {
            float wrap = max((dot(n, -lightDir) + 0.25) / 1.25, 0.0);
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            return mix(amb + lightColor * wrap, vec3(1.0), shadeMode.x);
        }
        void main() {
            vec3 pos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vLitFront = light(n);
            vLitBack = light(-n);
            float k = fogDensity * length(viewPos - pos);
            vFog = clamp(exp(-k * k), 0.0, 1.0);
            vUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vCol = mix(vec4(1.0), vertexColor, shadeMode.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string VertexLitFs = """
        #version 330
        in vec2 vUv; in vec4 vCol; in vec3 vLitFront; in vec3 vLitBack; in float vFog;
        uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 fogColor;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, vUv) * colDiffuse * vCol;
            // The eye-space mirror makes the engine's front faces GL back faces (see Camera).
            vec3 lit = base.rgb * (gl_FrontFacing ? vLitBack : vLitFront);
            finalColor = vec4(mix(fogColor, lit, vFog), base.a);
        }
        """;

    // The sky: a gradient by the height of the view ray, with a soft glow around the sun.
    const string SkyFs = """
        #version 330
        uniform vec4 viewport;    // x, y, width, height in framebuffer pixels (GL, bottom-left)
        uniform vec3 camRight; uniform vec3 camUp; uniform vec3 camForward;
        uniform vec2 halfExtent;  // tan(fov/2) * aspect, tan(fov/2); zero for orthographic
        uniform vec3 skyTop; uniform vec3 skyHorizon; uniform vec3 skyGround; uniform vec3 sunDir; uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 d = normalize(camForward + camRight * ndc.x * halfExtent.x + camUp * ndc.y * halfExtent.y);
            float h = d.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55))
                              : mix(skyHorizon, skyGround, clamp(-h * 2.0, 0.0, 1.0));
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(s, 64.0) * 0.6 + pow(s, 6.0) * 0.12);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>The surface program in use: <see cref="PixelLit"/> or <see cref="VertexLit"/>.</summary>
    public Shader Surface { get; private set; }
    public Shader PixelLit { get; private set; }
    public Shader VertexLit { get; private set; }
    public Shader Sky { get; private set; }
    public bool Valid { get; private set; }
    public bool LightingPerVertex { get; private set; }

    public int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogDensity, ShadeMode, UvTransform;
    public int SkyViewport, SkyRight, SkyUp, SkyForward, SkyHalfExtent, SkyTop, SkyHorizon, SkyGround, SkySunDir, SkySunColor;

    public void Load()
    {
        PixelLit = LoadShaderFromMemory(SurfaceVs, SurfaceFs);
        VertexLit = LoadShaderFromMemory(VertexLitVs, VertexLitFs);
        Sky = LoadShaderFromMemory(null, SkyFs);
        Valid = IsShaderValid(PixelLit) && IsShaderValid(VertexLit) && IsShaderValid(Sky);
        if (!Valid)
        {
            Engine.Debug.LogError("Renderer: a shader failed to compile; drawing with raylib's default shader");
            return;
        }
        Surface = PixelLit;
        LightingPerVertex = false;
        FindSurfaceUniforms();
        var k = Sky;
        SkyViewport = GetShaderLocation(k, "viewport");
        SkyRight = GetShaderLocation(k, "camRight");
        SkyUp = GetShaderLocation(k, "camUp");
        SkyForward = GetShaderLocation(k, "camForward");
        SkyHalfExtent = GetShaderLocation(k, "halfExtent");
        SkyTop = GetShaderLocation(k, "skyTop");
        SkyHorizon = GetShaderLocation(k, "skyHorizon");
        SkyGround = GetShaderLocation(k, "skyGround");
        SkySunDir = GetShaderLocation(k, "sunDir");
        SkySunColor = GetShaderLocation(k, "sunColor");
    }

    /// <summary>Switches the surface program; its uniforms are set again by the next pass.</summary>
    public void UseVertexLighting(bool perVertex)
    {
        if (!Valid || perVertex == LightingPerVertex) return;
        LightingPerVertex = perVertex;
        Surface = perVertex ? VertexLit : PixelLit;
        FindSurfaceUniforms();
    }

    void FindSurfaceUniforms()
    {
        var s = Surface;
        LightDir = GetShaderLocation(s, "lightDir");
        LightColor = GetShaderLocation(s, "lightColor");
        AmbientSky = GetShaderLocation(s, "ambientSky");
        AmbientGround = GetShaderLocation(s, "ambientGround");
        ViewPos = GetShaderLocation(s, "viewPos");
        FogColor = GetShaderLocation(s, "fogColor");
        FogDensity = GetShaderLocation(s, "fogDensity");
        ShadeMode = GetShaderLocation(s, "shadeMode");
        UvTransform = GetShaderLocation(s, "uvTransform");
    }

    public static void Set(Shader s, int loc, float v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    public static void Set(Shader s, int loc, Vector2 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2); }
    public static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    public static void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        if (PixelLit.Id != 0) UnloadShader(PixelLit);
        if (VertexLit.Id != 0) UnloadShader(VertexLit);
        if (Sky.Id != 0) UnloadShader(Sky);
        Surface = PixelLit = VertexLit = default;
        Sky = default;
        Valid = false;
    }
}

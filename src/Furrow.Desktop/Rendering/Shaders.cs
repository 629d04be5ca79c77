using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Furrow.Desktop.Rendering;

/// <summary>The GLSL programs of the renderer and their uniform locations; loaded after the window opens.</summary>
internal sealed unsafe class Shaders : IDisposable
{
    // Lit surfaces: one sun, a sky/ground ambient, exponential-squared fog. Lighting happens in engine world space
    // (matModel is the engine's own matrix), so no handedness conversion reaches the shader.
    // The vertex stages come in two forms that differ only in where the model matrix comes from: a uniform for
    // one draw, or a per-instance attribute when one call draws many copies of a mesh. The heads below supply
    // MODEL, NORMAL_MATRIX and CLIP for the shared bodies.
    internal const string PlainHead = """
        #version 330
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        #define MODEL matModel
        #define NORMAL_MATRIX mat3(matNormal)
        #define CLIP(p) (mvp * p)
        """;

    // When instancing, mvp holds only view and projection; the normal matrix is worked out per vertex so a scaled
    // instance shades exactly as it would drawn on its own.
    internal const string InstancedHead = """
        #version 330
        uniform mat4 mvp; in mat4 instanceTransform;
        #define MODEL instanceTransform
        #define NORMAL_MATRIX transpose(inverse(mat3(instanceTransform)))
        #define CLIP(p) (mvp * (instanceTransform * p))
        """;

    const string SurfaceVs = """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
        uniform vec4 uvTransform;
        out vec3 vPos; out vec3 vNrm; out vec2 vUv; out vec4 vCol;
        void main() {
            vec4 local = vec4(vertexPosition, 1.0);
            vPos = vec3(MODEL * local);
            vNrm = normalize(NORMAL_MATRIX * vertexNormal);
            vUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vCol = vertexColor;
            gl_Position = CLIP(local);
        }
        """;

    // Most materials have no texture: their programs take the texel as plain white instead of fetching raylib's
    // 1x1 white texture for every pixel, which a CPU rasteriser pays for in full.
    internal static string FragmentSource(string body, bool textured)
        => "#version 330\n#define TEXEL " + (textured ? "texture(texture0, vUv)" : "vec4(1.0)") + "\n" + body;

    const string SurfaceFs = """
        in vec3 vPos; in vec3 vNrm; in vec2 vUv; in vec4 vCol;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambientSky; uniform vec3 ambientGround;
        uniform vec3 viewPos; uniform vec3 fogColor; uniform float fogDensity;
        uniform vec2 shadeMode;   // x: 1 = unlit, y: 1 = use vertex colours
        out vec4 finalColor;
        void main() {
            vec4 vc = mix(vec4(1.0), vCol, shadeMode.y);
            vec4 base = TEXEL * colDiffuse * vc;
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
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec3 vertexNormal; in vec4 vertexColor;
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
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 pos = vec3(MODEL * local);
            vec3 n = normalize(NORMAL_MATRIX * vertexNormal);
            vLitFront = light(n);
            vLitBack = light(-n);
            float k = fogDensity * length(viewPos - pos);
            vFog = clamp(exp(-k * k), 0.0, 1.0);
            vUv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            vCol = mix(vec4(1.0), vertexColor, shadeMode.y);
            gl_Position = CLIP(local);
        }
        """;

    const string VertexLitFs = """
        in vec2 vUv; in vec4 vCol; in vec3 vLitFront; in vec3 vLitBack; in float vFog;
        uniform sampler2D texture0; uniform vec4 colDiffuse; uniform vec3 fogColor;
        out vec4 finalColor;
        void main() {
            vec4 base = TEXEL * colDiffuse * vCol;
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

    /// <summary>The untextured surface program in use for single draws: per-pixel or per-vertex lighting.</summary>
    public SurfaceProgram Surface => Active.Plain;
    /// <summary>The same lighting for instanced draws; null when that program did not compile (single draws then).</summary>
    public SurfaceProgram? SurfaceInstanced => Active.PlainInstanced;
    /// <summary>Every surface program of the lighting in use, for the uniforms a pass sets on all of them.</summary>
    public ReadOnlySpan<SurfaceProgram> ActiveSurfaces => Active.All;
    public Shader Sky { get; private set; }
    public bool Valid { get; private set; }
    public bool LightingPerVertex { get; private set; }

    LightingPrograms pixelLit = LightingPrograms.None, vertexLit = LightingPrograms.None;
    LightingPrograms Active => LightingPerVertex ? vertexLit : pixelLit;

    /// <summary>The program for a single draw of a material with or without a texture.</summary>
    public SurfaceProgram SurfaceFor(bool textured) => textured ? Active.Textured : Active.Plain;

    /// <summary>The program for an instanced draw of a material with or without a texture; null when it did not compile.</summary>
    public SurfaceProgram? SurfaceInstancedFor(bool textured) => textured ? Active.TexturedInstanced : Active.PlainInstanced;

    public int SkyViewport, SkyRight, SkyUp, SkyForward, SkyHalfExtent, SkyTop, SkyHorizon, SkyGround, SkySunDir, SkySunColor;

    public void Load()
    {
        pixelLit = LightingPrograms.Load(SurfaceVs, SurfaceFs);
        vertexLit = LightingPrograms.Load(VertexLitVs, VertexLitFs);
        Sky = LoadShaderFromMemory(null, SkyFs);
        Valid = pixelLit.Valid && vertexLit.Valid && IsShaderValid(Sky);
        if (!Valid)
        {
            Engine.Debug.LogError("Renderer: a shader failed to compile; drawing with raylib's default shader");
            return;
        }
        LightingPerVertex = false;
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

    /// <summary>Switches between per-pixel and per-vertex lighting; uniforms are set again by the next pass.</summary>
    public void UseVertexLighting(bool perVertex)
    {
        if (!Valid) return;
        LightingPerVertex = perVertex;
    }

    public static void Set(Shader s, int loc, float v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Float); }
    public static void Set(Shader s, int loc, Vector2 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec2); }
    public static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3); }
    public static void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        pixelLit.Unload();
        vertexLit.Unload();
        pixelLit = vertexLit = LightingPrograms.None;
        if (Sky.Id != 0) UnloadShader(Sky);
        Sky = default;
        Valid = false;
    }
}

/// <summary>One lighting model's surface programs: with and without a texture, for single and instanced draws.</summary>
internal sealed unsafe class LightingPrograms
{
    public static readonly LightingPrograms None = new(new SurfaceProgram(default), new SurfaceProgram(default), null, null);

    public readonly SurfaceProgram Plain, Textured;
    public readonly SurfaceProgram? PlainInstanced, TexturedInstanced;
    public readonly SurfaceProgram[] All;

    LightingPrograms(SurfaceProgram plain, SurfaceProgram textured, SurfaceProgram? plainInstanced, SurfaceProgram? texturedInstanced)
    {
        Plain = plain;
        Textured = textured;
        PlainInstanced = plainInstanced;
        TexturedInstanced = texturedInstanced;
        All = new[] { plain, textured, plainInstanced, texturedInstanced }.OfType<SurfaceProgram>().ToArray();
    }

    public bool Valid => IsShaderValid(Plain.Shader) && IsShaderValid(Textured.Shader);

    public static LightingPrograms Load(string vertexBody, string fragmentBody)
    {
        string plainFs = Shaders.FragmentSource(fragmentBody, textured: false), texturedFs = Shaders.FragmentSource(fragmentBody, textured: true);
        var plain = new SurfaceProgram(LoadShaderFromMemory(Shaders.PlainHead + "\n" + vertexBody, plainFs));
        var textured = new SurfaceProgram(LoadShaderFromMemory(Shaders.PlainHead + "\n" + vertexBody, texturedFs));
        return new LightingPrograms(plain, textured, Instanced(vertexBody, plainFs), Instanced(vertexBody, texturedFs));
    }

    /// <summary>The instanced form of a surface program, with raylib told where the per-instance matrix goes.</summary>
    static SurfaceProgram? Instanced(string body, string fragment)
    {
        var shader = LoadShaderFromMemory(Shaders.InstancedHead + "\n" + body, fragment);
        if (!IsShaderValid(shader)) return null;
        int loc = GetShaderLocationAttrib(shader, "instanceTransform");
        if (loc < 0) { UnloadShader(shader); return null; }
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        return new SurfaceProgram(shader);
    }

    public void Unload()
    {
        foreach (var program in All)
            if (program.Shader.Id != 0) UnloadShader(program.Shader);
    }
}

/// <summary>One compiled surface program, its uniform locations, and the last per-material values sent to it.</summary>
internal sealed class SurfaceProgram
{
    public readonly Shader Shader;
    public readonly int LightDir, LightColor, AmbientSky, AmbientGround, ViewPos, FogColor, FogDensity, ShadeMode, UvTransform;
    /// <summary>Values last sent, so an unchanged material sends nothing; reset when a pass sets its uniforms.</summary>
    public Vector2 LastShadeMode, LastUvScale, LastUvOffset;

    public SurfaceProgram(Shader shader)
    {
        Shader = shader;
        ForgetSent();
        if (shader.Id == 0)
        {
            LightDir = LightColor = AmbientSky = AmbientGround = ViewPos = FogColor = FogDensity = ShadeMode = UvTransform = -1;
            return;
        }
        LightDir = GetShaderLocation(shader, "lightDir");
        LightColor = GetShaderLocation(shader, "lightColor");
        AmbientSky = GetShaderLocation(shader, "ambientSky");
        AmbientGround = GetShaderLocation(shader, "ambientGround");
        ViewPos = GetShaderLocation(shader, "viewPos");
        FogColor = GetShaderLocation(shader, "fogColor");
        FogDensity = GetShaderLocation(shader, "fogDensity");
        ShadeMode = GetShaderLocation(shader, "shadeMode");
        UvTransform = GetShaderLocation(shader, "uvTransform");
    }

    public void ForgetSent() => LastShadeMode = LastUvScale = LastUvOffset = new Vector2(-1);
}

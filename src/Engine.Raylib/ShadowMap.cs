using System.Numerics;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The main light's depth map: a depth-only framebuffer drawn from the light with an instanced depth shader, read by
/// the lit shader through hardware depth comparison (four taps, see the lit shader).
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    // About a texel and a half per pixel at the game's view; a larger map costs more to clear and to read than it shows.
    public const int Size = 1024;

    private static string Vertex(bool cut) => $$"""
        #version 330
        in vec3 vertexPosition;
        // The same slots as the lit shader's (see there).
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 meshYRange;
        {{(cut ? "out float fragY01;" : "")}}
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            {{(cut ? "fragY01 = (vertexPosition.y - meshYRange.x) / max(meshYRange.y - meshYRange.x, 1e-6);" : "")}}
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    // Only cut materials need a pixel stage that may discard; the others keep the renderer's fast depth-only path.
    private static string Fragment(bool cut) => $$"""
        #version 330
        {{(cut ? "in float fragY01;" : "")}}
        uniform float cutoffY;
        void main()
        {
            {{(cut ? "if (fragY01 > cutoffY + 0.0001) discard;" : "")}}
        }
        """;

    private const string MergedVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private readonly Shader _shader, _cutShader, _mergedShader;
    private readonly int _meshY, _cutoff;
    private readonly uint _fbo, _depth;
    private readonly Raylib_cs.Material _material, _cutMaterial;

    /// <summary>The depth material for meshes already in the world (see <see cref="MergedBatches"/>).</summary>
    public Raylib_cs.Material MergedMaterial { get; }

    /// <summary>Whether the map and its shader are usable; without them the scene draws unshadowed.</summary>
    public bool Ok { get; }
    public uint DepthTexture => _depth;

    /// <summary>World to the map's clip space (row-vector convention) of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The width of one map texel in world units, for the receivers' bias.</summary>
    public float TexelSize { get; private set; }

    public ShadowMap()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex(false), Fragment(false));
        _cutShader = Raylib.LoadShaderFromMemory(Vertex(true), Fragment(true));
        _mergedShader = Raylib.LoadShaderFromMemory(MergedVertex, Fragment(false));
        uint fallback = Rlgl.GetShaderIdDefault();
        foreach (Shader sh in (Shader[])[_shader, _cutShader, _mergedShader])
            if (sh.Id == 0 || sh.Id == fallback) return;
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _cutShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_cutShader, "instanceTransform");
        _meshY = Raylib.GetShaderLocation(_cutShader, "meshYRange");
        _cutoff = Raylib.GetShaderLocation(_cutShader, "cutoffY");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _cutMaterial = Raylib.LoadMaterialDefault();
        _cutMaterial.Shader = _cutShader;
        Raylib_cs.Material merged = Raylib.LoadMaterialDefault();
        merged.Shader = _mergedShader;
        MergedMaterial = merged;

        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_fbo == 0 || _depth == 0) return;
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo)) return;
        // Nearest comparisons: a linear one reads four texels, and the four taps already soften the edge.
        const int nearest = 0x2600, clampToEdge = 0x812F;
        Rlgl.TextureParameters(_depth, 0x2801 /* min filter */, nearest);
        Rlgl.TextureParameters(_depth, 0x2800 /* mag filter */, nearest);
        Rlgl.TextureParameters(_depth, 0x2802 /* wrap s */, clampToEdge);
        Rlgl.TextureParameters(_depth, 0x2803 /* wrap t */, clampToEdge);
        Rlgl.EnableTexture(_depth); // rlgl unbinds the texture after each parameter
        bool compare = GlExtras.TexParameter(GlExtras.TextureCompareMode, GlExtras.CompareRefToTexture)
                       && GlExtras.TexParameter(GlExtras.TextureCompareFunc, GlExtras.Lequal);
        Rlgl.DisableTexture();
        Ok = compare;
    }

    /// <summary>Binds the map and the light's matrices; the caller draws the casters with <see cref="MaterialFor"/>.</summary>
    public void Begin(Camera camera, Vector3 lightDir, float casterHeight)
    {
        (Matrix4x4 view, Matrix4x4 proj, float texel) = ShadowFrustum.Fit(camera, lightDir, casterHeight, Size);
        ViewProjection = view * proj;
        TexelSize = texel;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        SceneRenderer.LoadMatrices(proj, view);
        // Only the faces turned to the light cast (the light's view does not mirror, so those wind anticlockwise): the
        // far faces cost as much again and their depth is never the nearer one. The receivers' offset keeps lit faces
        // from shadowing themselves.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1 /* back */);
    }

    /// <summary>The depth material for drawing <paramref name="mesh"/> with <paramref name="m"/>'s height cut.</summary>
    public Raylib_cs.Material MaterialFor(Engine.Material m, Engine.Mesh mesh)
    {
        if (m.CutoffY >= 1f) return _material;
        Vector2 yr = new(mesh.BoundsMin.Y, mesh.BoundsMax.Y);
        float cut = m.CutoffY;
        Raylib.SetShaderValue(_cutShader, _meshY, &yr, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_cutShader, _cutoff, &cut, ShaderUniformDataType.Float);
        return _cutMaterial;
    }

    /// <summary>Back to the window's framebuffer and matrices.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo); // also frees the attached depth texture
        foreach (Shader sh in (Shader[])[_shader, _cutShader, _mergedShader])
            if (sh.Id != 0 && sh.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(sh);
    }
}

using System.Numerics;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The main light's depth map: a depth-only framebuffer drawn from the light with an instanced depth shader, read by
/// the lit shader through hardware depth comparison with linear filtering (each tap is already a 2 × 2 PCF).
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 2048;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        // Every instanced shader keeps its matrix in slots 10-13: raylib leaves those slots of the mesh's vertex
        // array per-instance after a draw, which would garble another shader's texture coordinates or normals there.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 meshYRange;
        out float fragY01;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            fragY01 = (vertexPosition.y - meshYRange.x) / max(meshYRange.y - meshYRange.x, 1e-6);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in float fragY01;
        uniform float cutoffY;
        void main()
        {
            if (fragY01 > cutoffY + 0.0001) discard;
        }
        """;

    private readonly Shader _shader;
    private readonly int _meshY, _cutoff;
    private readonly uint _fbo, _depth;
    public Raylib_cs.Material Material;

    /// <summary>Whether the map and its shader are usable; without them the scene draws unshadowed.</summary>
    public bool Ok { get; }
    public uint DepthTexture => _depth;

    /// <summary>World to the map's clip space (row-vector convention) of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>The width of one map texel in world units, for the receivers' bias.</summary>
    public float TexelSize { get; private set; }

    public ShadowMap()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault()) return;
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _meshY = Raylib.GetShaderLocation(_shader, "meshYRange");
        _cutoff = Raylib.GetShaderLocation(_shader, "cutoffY");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _shader;

        _fbo = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(Size, Size, false);
        if (_fbo == 0 || _depth == 0) return;
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_fbo)) return;
        Rlgl.EnableTexture(_depth);
        const int linear = 0x2601, clampToEdge = 0x812F;
        Rlgl.TextureParameters(_depth, 0x2801 /* min filter */, linear);
        Rlgl.TextureParameters(_depth, 0x2800 /* mag filter */, linear);
        Rlgl.TextureParameters(_depth, 0x2802 /* wrap s */, clampToEdge);
        Rlgl.TextureParameters(_depth, 0x2803 /* wrap t */, clampToEdge);
        Rlgl.EnableTexture(_depth);
        bool compare = GlExtras.TexParameter(GlExtras.TextureCompareMode, GlExtras.CompareRefToTexture)
                       && GlExtras.TexParameter(GlExtras.TextureCompareFunc, GlExtras.Lequal);
        Rlgl.DisableTexture();
        Ok = compare;
    }

    /// <summary>Binds the map and the light's matrices; the caller draws the casters with <see cref="Material"/>.</summary>
    public void Begin(Camera camera, Vector3 lightDir, float casterHeight)
    {
        (Matrix4x4 view, Matrix4x4 proj, float texel) = ShadowFrustum.Fit(camera, lightDir, casterHeight, Size);
        ViewProjection = view * proj;
        TexelSize = texel;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public void SetMesh(Engine.Material m, Engine.Mesh mesh)
    {
        Vector2 yr = new(mesh.BoundsMin.Y, mesh.BoundsMax.Y);
        float cut = m.CutoffY >= 1f ? 2f : m.CutoffY;
        Raylib.SetShaderValue(_shader, _meshY, &yr, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _cutoff, &cut, ShaderUniformDataType.Float);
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
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo); // also frees the attached depth texture
        if (_shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
    }
}

using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Our lit shader: per-pixel light from two directional lights plus ambient, texture with offset and scale, an optional
/// height cut ("_CutoffY") and an unlit switch. The instanced variant reads the world matrix per instance and the
/// colour from its bottom row (see <see cref="InstanceLayout"/>), and computes normals from each instance's own matrix
/// (one shared normal matrix would be wrong for toppling dominoes). The single variant draws one object per call.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec2 meshYRange;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragY01;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            mat3 nm = transpose(inverse(mat3(m)));
            fragNormal = nm * vertexNormal;
            vec2 t = vertexTexCoord * texScale + texOffset;
            fragTexCoord = vec2(t.x, 1.0 - t.y);
            fragY01 = (vertexPosition.y - meshYRange.x) / max(meshYRange.y - meshYRange.x, 1e-6);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    private const string VertexSingle = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 instColor;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec2 meshYRange;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragY01;
        void main()
        {
            fragColor = instColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            vec2 t = vertexTexCoord * texScale + texOffset;
            fragTexCoord = vec2(t.x, 1.0 - t.y);
            fragY01 = (vertexPosition.y - meshYRange.x) / max(meshYRange.y - meshYRange.x, 1e-6);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragY01;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir[2];
        uniform vec3 lightColor[2];
        uniform vec3 ambient;
        uniform float unlit;
        uniform float cutoffY;
        out vec4 finalColor;
        void main()
        {
            if (fragY01 > cutoffY + 0.0001) discard;
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < 2; i++) light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
            finalColor = vec4(mix(base.rgb * light, base.rgb, unlit), base.a);
        }
        """;

    public readonly Shader Shader;
    public RlMaterial Material;
    private readonly int _texOffset, _texScale, _meshY, _lightDir, _lightColor, _ambient, _unlit, _cutoff, _instColor;
    public bool Ok { get; }

    public LitShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? VertexInstanced : VertexSingle, Fragment);
        Ok = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        else Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _meshY = Raylib.GetShaderLocation(Shader, "meshYRange");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _cutoff = Raylib.GetShaderLocation(Shader, "cutoffY");
        _instColor = Raylib.GetShaderLocation(Shader, "instColor");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public void SetLights(ReadOnlySpan<Vector3> dirs, ReadOnlySpan<Vector3> colors, Vector3 ambient)
    {
        fixed (Vector3* d = dirs) Raylib.SetShaderValueV(Shader, _lightDir, d, ShaderUniformDataType.Vec3, 2);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, 2);
        Raylib.SetShaderValue(Shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-draw state from a material and the mesh's height range.</summary>
    // Engine texture coordinates start at the image's bottom-left; the shaders flip v for GL's top-down images.
    public void SetMaterial(Engine.Material m, Engine.Mesh mesh, Raylib_cs.Texture2D texture)
    {
        Vector2 off = m.MainTextureOffset, scale = m.MainTextureScale;
        Vector2 yr = new(mesh.BoundsMin.Y, mesh.BoundsMax.Y);
        float unlit = m.Unlit ? 1f : 0f, cut = m.CutoffY >= 1f ? 2f : m.CutoffY;
        Raylib.SetShaderValue(Shader, _texOffset, &off, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _texScale, &scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _meshY, &yr, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _unlit, &unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _cutoff, &cut, ShaderUniformDataType.Float);
        Material.Maps[0].Texture = texture;
        Material.Maps[0].Color = Raylib_cs.Color.White;
    }

    public void SetInstanceColor(Color c)
    {
        Vector4 v = c.ToVector4();
        Raylib.SetShaderValue(Shader, _instColor, &v, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib.UnloadShader(Shader);
    }
}

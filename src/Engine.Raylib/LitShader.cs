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
    // The vertex stage: position, normal, texture coordinates, colour and, for the shadow, the point's place in the
    // shadow map (a straight line in space stays one in the map, so it is computed per vertex and interpolated).
    private static string VertexSource(bool instanced, bool cut, bool merged, bool flat, bool distant) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        {{(instanced ? """
        // Every instanced shader keeps its matrix in slots 10-13: raylib leaves those slots of the mesh's vertex
        // array per-instance after a draw, which would garble another shader's texture coordinates or normals there.
        layout(location = 10) in mat4 instanceTransform;
        """ : """
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 instColor;
        in vec4 vertexColor;
        """)}}
        uniform mat4 mvp;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec2 meshYRange;
        uniform vec3 lightDir[2];
        uniform mat4 lightVP;
        uniform vec2 shadowTexel; // x: one map texel in world units, y: in map coordinates
        uniform vec4 viewPoint; // the eye (w = 1), or the direction to it for a parallel view (w = 0)
        uniform float twoSided;
        {{(flat ? """
        uniform vec3 lightColor[2];
        uniform vec3 ambient;
        uniform vec3 ambientGround;
        """ : "out vec3 fragNormal;")}}
        {{(distant ? """
        uniform vec4 texMean;
        uniform vec4 colDiffuse;
        uniform float decal;
        uniform float unlit;
        flat out vec4 fragLit;
        flat out vec3 fragSun;
        """ : flat ? """
        flat out vec3 fragLight;
        flat out float fragMain;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ : """
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """)}}
        out vec3 fragShadow;
        {{(flat ? "flat out vec3 fragShadowLift;" : "")}}
        {{(cut ? "out float fragY01;" : "")}}
        void main()
        {
            vec4 color;
        {{(instanced ? """
            mat4 m = instanceTransform;
            color = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            // The cofactor matrix is the inverse transpose times the determinant: the same directions once normalised
            // (the sign keeps mirrored parts right), at a fraction of inverse()'s cost per vertex.
            mat3 a = mat3(m);
            mat3 nm = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            vec3 n = normalize(nm * vertexNormal * sign(dot(a[0], cross(a[1], a[2]))));
            vec4 world = m * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        """ : $$"""
            color = {{(merged ? "vertexColor" : "instColor")}};
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """)}}
            // A sheet seen from both sides is lit on the side that faces the eye (all its corners agree: one plane).
            if (twoSided > 0.5 && dot(n, viewPoint.xyz - world.xyz * viewPoint.w) < 0.0) n = -n;
            {{(flat ? """
            // Flat faces under directional lights: the light is the same all over a face, so it is found per corner.
            float main = max(dot(n, -lightDir[0]), 0.0);
            vec3 light = mix(ambientGround, ambient, n.y * 0.5 + 0.5) + lightColor[1] * max(dot(n, -lightDir[1]), 0.0);
            """ : "fragNormal = n;")}}
            {{(distant ? """
            // The texture's mean stands for the texture: the whole colour is known per corner, less the main light's
            // share, which the pixel stage scales by the shadow.
            vec4 base = (decal > 0.5 ? vec4(color.rgb * (1.0 - texMean.a) + texMean.rgb, color.a) : texMean * color) * colDiffuse;
            fragLit = unlit > 0.5 ? base : vec4(base.rgb * light, base.a);
            fragSun = unlit > 0.5 ? vec3(0.0) : base.rgb * lightColor[0] * main;
            """ : flat ? """
            fragMain = main;
            fragLight = light;
            fragColor = color;
            """ : "fragColor = color;")}}
            // Pushed off the surface by a texel and a half and towards the light by one, so lit faces do not shadow themselves.
            vec3 lift = n * (shadowTexel.x * 1.5) - lightDir[0] * shadowTexel.x;
            {{(flat ? """
            // Flat faces take their normal from the triangle's last corner only (corners may be shared between faces):
            // the push, which follows the normal, goes to the pixel stage whole and is added there.
            fragShadow = (lightVP * vec4(world.xyz, 1.0)).xyz * 0.5 + 0.5;
            fragShadowLift = (lightVP * vec4(lift, 0.0)).xyz * 0.5;
            """ : "fragShadow = (lightVP * vec4(world.xyz + lift, 1.0)).xyz * 0.5 + 0.5;")}}
            {{(distant ? "" : """
            vec2 t = vertexTexCoord * texScale + texOffset;
            fragTexCoord = vec2(t.x, 1.0 - t.y);
            """)}}
            {{(cut ? "fragY01 = (vertexPosition.y - meshYRange.x) / max(meshYRange.y - meshYRange.x, 1e-6);" : "")}}
        }
        """;

    // The pixel stage. Only the variant for cut materials may discard: a shader that can discard makes the software
    // renderer shade every pixel before its depth test, where one that cannot skips the hidden ones.
    private static string FragmentSource(bool cut, bool flat, bool distant) => distant ? DistantFragment : $$"""
        #version 330
        {{(flat ? "flat in vec3 fragLight;\n        flat in float fragMain;\n        flat in vec3 fragShadowLift;" : "in vec3 fragNormal;")}}
        in vec3 fragShadow;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        {{(cut ? "in float fragY01;" : "")}}
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir[2];
        uniform vec3 lightColor[2];
        uniform vec3 ambient;
        uniform vec3 ambientGround;
        uniform float unlit;
        uniform float decal;
        uniform float cutoffY;
        uniform float shadowOn;
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        // How much of the main light reaches this point: four depth comparisons on a rotated grid around it, so the
        // edge fades over about three texels in five steps (a texel is about a pixel at the usual view).
        float mainLightReach()
        {
            vec3 q = fragShadow{{(flat ? " + fragShadowLift" : "")}};
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            float r = shadowTexel.y;
            float s = texture(shadowMap, vec3(q.xy + vec2(-1.5, -0.5) * r, q.z));
            s += texture(shadowMap, vec3(q.xy + vec2(0.5, -1.5) * r, q.z));
            s += texture(shadowMap, vec3(q.xy + vec2(1.5, 0.5) * r, q.z));
            s += texture(shadowMap, vec3(q.xy + vec2(-0.5, 1.5) * r, q.z));
            return s * 0.25;
        }

        void main()
        {
            {{(cut ? "if (fragY01 > cutoffY + 0.0001) discard;" : "")}}
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 base = (decal > 0.5 ? vec4(mix(fragColor.rgb, tex.rgb, tex.a), fragColor.a) : tex * fragColor) * colDiffuse;
            if (unlit > 0.5) { finalColor = base; return; }
        {{(flat ? """
            float main = fragMain;
            if (shadowOn > 0.5 && main > 0.0) main *= mainLightReach();
            vec3 light = fragLight + lightColor[0] * main;
        """ : """
            vec3 n = normalize(fragNormal);
            float main = max(dot(n, -lightDir[0]), 0.0);
            if (shadowOn > 0.5 && main > 0.0) main *= mainLightReach();
            vec3 light = mix(ambientGround, ambient, n.y * 0.5 + 0.5) + lightColor[0] * main
                         + lightColor[1] * max(dot(n, -lightDir[1]), 0.0);
        """)}}
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // The pixel stage of meshes a few pixels high: one depth comparison, where the edge of a shadow is a pixel anyway.
    private const string DistantFragment = """
        #version 330
        flat in vec4 fragLit;
        flat in vec3 fragSun;
        in vec3 fragShadow;
        flat in vec3 fragShadowLift;
        uniform sampler2DShadow shadowMap;
        uniform float shadowOn;
        out vec4 finalColor;
        void main()
        {
            vec3 q = fragShadow + fragShadowLift;
            float reach = shadowOn > 0.5 && q.x > 0.0 && q.x < 1.0 && q.y > 0.0 && q.y < 1.0 && q.z < 1.0 ? texture(shadowMap, q) : 1.0;
            finalColor = vec4(fragLit.rgb + fragSun * reach, fragLit.a);
        }
        """;

    public readonly Shader Shader;
    public RlMaterial Material;
    private readonly int _texOffset, _texScale, _meshY, _lightDir, _lightColor, _ambient, _ambientGround, _unlit, _decal, _cutoff, _instColor;
    private readonly int _shadowOn, _lightVP, _shadowTexel, _viewPoint, _twoSided, _texMean;
    public bool Ok { get; }
    public bool Distant { get; }

    /// <param name="instanced">reads the world matrix and colour per instance (else per draw)</param>
    /// <param name="cut">honours "_CutoffY" (the only variant that may discard pixels)</param>
    /// <param name="merged">one draw per call whose vertices are already in the world and carry their colour (see
    /// <see cref="MergedBatches"/>)</param>
    /// <param name="flat">lights per vertex, for meshes whose faces are flat (each triangle's corners share one normal):
    /// the same picture as per pixel under directional lights, for less work per pixel</param>
    /// <param name="distant">for flat meshes a few pixels high (see <see cref="Engine.Mesh.Distant"/>): the texture's
    /// mean for the texture, and one shadow comparison</param>
    public LitShader(bool instanced, bool cut, bool merged = false, bool flat = false, bool distant = false)
    {
        if (distant && (cut || !flat)) throw new ArgumentException("the distant variant is for flat meshes without a height cut");
        Distant = distant;
        Shader = Raylib.LoadShaderFromMemory(VertexSource(instanced, cut, merged, flat, distant), FragmentSource(cut, flat, distant));
        Ok = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        else Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _texOffset = Raylib.GetShaderLocation(Shader, "texOffset");
        _texScale = Raylib.GetShaderLocation(Shader, "texScale");
        _meshY = Raylib.GetShaderLocation(Shader, "meshYRange");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _ambientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
        _shadowOn = Raylib.GetShaderLocation(Shader, "shadowOn");
        _lightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _shadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _viewPoint = Raylib.GetShaderLocation(Shader, "viewPoint");
        _twoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        _texMean = Raylib.GetShaderLocation(Shader, "texMean");
        // The depth map is bound to unit 1 as the material's second map; the sampler stays on unit 1 even while no
        // map is bound, since two sampler types may not share a unit.
        int shadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = shadowMap;
        int unit = 1;
        Raylib.SetShaderValue(Shader, shadowMap, &unit, ShaderUniformDataType.Int);
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _decal = Raylib.GetShaderLocation(Shader, "decal");
        _cutoff = Raylib.GetShaderLocation(Shader, "cutoffY");
        _instColor = Raylib.GetShaderLocation(Shader, "instColor");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>The two lights (the first is the main one, the one that casts shadows) and the ambient light from
    /// above and from below.</summary>
    public void SetLights(ReadOnlySpan<Vector3> dirs, ReadOnlySpan<Vector3> colors, Vector3 ambient, Vector3 ambientGround)
    {
        fixed (Vector3* d = dirs) Raylib.SetShaderValueV(Shader, _lightDir, d, ShaderUniformDataType.Vec3, 2);
        fixed (Vector3* c = colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, 2);
        Raylib.SetShaderValue(Shader, _ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientGround, &ambientGround, ShaderUniformDataType.Vec3);
    }

    /// <summary>Where the eye is (<paramref name="w"/> = 1) or, for a parallel view, the direction to it (w = 0).</summary>
    public void SetViewPoint(Vector3 p, float w)
    {
        var v = new Vector4(p, w);
        Raylib.SetShaderValue(Shader, _viewPoint, &v, ShaderUniformDataType.Vec4);
    }

    /// <summary>Shadows from <paramref name="map"/> (its last pass), or none when it is null.</summary>
    public void SetShadow(ShadowMap? map)
    {
        float on = map != null ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _shadowOn, &on, ShaderUniformDataType.Float);
        Material.Maps[1].Texture = new Raylib_cs.Texture2D { Id = map?.DepthTexture ?? 0, Width = ShadowMap.Size, Height = ShadowMap.Size, Mipmaps = 1 };
        if (map == null) return;
        // The shader multiplies column vectors: hand it the transpose of our row-vector matrix.
        Raylib.SetShaderValueMatrix(Shader, _lightVP, Matrix4x4.Transpose(map.ViewProjection));
        var texel = new Vector2(map.TexelSize, 1f / ShadowMap.Size);
        Raylib.SetShaderValue(Shader, _shadowTexel, &texel, ShaderUniformDataType.Vec2);
    }

    /// <summary>Per-draw state from a material and the mesh's height range.</summary>
    // Engine texture coordinates start at the image's bottom-left; the shaders flip v for GL's top-down images.
    public void SetMaterial(Engine.Material m, Engine.Mesh mesh, Raylib_cs.Texture2D texture)
    {
        Vector2 off = m.MainTextureOffset, scale = m.MainTextureScale;
        Vector2 yr = new(mesh.BoundsMin.Y, mesh.BoundsMax.Y);
        float unlit = m.Unlit ? 1f : 0f, decal = m.DecalTexture ? 1f : 0f, cut = m.CutoffY >= 1f ? 2f : m.CutoffY;
        float twoSided = mesh.TwoSided ? 1f : 0f;
        Raylib.SetShaderValue(Shader, _twoSided, &twoSided, ShaderUniformDataType.Float);
        if (Distant)
        {
            Vector4 mean = MeanOf(m);
            Raylib.SetShaderValue(Shader, _texMean, &mean, ShaderUniformDataType.Vec4);
        }
        Raylib.SetShaderValue(Shader, _texOffset, &off, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _texScale, &scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _meshY, &yr, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _unlit, &unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _decal, &decal, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _cutoff, &cut, ShaderUniformDataType.Float);
        Material.Maps[0].Texture = texture;
        Material.Maps[0].Color = Raylib_cs.Color.White;
    }

    /// <summary>The mean colour a distant draw of <paramref name="m"/> takes for its texture (white without one, as
    /// the usual draw binds plain white then).</summary>
    private static Vector4 MeanOf(Engine.Material m) => m.MainTexture?.Mean(premultiplied: m.DecalTexture) ?? Vector4.One;

    /// <summary>Whether the distant variant can stand in for the usual one with <paramref name="m"/>: its texture, if
    /// any, has pixels to take the mean of.</summary>
    public static bool SuitsDistant(Engine.Material m, Engine.Mesh mesh) =>
        mesh.Distant && mesh.FlatFaces && m.CutoffY >= 1f && (m.MainTexture == null || m.MainTexture.Mean(false) != null);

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

using System.Numerics;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Smooth 3D edges where the window has no multisampling: the scene is drawn into a texture of the window's size, then
/// copied to the window through a fast approximate antialiasing filter (luma edges, one search along the edge).
/// The UI is drawn after, straight into the window, so text keeps its own crisp edges. World text is drawn with the
/// scene (the scene's depth hides it) but marks its pixels by lowering the texture's alpha, which the rest of the scene
/// keeps at one: the filter copies marked pixels and their neighbours as drawn, so labels stay as crisp as without it.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 m4 = texture(texture0, uv);
            vec4 nw4 = texture(texture0, uv + vec2(-1.0, -1.0) * texel);
            vec4 ne4 = texture(texture0, uv + vec2(1.0, -1.0) * texel);
            vec4 sw4 = texture(texture0, uv + vec2(-1.0, 1.0) * texel);
            vec4 se4 = texture(texture0, uv + vec2(1.0, 1.0) * texel);
            vec3 m = m4.rgb;
            // Text or next to it: as drawn.
            if (min(m4.a, min(min(nw4.a, ne4.a), min(sw4.a, se4.a))) < 0.998) { finalColor = vec4(m, 1.0); return; }
            vec3 nw = nw4.rgb, ne = ne4.rgb, sw = sw4.rgb, se = se4.rgb;
            float lm = dot(m, LUMA), lnw = dot(nw, LUMA), lne = dot(ne, LUMA), lsw = dot(sw, LUMA), lse = dot(se, LUMA);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.04, hi * 0.1)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, LUMA);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;

    public bool Ok { get; }

    public EdgeSmoothing()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Ok = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    /// <summary>Starts drawing the scene into the texture, cleared to <paramref name="background"/>.</summary>
    public void Begin(Raylib_cs.Color background)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(background);
        BlendKeepingAlpha();
    }

    /// <summary>Colours blend as usual and the texture's alpha stays as it is (one, unless text marked it).</summary>
    public static void BlendKeepingAlpha() => SetBlend(Zero, One);

    /// <summary>Colours blend as usual and the alpha drops by the drawn coverage: the filter leaves these pixels alone.</summary>
    public static void BlendMarkingText() => SetBlend(Zero, OneMinusSrcAlpha);

    private static void SetBlend(int srcAlpha, int dstAlpha)
    {
        // Setting the mode flushes the pending batch first, so what was queued keeps the blending it was queued under.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, srcAlpha, dstAlpha, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Copies the scene to the window through the filter.</summary>
    public unsafe void End()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height);
        Raylib.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        // Render textures are stored bottom-up: a negative height flips the copy.
        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dst = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (Ok) Raylib.UnloadShader(_shader);
    }
}

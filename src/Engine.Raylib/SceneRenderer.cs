using System.Numerics;
using Raylib_cs;
using EColor = Tumbletrail.Engine.Color;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Draws one camera's view of a <see cref="RenderWorld"/>: opaque batches instanced with our lit shader, transparent
/// renderers back to front, then line renderers, particles and 3D text. Allocates nothing per frame once warmed up.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFaceFront = 0, CullFaceBack = 1;

    private readonly GpuResources _gpu;
    // Instanced and one-per-draw, each plain and with the height cut.
    private readonly LitShader _instanced, _instancedCut;
    private readonly LitShader _single, _singleCut;
    private readonly LitShader _merged, _mergedFlat;
    // For meshes a few pixels high (see Mesh.Distant), instanced and merged.
    private readonly LitShader _instancedDistant, _mergedDistant;
    private readonly LitShader[] _all;
    private readonly MergedBatches _mergedBatches = new();
    private readonly RenderBatchBuilder _builder = new();
    private readonly UiFont _font;
    private readonly Vector3[] _lightDirs = new Vector3[2];
    private readonly Vector3[] _lightColors = new Vector3[2];
    private bool _hasMainLight;
    private ShadowMap? _shadowMap;
    private bool _shadowMapTried;
    private EdgeSmoothing? _smoothing;
    private int _windowSamples = -2;

    /// <summary>How high above the floor shadow casters reach (the tallest props), for fitting the shadow map.</summary>
    public const float CasterHeight = 3f;

    internal SceneRenderer(GpuResources gpu, UiFont font)
    {
        _gpu = gpu;
        _font = font;
        _instanced = new LitShader(instanced: true, cut: false);
        _instancedCut = new LitShader(instanced: true, cut: true);
        _single = new LitShader(instanced: false, cut: false);
        _singleCut = new LitShader(instanced: false, cut: true);
        _merged = new LitShader(instanced: false, cut: false, merged: true);
        _mergedFlat = new LitShader(instanced: false, cut: false, merged: true, flat: true);
        _instancedDistant = new LitShader(instanced: true, cut: false, flat: true, distant: true);
        _mergedDistant = new LitShader(instanced: false, cut: false, merged: true, flat: true, distant: true);
        _all = [_instanced, _instancedCut, _single, _singleCut, _merged, _mergedFlat, _instancedDistant, _mergedDistant];
        if (_all.Any(s => !s.Ok)) Debug.LogError("the lit shader did not compile; meshes draw with raylib's default shader");
    }

    /// <summary>Draw every opaque renderer with its own draw call instead of instancing (for comparison).</summary>
    public bool Naive { get; set; }

    /// <summary>The main directional light casts shadows (soft-edged, from a depth map drawn from the light).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Smooth edges with a post-process where the window has no multisampling.</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Whether the last <see cref="Render"/> drew shadows (on, and the driver could make the depth map).</summary>
    public bool DrewShadows { get; private set; }

    /// <summary>Whether the last <see cref="Render"/> smoothed its edges with the post-process (the window had no multisampling).</summary>
    public bool SmoothedEdges { get; private set; }

    /// <summary>Mesh draw calls issued by the last <see cref="Render"/> (instanced batches count once, per pass).</summary>
    public int DrawCalls { get; private set; }

    public RenderBatchBuilder Batches => _builder;

    public void Render(RenderWorld world, Camera camera)
    {
        DrawCalls = 0;
        // Asked once, before anything else is bound: the window's own sample count (multisampled windows need no filter).
        if (_windowSamples == -2) _windowSamples = GlExtras.GetInteger(GlExtras.Samples);
        _builder.Build(world, camera);
        SetLights(world);
        Vector3 eye = camera.Orthographic ? -camera.Transform.Forward : camera.Transform.Position;
        foreach (LitShader ls in _all) ls.SetViewPoint(eye, camera.Orthographic ? 0f : 1f);
        if (!Naive)
            for (int i = 0; i < _builder.BatchCount; i++)
                if (MergedBatches.Suits(_builder.GetBatch(i))) _mergedBatches.Prepare(_builder.GetBatch(i));

        ShadowMap? shadow = Shadows && _hasMainLight ? GetShadowMap() : null;
        if (shadow != null) DrawShadowPass(shadow, camera);
        DrewShadows = shadow != null;
        foreach (LitShader ls in _all) ls.SetShadow(shadow);

        SmoothedEdges = SmoothEdges && _windowSamples < 2 && camera.ClearFlags == CameraClearFlags.SolidColor && GetSmoothing() != null;
        if (SmoothedEdges) _smoothing!.Begin(ToRl(camera.BackgroundColor));
        Begin3D(camera);

        Rlgl.EnableBackfaceCulling();
        // The view mirrors (see Camera), so the faces that point at us wind clockwise on screen.
        Rlgl.SetCullFace(CullFaceFront);
        // Renderers that only take shadows (the floor and the like) go first and are handed to the driver at once: a
        // software renderer then shades the floor, the bulk of its pixel work, on its raster threads while this thread
        // sends the rest (thousands of dominoes cost it milliseconds of vertex work). Drawn last, the floor would keep
        // those threads idle until the frame's end for the sake of the few pixels the rest hides.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1) GlExtras.Flush();
            for (int i = 0; i < _builder.BatchCount; i++)
            {
                RenderBatch b = _builder.GetBatch(i);
                if (b.Count == 0 || b.Mesh.VertexCount == 0 || b.Occluder != (pass == 1)) continue;
                bool sheet = BeginSheet(b.Mesh);
                if (Naive) DrawEach(b);
                else if (MergedBatches.Suits(b))
                {
                    // Boxes and the like light per corner: the same picture for less work per pixel.
                    LitShader ls = LitShader.SuitsDistant(b.Material, b.Mesh) ? _mergedDistant : b.Mesh.FlatFaces ? _mergedFlat : _merged;
                    ls.SetMaterial(b.Material, b.Mesh, _gpu.GetTexture(b.Material.MainTexture));
                    DrawCalls += _mergedBatches.Draw(b, ls.Material);
                }
                else DrawInstanced(b.Mesh, b.Material, b.InstanceArray, b.Count);
                EndSheet(sheet);
            }
        }

        ReadOnlySpan<TransparentItem> transparent = _builder.Transparent;
        if (transparent.Length > 0 || world.ParticleSystems.Count > 0)
        {
            if (!SmoothedEdges) Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            Matrix4x4* one = stackalloc Matrix4x4[1];
            foreach (TransparentItem t in transparent)
            {
                MeshRenderer r = t.Renderer;
                Material m = r.SharedMaterial ?? MeshRenderer.DefaultMaterial;
                InstanceLayout.Write(ref one[0], r.Transform.LocalToWorldMatrix, m.Color);
                bool sheet = BeginSheet(r.Mesh!);
                DrawInstanced(r.Mesh!, m, one, 1);
                EndSheet(sheet);
            }
            for (int i = 0; i < world.ParticleSystems.Count; i++)
            {
                ParticleSystem ps = world.ParticleSystems[i];
                if (ps.ParticleCount == 0 || (camera.CullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
                RenderBatch b = ps.BuildBatch();
                if (b.Count > 0) DrawInstanced(b.Mesh, b.Material, b.InstanceArray, b.Count);
            }
            Rlgl.EnableDepthMask();
            if (!SmoothedEdges) Raylib.EndBlendMode();
        }

        Rlgl.DisableBackfaceCulling();
        DrawLines(world, camera);
        // Under the smoothing filter the text marks its pixels, so the filter leaves labels as crisp as they are drawn.
        if (SmoothedEdges) EdgeSmoothing.BlendMarkingText();
        DrawTexts(world, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Raylib.EndMode3D();
        if (SmoothedEdges) _smoothing!.End();
        _mergedBatches.EndFrame();
    }

    private ShadowMap? GetShadowMap()
    {
        if (!_shadowMapTried)
        {
            _shadowMapTried = true;
            _shadowMap = new ShadowMap();
            if (!_shadowMap.Ok)
            {
                Debug.LogWarning("the shadow map could not be made on this driver; drawing without shadows");
                _shadowMap.Dispose();
                _shadowMap = null;
            }
        }
        return _shadowMap;
    }

    private EdgeSmoothing? GetSmoothing()
    {
        if (_smoothing == null)
        {
            _smoothing = new EdgeSmoothing();
            if (!_smoothing.Ok) Debug.LogWarning("the edge smoothing filter did not compile; edges stay as drawn");
        }
        return _smoothing.Ok ? _smoothing : null;
    }

    // The casters' depth from the main light, instanced like the main pass (same batches, a depth-only shader).
    private void DrawShadowPass(ShadowMap map, Camera camera)
    {
        map.Begin(camera, _lightDirs[0], CasterHeight);
        for (int i = 0; i < _builder.BatchCount; i++)
        {
            RenderBatch b = _builder.GetBatch(i);
            if (b.Count == 0 || b.Mesh.VertexCount == 0 || !b.CastShadows || b.Material.Unlit) continue;
            bool sheet = BeginSheet(b.Mesh);
            if (!Naive && MergedBatches.Suits(b)) DrawCalls += _mergedBatches.Draw(b, map.MergedMaterial);
            else
            {
                Raylib_cs.Material depth = map.MaterialFor(b.Material, b.Mesh);
                fixed (Matrix4x4* p = b.InstanceArray) Raylib.DrawMeshInstanced(_gpu.GetMesh(b.Mesh), depth, p, b.Count);
                DrawCalls++;
            }
            EndSheet(sheet);
        }
        ShadowMap.End();
    }

    // A two-sided sheet shows both its sides: culling stays off while it draws.
    private static bool BeginSheet(Engine.Mesh mesh)
    {
        if (!mesh.TwoSided) return false;
        Rlgl.DisableBackfaceCulling();
        return true;
    }

    private static void EndSheet(bool sheet)
    {
        if (sheet) Rlgl.EnableBackfaceCulling();
    }

    private static Raylib_cs.Color ToRl(EColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), (byte)255);

    private static void Begin3D(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        LoadMatrices(camera.ProjectionMatrix, camera.WorldToCameraMatrix);
    }

    /// <summary>Pushes the projection and sets the view (row-vector matrices) for the draws that follow, depth test on.</summary>
    internal static void LoadMatrices(Matrix4x4 proj, Matrix4x4 view)
    {
        // rlgl takes column-major floats of column-vector matrices, which is exactly a row-vector matrix's memory.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
    }

    // The two brightest directional lights, the brightest first (it casts the shadows), and the ambient light: the
    // scene's ambient tinted by the lights' own colour, a little dimmer from below than from above.
    private void SetLights(RenderWorld world)
    {
        int n = 0;
        float b0 = -1, b1 = -1;
        Vector3 tint = Vector3.Zero;
        IReadOnlyList<Light> lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type != LightType.Directional) continue;
            Vector3 d = l.Direction;
            d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -Vector3.UnitY;
            Vector3 c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            tint += c;
            float b = Vector3.Dot(c, Luma);
            n++;
            if (b > b0)
            {
                (_lightDirs[1], _lightColors[1], b1) = (_lightDirs[0], _lightColors[0], b0);
                (_lightDirs[0], _lightColors[0], b0) = (d, c, b);
            }
            else if (b > b1) (_lightDirs[1], _lightColors[1], b1) = (d, c, b);
        }
        for (int i = Math.Min(n, 2); i < 2; i++)
        {
            _lightDirs[i] = -Vector3.UnitY;
            _lightColors[i] = Vector3.Zero;
        }
        _hasMainLight = n > 0 && b0 > 0;
        float tl = Vector3.Dot(tint, Luma);
        tint = tl > 1e-4f ? tint / tl : Vector3.One;
        EColor a = RenderSettings.AmbientLight;
        var sky = new Vector3(a.R, a.G, a.B) * tint;
        Vector3 ground = sky * GroundAmbient;
        foreach (LitShader ls in _all) ls.SetLights(_lightDirs, _lightColors, sky, ground);
    }

    private static readonly Vector3 Luma = new(0.299f, 0.587f, 0.114f);

    /// <summary>The share of the ambient light that reaches faces turned to the floor.</summary>
    public const float GroundAmbient = 0.85f;

    private void DrawInstanced(Engine.Mesh mesh, Material material, Matrix4x4[] instances, int count)
    {
        fixed (Matrix4x4* p = instances) DrawInstanced(mesh, material, p, count);
    }

    private void DrawInstanced(Engine.Mesh mesh, Material material, Matrix4x4* instances, int count)
    {
        Raylib_cs.Mesh gm = _gpu.GetMesh(mesh);
        LitShader ls = material.CutoffY < 1f ? _instancedCut : LitShader.SuitsDistant(material, mesh) ? _instancedDistant : _instanced;
        ls.SetMaterial(material, mesh, _gpu.GetTexture(material.MainTexture));
        Raylib.DrawMeshInstanced(gm, ls.Material, instances, count);
        DrawCalls++;
    }

    private void DrawEach(RenderBatch b)
    {
        Raylib_cs.Mesh gm = _gpu.GetMesh(b.Mesh);
        LitShader single = b.Material.CutoffY < 1f ? _singleCut : _single;
        single.SetMaterial(b.Material, b.Mesh, _gpu.GetTexture(b.Material.MainTexture));
        ReadOnlySpan<Matrix4x4> inst = b.Instances;
        for (int i = 0; i < inst.Length; i++)
        {
            single.SetInstanceColor(InstanceLayout.ReadColor(inst[i]));
            // raylib wants the column-vector form, which is how instance data already stores it (minus the colour row).
            Matrix4x4 m = inst[i];
            m.M41 = 0;
            m.M42 = 0;
            m.M43 = 0;
            m.M44 = 1;
            Raylib.DrawMesh(gm, single.Material, m);
            DrawCalls++;
        }
    }

    // ---- lines ----

    private void DrawLines(RenderWorld world, Camera camera)
    {
        Vector3 camPos = camera.Transform.Position, camFwd = camera.Transform.Forward;
        for (int li = 0; li < world.LineRenderers.Count; li++)
        {
            LineRenderer lr = world.LineRenderers[li];
            int n = lr.PositionCount;
            if (n < 2 || (camera.CullingMask & (1 << lr.GameObject.Layer)) == 0) continue;
            Material? mat = lr.Material;
            EColor tint = mat?.Color ?? EColor.White;
            Vector2 off = mat?.MainTextureOffset ?? Vector2.Zero, scale = mat?.MainTextureScale ?? Vector2.One;
            Raylib_cs.Texture2D tex = _gpu.GetTexture(mat?.MainTexture);

            float total = 0;
            for (int i = 1; i < n; i++) total += Vector3.Distance(lr.GetWorldPosition(i - 1), lr.GetWorldPosition(i));
            if (total <= 1e-6f) continue;

            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            float along = 0;
            Vector3 prev = lr.GetWorldPosition(0);
            Vector3 prevSide = Side(lr, 0, n, camera, camPos, camFwd, 0);
            for (int i = 1; i < n; i++)
            {
                Vector3 cur = lr.GetWorldPosition(i);
                float seg = Vector3.Distance(prev, cur);
                float t0 = along / total, t1 = (along + seg) / total;
                Vector3 side = Side(lr, i, n, camera, camPos, camFwd, t1);
                float u0 = lr.TextureMode == LineTextureMode.Tile ? along : t0;
                float u1 = lr.TextureMode == LineTextureMode.Tile ? along + seg : t1;
                u0 = u0 * scale.X + off.X;
                u1 = u1 * scale.X + off.X;
                float v0 = 1f - (0 * scale.Y + off.Y), v1 = 1f - (1 * scale.Y + off.Y);
                EColor c0 = lr.ColorGradient.Evaluate(t0) * tint, c1 = lr.ColorGradient.Evaluate(t1) * tint;
                Vertex(prev - prevSide, c0, u0, v0);
                Vertex(prev + prevSide, c0, u0, v1);
                Vertex(cur + side, c1, u1, v1);
                Vertex(cur - side, c1, u1, v0);
                along += seg;
                prev = cur;
                prevSide = side;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // Half-width vector across the line at point i, perpendicular to the line and to the view.
    private static Vector3 Side(LineRenderer lr, int i, int n, Camera camera, Vector3 camPos, Vector3 camFwd, float t)
    {
        Vector3 p = lr.GetWorldPosition(i);
        Vector3 a = lr.GetWorldPosition(Math.Max(0, i - 1)), b = lr.GetWorldPosition(Math.Min(n - 1, i + 1));
        Vector3 tangent = b - a;
        if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitX;
        Vector3 toCam = camera.Orthographic ? -camFwd : camPos - p;
        Vector3 side = Vector3.Cross(tangent, toCam);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(tangent, Vector3.UnitY);
        if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
        return Vector3.Normalize(side) * (lr.WidthAt(t) * 0.5f);
    }

    private static void Vertex(Vector3 p, EColor c, float u, float v)
    {
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    // ---- 3D text ----

    private void DrawTexts(RenderWorld world, Camera camera)
    {
        if (!_font.Loaded) return;
        for (int ti = 0; ti < world.Texts.Count; ti++)
        {
            TextMesh3D t = world.Texts[ti];
            if (string.IsNullOrEmpty(t.Text) || (camera.CullingMask & (1 << t.GameObject.Layer)) == 0) continue;
            t.GetAxes(camera, out Vector3 right, out Vector3 up);
            float size = t.CharacterSize;
            Vector2 extent = _font.Measure(t.Text, size, 0);
            float ox = t.Anchor is TextAnchor3D.UpperLeft or TextAnchor3D.MiddleLeft or TextAnchor3D.LowerLeft ? 0 : -extent.X / 2;
            float oy = t.Anchor switch
            {
                TextAnchor3D.UpperLeft or TextAnchor3D.UpperCenter => 0,
                TextAnchor3D.LowerLeft or TextAnchor3D.LowerCenter => extent.Y,
                _ => extent.Y / 2,
            };
            if (t.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }
            Vector3 origin = t.Transform.Position + right * ox + up * oy;
            _font.DrawWorld(t.Text, origin, right, up, size, t.Color);
            if (t.AlwaysOnTop)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthTest();
            }
        }
    }

    /// <summary>Copies each playing video's current frame into its texture.</summary>
    public void UpdateVideos(RenderWorld world)
    {
        for (int i = 0; i < world.VideoPlayers.Count; i++) _gpu.UpdateVideo(world.VideoPlayers[i]);
    }

    public void Dispose()
    {
        _shadowMap?.Dispose();
        _mergedBatches.Dispose();
        _smoothing?.Dispose();
        foreach (LitShader ls in _all) ls.Dispose();
    }
}

/*
 * Builds a small scene from code alone and reacts to touches on it. Register hands Build to the
 * scene manager, which runs it on load; Build creates the camera, lights, floor and props, using
 * AddLight and Box for the repeated ones. The marker it adds last carries TapMarker, which listens
 * for fingers while enabled and casts a ray through the main camera, so it depends on the camera
 * made here. LabelOverlay is no part of the built scene and checks the active scene's name before
 * drawing.
 */
using System.Numerics;
using Tumbletrail.Engine;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.App;

/// <summary>
/// The scene the app shows until the game's scenes are wired: a lit floor, a red box left of a blue box (world +x
/// order), a few more boxes, a drawn line, a particle fountain, a 3D label and the Chinese level label "关卡1".
/// A finger on the floor moves the white marker there and logs the point (window tests tap through it).
/// </summary>
internal static class TestScene
{
    public static void Register()
    {
        // The check lets Register be called again without a second registration under the same
        // name.
        if (!SceneManager.IsRegistered(AppMain.TestSceneName)) SceneManager.Register(AppMain.TestSceneName, Build);
    }

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.BackgroundColor = new Color(0.62f, 0.78f, 0.9f);
        camGo.Transform.Position = new Vector3(0, 11, -7);
        camGo.Transform.LookAt(new Vector3(0, 0, 2));

        AddLight("Sun", new Vector3(55, 35, 0), new Color(1f, 0.96f, 0.88f), 0.75f);
        // The two yaws, 35 and -140, lie 175 degrees apart, so this weaker, cooler light reaches
        // sides that the sun leaves dark.
        AddLight("Fill", new Vector3(35, -140, 0), new Color(0.7f, 0.8f, 1f), 0.3f);

        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(1.4f, 1, 2.2f);
        // The floor lies at height 0, the plane that TapMarker intersects; at another height the
        // marker would miss the tapped point.
        floor.Transform.Position = new Vector3(0, 0, 2);
        MeshRenderer fr = floor.AddComponent<MeshRenderer>();
        fr.Mesh = Mesh.Plane;
        fr.SharedMaterial = new Material(new Color(0.78f, 0.74f, 0.62f), "Floor");

        // Each box centre is at half the box's height, so it rests on the floor: 1.2 high sits at
        // 0.6, 0.8 at 0.4.
        Box("Red Box", new Vector3(-2.2f, 0.6f, 1.5f), new Vector3(1.2f), 0, new Color(0.9f, 0.15f, 0.12f));
        Box("Blue Box", new Vector3(2.2f, 0.6f, 1.5f), new Vector3(1.2f), 0, new Color(0.12f, 0.3f, 0.92f));
        Box("Yellow Box", new Vector3(0, 0.4f, 4.5f), new Vector3(0.8f), 30, new Color(0.98f, 0.8f, 0.15f));
        Box("Green Domino", new Vector3(-0.8f, 0.5f, -0.5f), new Vector3(0.5f, 1f, 0.15f), -20, new Color(0.2f, 0.7f, 0.3f));
        Box("Green Domino 2", new Vector3(0.8f, 0.5f, -0.5f), new Vector3(0.5f, 1f, 0.15f), 20, new Color(0.2f, 0.7f, 0.3f));

        var sphere = new GameObject("Ball");
        sphere.Transform.Position = new Vector3(0, 0.5f, 1.5f);
        MeshRenderer sr = sphere.AddComponent<MeshRenderer>();
        sr.Mesh = Mesh.Sphere;
        sr.SharedMaterial = new Material(new Color(0.95f, 0.45f, 0.7f), "Ball");

        var lineGo = new GameObject("Line");
        LineRenderer lr = lineGo.AddComponent<LineRenderer>();
        var pts = new Vector3[24];
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by 23, not 24, makes the last point reach t = 1. The line thus runs from x
            // -3.5 to 3.5 while z swings through one full sine wave around 7. The height of 0.02
            // lifts it just clear of the floor.
            float t = i / (float)(pts.Length - 1);
            pts[i] = new Vector3(-3.5f + 7f * t, 0.02f, 7f + MathF.Sin(t * MathF.Tau) * 0.8f);
        }
        lr.SetPositions(pts);
        lr.StartWidth = lr.EndWidth = 0.25f;
        var g = new Gradient();
        g.SetKeys([new(Color.White, 0), new(new Color(1f, 0.9f, 0.4f), 1)], [new(1, 0), new(0.3f, 1)]);
        lr.ColorGradient = g;

        var fountain = new GameObject("Fountain");
        // Height 0.8 is the top of the yellow box, whose centre is at 0.4 and whose height is 0.8.
        fountain.Transform.Position = new Vector3(0, 0.8f, 4.5f);
        ParticleSystem ps = fountain.AddComponent<ParticleSystem>();
        ps.EmissionRate = 30;
        ps.StartSpeed = 4;
        ps.StartLifetime = 1.2f;
        ps.StartSize = 0.12f;
        ps.StartColor = new Color(1f, 0.4f, 0.3f);
        ps.StartColor2 = new Color(0.3f, 0.6f, 1f);
        ps.Play();

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(0, 1.8f, 4.5f);
        TextMesh3D tm = label.AddComponent<TextMesh3D>();
        tm.Text = "开始";
        tm.CharacterSize = 0.8f;
        tm.Color = new Color(0.2f, 0.2f, 0.25f);

        var marker = new GameObject("Marker");
        marker.Transform.Position = new Vector3(0, 0.05f, -2.5f);
        marker.Transform.LocalScale = new Vector3(0.5f, 0.1f, 0.5f);
        MeshRenderer mr = marker.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Cylinder;
        mr.SharedMaterial = new Material(Color.White, "Marker");
        marker.AddComponent<TapMarker>();
    }

    private static void AddLight(string name, Vector3 euler, Color color, float intensity)
    {
        var go = new GameObject(name);
        go.Transform.EulerAngles = euler;
        Light l = go.AddComponent<Light>();
        l.Color = color;
        l.Intensity = intensity;
    }

    private static void Box(string name, Vector3 pos, Vector3 scale, float yaw, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.SharedMaterial = new Material(color, name);
    }

    /// <summary>Moves its object to where a finger touches the floor.</summary>
    private sealed class TapMarker : Behaviour
    {
        /// <summary>
        /// The event is static and would keep calling a marker that is no longer in use, so each
        /// subscription on enable is paired with a removal on disable.
        /// </summary>
        protected override void OnEnable() => TouchInput.OnFingerDown += OnDown;
        protected override void OnDisable() => TouchInput.OnFingerDown -= OnDown;

        private void OnDown(Finger f)
        {
            Camera? cam = Camera.Main;
            if (cam == null) return;
            // Without a hit the marker stays put and nothing is logged. The test is against a
            // plane, not the floor mesh, so a tap beyond the floor's edge still counts.
            if (!cam.ScreenPointToRay(f.ScreenPosition).IntersectHorizontalPlane(0, out Vector3 p)) return;
            Transform.Position = new Vector3(p.X, 0.05f, p.Z);
            Debug.Log(FormattableString.Invariant($"tap floor x={p.X:0.00} z={p.Z:0.00}"));
        }
    }

    /// <summary>The level label, drawn by the overlay pass with the shipped CJK font.</summary>
    internal sealed class LabelOverlay : IOverlayDrawer
    {
        public int Order => 0;

        public void Draw(Drawing2D g)
        {
            if (SceneManager.ActiveScene.Name != AppMain.TestSceneName) return;
            float w = g.ScreenWidth, h = g.ScreenHeight;
            // Sizing by the shorter side keeps the label in proportion in portrait and landscape.
            // At 720 by 1280 the size is 93.6, the strip is about 131 high and a gap of about 47
            // remains above it.
            float size = MathF.Min(w, h) * 0.13f;
            g.FillRect(w * 0.25f, h - size * 1.9f, w * 0.5f, size * 1.4f, new Color(0f, 0f, 0f, 0.35f));
            // The shadow goes first, 3 units right and down, so the white text covers it.
            g.DrawTextInRect("关卡1", 3, h - size * 1.9f - 3, w, size * 1.4f, size, new Color(0, 0, 0, 0.5f), 0.5f, 0.5f);
            g.DrawTextInRect("关卡1", 0, h - size * 1.9f, w, size * 1.4f, size, Color.White, 0.5f, 0.5f);
        }
    }
}

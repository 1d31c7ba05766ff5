/*
 * Registers a scene that holds little more than a camera, and paints test shapes over it from an
 * overlay drawer. Register only stores the builder, so the camera and the optional video player
 * appear when the scene is loaded. Overlay shares just the scene name with that builder: it
 * compares the name on each draw and paints nothing while another scene is active.
 */
using System.Numerics;
using Tumbletrail.Engine;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.App;

/// <summary>
/// A fixed 2D layout for checking the overlay drawing API by pixels (window tests): every shape sits at a known place
/// in bottom-left screen coordinates on a black background.
/// </summary>
internal static class DrawingCheckScene
{
    public const string Name = "DrawingCheck";

    public static void Register()
    {
        if (SceneManager.IsRegistered(Name)) return;
        SceneManager.Register(Name, () =>
        {
            Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            cam.BackgroundColor = Color.Black;
            // A clip dropped into the data folder plays once, fast, and stays on its last frame.
            string gif = Path.Combine(Application.PersistentDataPath, "check.gif");
            if (File.Exists(gif) && VideoClip.Load(gif, 30f) is { } clip)
            {
                var go = new GameObject("Video");
                // The object stays inactive until the clip and looping are set, so the player is
                // not activated half configured.
                go.SetActive(false);
                VideoPlayer vp = go.AddComponent<VideoPlayer>();
                vp.Clip = clip;
                vp.IsLooping = false;
                go.SetActive(true);
            }
        });
    }

    internal sealed class Overlay : IOverlayDrawer
    {
        private readonly Texture2D _frame = MakeFrame();
        private readonly Texture2D _pair = MakePair();

        public int Order => 0;

        private static Texture2D MakeFrame()
        {
            var t = new Texture2D(30, 30) { FilterMode = FilterMode.Point };
            for (int y = 0; y < 30; y++)
                for (int x = 0; x < 30; x++)
                    t.SetPixel(x, y, x < 10 || y < 10 || x >= 20 || y >= 20 ? Color.White : Color.Blue);
            t.Apply();
            return t;
        }

        private static Texture2D MakePair()
        {
            var t = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
            t.SetPixel(0, 0, Color.Red);
            t.SetPixel(1, 0, Color.Green);
            t.Apply();
            return t;
        }

        public void Draw(Drawing2D g)
        {
            if (SceneManager.ActiveScene.Name != Name) return;
            g.FillRect(0, 0, 100, 100, Color.Red);
            // The clip spans x 200 to 250 and y 0 to 50, so only that square of the larger green
            // fill shows. It must be popped before the next shapes, which lie outside it.
            g.PushClip(200, 0, 50, 50);
            g.FillRect(150, 0, 200, 200, Color.Green);
            g.PopClip();
            g.DrawNineSlice(_frame, 400, 0, 200, 100, new Vector4(10), new Vector4(10), Color.White);
            // Two texels stretched over 200 pixels give red from x 0 to 100 and green from 100 to
            // 200; point filtering keeps that edge sharp.
            g.DrawTexture(_pair, 0, 300, 200, 100, Color.White);
            g.FillRect(300, 300, 100, 50, Color.Blue, 90, new Vector2(300, 300));
            g.DrawText("关卡", 0, g.ScreenHeight, 100, Color.White);
            if (GameObject.FindObjectOfType<VideoPlayer>() is { Texture: { } frame }) g.DrawTexture(frame, 600, 300, 100, 100, Color.White);
        }
    }
}

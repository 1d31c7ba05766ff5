using System.Numerics;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// A long session in a real window: a video player changes clip every frame and textured objects come and go, while
/// one shared mesh and texture stay in use. What the window holds on the GPU must stay bounded, and the shared objects
/// must keep their upload throughout.
/// </summary>
public class GpuResourceWindowTests : EngineTest
{
    private sealed class Churn : Behaviour
    {
        public VideoPlayer Player = null!;
        public VideoClip[] Clips = [];
        public Material Shared = null!;
        public int Frame;
        private GameObject? _last;

        protected internal override void Update()
        {
            Frame++;
            Player.Clip = Clips[Frame % Clips.Length];
            Player.Play();
            if (_last != null) Destroy(_last);
            // A painted picture and a mesh of its own, gone again next frame.
            var tex = new Texture2D(8, 8) { Name = $"painted {Frame}" };
            tex.SetPixel(Frame % 8, 0, Color.Red);
            tex.Apply();
            _last = new GameObject("temp");
            _last.Transform.Position = new Vector3(1, 0, 0);
            MeshRenderer r = _last.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.CreateCylinder(0.5f, 0.2f, 1f, 6);
            r.SharedMaterial = new Material(Color.White) { MainTexture = tex };
            // A game that allocates collects now and then; this one is told to.
            if (Frame % 20 == 0) GC.Collect();
        }
    }

    [WindowFact]
    public void Changing_clips_and_short_lived_textured_objects_keep_the_gpu_side_bounded()
    {
        var clips = new VideoClip[3];
        for (int i = 0; i < clips.Length; i++)
        {
            string path = Path.Combine(DataFolder, $"clip{i}.gif");
            File.WriteAllBytes(path, GifWriter.Frames(8 + i * 4, 8, [(255, 0, 0), (0, 255, 0)]));
            clips[i] = VideoClip.Load(path, 30f)!;
        }
        var sharedTex = new Texture2D(4, 4) { Name = "shared" };
        var shared = new Material(Color.White) { MainTexture = sharedTex };

        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -6);
        var keep = new GameObject("kept");
        MeshRenderer kept = keep.AddComponent<MeshRenderer>();
        kept.Mesh = Mesh.Box;
        kept.SharedMaterial = shared;

        Canvas canvas = Canvas.Create("Canvas", 0);
        RectTransform rt = RectTransform.Create("video", canvas.Transform);
        rt.SizeDelta = new Vector2(100, 60);
        VideoPlayer player = rt.GameObject.AddComponent<VideoPlayer>();
        rt.GameObject.AddComponent<RawImage>().Video = player;
        Churn churn = new GameObject("churn").AddComponent<Churn>();
        churn.Player = player;
        churn.Clips = clips;

        const int frames = 240;
        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 320, Height = 240, MaxFrames = frames, TargetFps = 0, Msaa = false, QuitOnEscape = false,
        }, out string? error);
        Assert.True(host != null, error);
        host.AddOverlay(new UiOverlayDrawer());
        Assert.Equal(GpuResources.DefaultIdleFrames, host.Gpu.IdleFrames); // nothing here may go just for being idle

        int maxTextures = 0, maxMeshes = 0, maxClips = 0;
        object? sharedTexHandle = null, boxHandle = null;
        bool sharedKept = true;
        host.FrameFinished = _ =>
        {
            maxTextures = Math.Max(maxTextures, host.Gpu.TextureCount);
            maxMeshes = Math.Max(maxMeshes, host.Gpu.MeshCount);
            maxClips = Math.Max(maxClips, host.Gpu.ClipCount);
            if (host.FrameCount == 5)
            {
                sharedTexHandle = sharedTex.BackendHandle;
                boxHandle = Mesh.Box.BackendHandle;
            }
            else if (host.FrameCount > 5)
                sharedKept &= ReferenceEquals(sharedTexHandle, sharedTex.BackendHandle) && ReferenceEquals(boxHandle, Mesh.Box.BackendHandle);
        };
        host.Run(Runtime);

        Assert.True(churn.Frame >= frames - 1, $"only {churn.Frame} frames ran");
        Assert.NotNull(sharedTexHandle);
        Assert.NotNull(boxHandle);
        Assert.True(sharedKept, "the shared texture or mesh was freed while still drawn");
        Assert.True(((GpuResources.TextureHandle)sharedTexHandle).Texture.Id != 0, "the shared texture lost its upload");
        // Without freeing, this session holds one video surface per clip change plus a texture and mesh per object
        // (hundreds). Collected objects go at the collection every 20 frames, so about 20 painted textures and meshes
        // can be waiting; the video surfaces go the frame after the player lets go of them, without a collection, and
        // would add 20 more if they waited.
        Assert.True(maxClips <= clips.Length, $"{maxClips} decoded clips for {clips.Length} files");
        Assert.True(maxTextures <= 30, $"up to {maxTextures} live textures after {frames} frames of churn");
        Assert.True(maxMeshes <= 30, $"up to {maxMeshes} live meshes after {frames} frames of churn");
        GC.KeepAlive(kept);
    }

    private sealed class Blink : Behaviour
    {
        public GameObject Target = null!;
        public int Frame;

        protected internal override void Update()
        {
            Frame++;
            if (Frame == 10) Target.SetActive(false);
            if (Frame == 40) Target.SetActive(true);
        }
    }

    [WindowFact]
    public void An_object_left_undrawn_loses_its_upload_and_is_uploaded_again_when_shown_once_more()
    {
        var tex = new Texture2D(4, 4) { Name = "red", FilterMode = FilterMode.Point };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.Red);
        tex.Apply();
        Camera cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -5);
        var box = new GameObject("box");
        box.Transform.LocalScale = new Vector3(3, 3, 3);
        MeshRenderer r = box.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreateCylinder(1f, 1f, 1f, 8);
        r.SharedMaterial = new Material(Color.White) { MainTexture = tex, Unlit = true };
        new GameObject("blink").AddComponent<Blink>().Target = box;

        string shot = Path.Combine(DataFolder, "shown-again.png");
        using RaylibHost? host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = 320, Height = 240, MaxFrames = 60, TargetFps = 0, Msaa = false, QuitOnEscape = false,
            ScreenshotPath = shot,
        }, out string? error);
        Assert.True(host != null, error);
        host.AddOverlay(new UiOverlayDrawer());
        host.Gpu.IdleFrames = 10;

        object? before = null, whileHidden = "unset";
        host.FrameFinished = _ =>
        {
            if (host.FrameCount == 8) before = tex.BackendHandle;
            if (host.FrameCount == 35) whileHidden = tex.BackendHandle ?? r.Mesh.BackendHandle;
        };
        host.Run(Runtime);

        Assert.NotNull(before);
        Assert.Null(whileHidden); // both texture and mesh freed while hidden
        var after = Assert.IsType<GpuResources.TextureHandle>(tex.BackendHandle);
        Assert.NotSame(before, after);
        Assert.NotEqual(0u, after.Texture.Id);
        // The object drawn again shows its texture, not garbage or the blank fallback.
        PngImage img = PngImage.Read(shot);
        (byte red, byte green, byte blue) = img[img.Width / 2, img.Height / 2];
        Assert.True(red > 200 && green < 60 && blue < 60, $"centre pixel is ({red}, {green}, {blue}), not the box's red");
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Tumbletrail.Engine.Mesh;
using ETexture = Tumbletrail.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>The GPU side of engine meshes, textures and video clips: uploaded on first use, again when their version changes.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class MeshHandle
    {
        public RlMesh Mesh;
    }

    private sealed class TextureHandle
    {
        public RlTexture Texture;
        public bool Owned = true;
        public int LastFrame = -1;
    }

    private sealed class ClipFrames
    {
        public Raylib_cs.Image Image; // all frames stacked; Data holds frameCount × w × h × 4 bytes
        public int Frames;
        public bool Failed;
    }

    private readonly List<(EMesh Owner, MeshHandle Handle)> _meshes = [];
    private readonly List<(ETexture Owner, TextureHandle Handle)> _textures = [];
    private readonly List<(VideoClip Owner, ClipFrames Frames)> _clips = [];
    private RlTexture _white;

    public RlTexture WhiteTexture
    {
        get
        {
            if (_white.Id == 0) _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _white;
        }
    }

    public RlMesh GetMesh(EMesh mesh)
    {
        var h = mesh.BackendHandle as MeshHandle;
        if (h != null && mesh.BackendVersion == mesh.Version) return h.Mesh;
        if (h == null)
        {
            h = new MeshHandle();
            mesh.BackendHandle = h;
            _meshes.Add((mesh, h));
        }
        else if (h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
        h.Mesh = Upload(mesh);
        mesh.BackendVersion = mesh.Version;
        return h.Mesh;
    }

    private static RlMesh Upload(EMesh src)
    {
        ReadOnlySpan<Vector3> v = src.Vertices;
        ReadOnlySpan<Vector3> n = src.Normals;
        ReadOnlySpan<Vector2> uv = src.UV;
        ReadOnlySpan<int> t = src.Triangles;
        var m = new RlMesh
        {
            VertexCount = v.Length,
            TriangleCount = t.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, t.Length) * sizeof(ushort))),
        };
        for (int i = 0; i < v.Length; i++)
        {
            m.Vertices[i * 3] = v[i].X;
            m.Vertices[i * 3 + 1] = v[i].Y;
            m.Vertices[i * 3 + 2] = v[i].Z;
            m.Normals[i * 3] = n[i].X;
            m.Normals[i * 3 + 1] = n[i].Y;
            m.Normals[i * 3 + 2] = n[i].Z;
            m.TexCoords[i * 2] = uv[i].X;
            m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        for (int i = 0; i < t.Length; i++) m.Indices[i] = (ushort)t[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The GPU texture for an engine texture (white while a file cannot be read).</summary>
    public RlTexture GetTexture(ETexture? tex)
    {
        if (tex == null) return WhiteTexture;
        var h = tex.BackendHandle as TextureHandle;
        if (h != null && (tex.BackendVersion == tex.Version || tex.IsDynamic)) return h.Texture;
        if (h == null)
        {
            h = new TextureHandle();
            tex.BackendHandle = h;
            _textures.Add((tex, h));
        }
        else if (h.Owned && h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture);
        h.Texture = Create(tex, out h.Owned);
        tex.BackendVersion = tex.Version;
        return h.Texture;
    }

    private RlTexture Create(ETexture tex, out bool owned)
    {
        owned = true;
        RlTexture result;
        if (tex.Path != null)
        {
            Raylib_cs.Image img = Raylib.LoadImage(tex.Path);
            if (img.Data == null)
            {
                Debug.LogError($"cannot decode texture {tex.Path}");
                owned = false;
                return WhiteTexture;
            }
            result = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else
        {
            uint id = Rlgl.LoadTexture(null, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            result = new RlTexture { Id = id, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!tex.IsDynamic)
                fixed (byte* p = tex.Pixels) Raylib.UpdateTexture(result, p);
        }
        Raylib.SetTextureWrap(result, tex.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(result, tex.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        return result;
    }

    /// <summary>Copies the player's current frame into its texture (decoding the clip's GIF on first use).</summary>
    public void UpdateVideo(VideoPlayer player)
    {
        VideoClip? clip = player.Clip;
        ETexture? target = player.Texture;
        if (clip == null || target == null || clip.Path == null) return;
        var frames = clip.BackendFrames as ClipFrames;
        if (frames == null)
        {
            frames = new ClipFrames();
            clip.BackendFrames = frames;
            _clips.Add((clip, frames));
            int count = 0;
            Raylib_cs.Image img = Raylib.LoadImageAnim(clip.Path, out count);
            if (img.Data == null || count <= 0)
            {
                Debug.LogError($"cannot decode video clip {clip.Path}");
                frames.Failed = true;
            }
            else
            {
                if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                frames.Image = img;
                frames.Frames = count;
            }
        }
        if (frames.Failed) return;
        RlTexture tex = GetTexture(target);
        if (tex.Width != frames.Image.Width || tex.Height != frames.Image.Height) return;
        int frame = Math.Clamp(player.Frame, 0, frames.Frames - 1);
        var h = (TextureHandle)target.BackendHandle!;
        if (h.LastFrame == frame) return;
        long frameBytes = (long)frames.Image.Width * frames.Image.Height * 4;
        Raylib.UpdateTexture(tex, (byte*)frames.Image.Data + frameBytes * frame);
        h.LastFrame = frame;
    }

    public void Dispose()
    {
        // Engine objects outlive the window (shared primitives are static): forget their GPU side with it.
        foreach ((EMesh owner, MeshHandle h) in _meshes)
        {
            if (h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
            owner.BackendHandle = null;
            owner.BackendVersion = -1;
        }
        foreach ((ETexture owner, TextureHandle h) in _textures)
        {
            if (h.Owned && h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture);
            owner.BackendHandle = null;
            owner.BackendVersion = -1;
        }
        foreach ((VideoClip owner, ClipFrames c) in _clips)
        {
            if (c.Image.Data != null) Raylib.UnloadImage(c.Image);
            owner.BackendFrames = null;
        }
        _meshes.Clear();
        _textures.Clear();
        _clips.Clear();
    }
}

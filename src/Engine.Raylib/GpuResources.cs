/*
 * Turns engine meshes, textures and video clips into raylib objects on demand. Each engine object
 * keeps its entry in a backend field, and a ledger tracks the same entry; a lookup stamps the
 * entry with the current frame number and rebuilds it when the object's version has moved on.
 * EndFrame passes that frame number to the ledgers, which call back into the Release methods here
 * to free the native data and unhook the entry from its owner, so the next lookup starts afresh.
 * Uploads and frees both need raylib's window, and with it the GL context, to be open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = Tumbletrail.Engine.Mesh;
using ETexture = Tumbletrail.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The GPU side of engine meshes, textures and video clips: uploaded on first use, again when their version changes,
/// and freed between frames once their owner is gone, has dropped them or has not used them for a while (see
/// <see cref="GpuLedger{TOwner,TEntry}"/>).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable,
    IGpuReleaser<EMesh, GpuResources.MeshHandle>,
    IGpuReleaser<ETexture, GpuResources.TextureHandle>,
    IGpuReleaser<VideoClip, GpuResources.ClipFrames>
{
    /// <summary>About ten seconds at the usual rate: long enough that a screen shown again soon finds its textures still up.</summary>
    public const int DefaultIdleFrames = 600;

    internal sealed class MeshHandle : GpuEntry
    {
        public RlMesh Mesh;
    }

    internal sealed class TextureHandle : GpuEntry
    {
        public RlTexture Texture;
        /// <summary>
        /// False when Texture is the shared white fallback, which must not be unloaded with this
        /// entry.
        /// </summary>
        public bool Owned = true;
        /// <summary>
        /// The clip frame last copied into the texture. It starts at -1, which no clamped frame
        /// number equals, so a new entry gets its first copy.
        /// </summary>
        public int LastFrame = -1;
    }

    /// <summary>
    /// A clip's decoded frames, kept in main memory; UpdateVideo sends one at a time to the
    /// player's texture.
    /// </summary>
    internal sealed class ClipFrames : GpuEntry
    {
        public Raylib_cs.Image Image; // all frames stacked; Data holds frameCount × w × h × 4 bytes
        public int Frames;
        /// <summary>
        /// Remembers a failed decode, so the file is not read and the error not logged again while
        /// this entry lives.
        /// </summary>
        public bool Failed;
    }

    private readonly GpuLedger<EMesh, MeshHandle> _meshes = new(DefaultIdleFrames);
    private readonly GpuLedger<ETexture, TextureHandle> _textures = new(DefaultIdleFrames);
    private readonly GpuLedger<VideoClip, ClipFrames> _clips = new(DefaultIdleFrames);
    private RlTexture _white;
    private int _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;
    public int ClipCount => _clips.Count;

    /// <summary>Frames an unused object is kept before it is freed.</summary>
    public int IdleFrames
    {
        // Reading one ledger is enough: all three start with the same value and the setter changes
        // them together. Zero or less becomes 1.
        get => _meshes.IdleFrames;
        set => _meshes.IdleFrames = _textures.IdleFrames = _clips.IdleFrames = Math.Max(1, value);
    }

    /// <summary>Call after the frame is presented (no draw batch still refers to anything): frees what is no longer needed.</summary>
    public void EndFrame()
    {
        // The sweeps come before the increment, so whatever was used in this frame carries the
        // very number they are given.
        _meshes.Sweep(_frame, this);
        _textures.Sweep(_frame, this);
        _clips.Sweep(_frame, this);
        _frame++;
    }

    public RlTexture WhiteTexture
    {
        get
        {
            // Id 0 means not fetched yet. The texture is raylib's own default, so this class only
            // borrows it and does not unload it.
            if (_white.Id == 0) _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return _white;
        }
    }

    public RlMesh GetMesh(EMesh mesh)
    {
        var h = mesh.BackendHandle as MeshHandle;
        if (h != null)
        {
            h.LastUsedFrame = _frame;
            if (mesh.BackendVersion == mesh.Version) return h.Mesh;
        }
        // Only a new handle joins the ledger. After a version change the same handle stays, and
        // its old GPU mesh is unloaded first because the upload overwrites the only ids that could
        // free it.
        if (h == null)
        {
            h = new MeshHandle();
            mesh.BackendHandle = h;
            _meshes.Add(mesh, h, _frame);
        }
        else if (h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
        h.Mesh = Upload(mesh);
        mesh.BackendVersion = mesh.Version;
        return h.Mesh;
    }

    /// <summary>
    /// Copies the mesh into raylib's layout. Normals and UV need at least as many elements as
    /// Vertices, and indices are stored in 16 bits. The arrays come from raylib's allocator because
    /// UnloadMesh later frees them with its counterpart. At least one index is allocated, so a mesh
    /// without triangles still has an index pointer; raylib would draw a mesh with a null one
    /// straight from its vertices.
    /// </summary>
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
        if (h != null)
        {
            h.LastUsedFrame = _frame;
            // A dynamic texture is not rebuilt on a version change: its pixels arrive through
            // UpdateVideo, and a rebuild would lose them.
            if (tex.BackendVersion == tex.Version || tex.IsDynamic) return h.Texture;
        }
        if (h == null)
        {
            h = new TextureHandle();
            tex.BackendHandle = h;
            _textures.Add(tex, h, _frame);
        }
        else if (h.Owned && h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture);
        h.Texture = Create(tex, out h.Owned);
        // Set even when the white fallback was returned, so an unreadable file is tried again only
        // after a version change or once the entry has been released.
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
            // Null reserves storage without filling it. A dynamic texture stays that way until its
            // first update; others get their pixels just below.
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
            _clips.Add(clip, frames, _frame);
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
        // Stamped before the failure check, so a failed clip that is still being played counts as
        // in use and keeps its Failed mark.
        frames.LastUsedFrame = _frame;
        if (frames.Failed) return;
        RlTexture tex = GetTexture(target);
        // UpdateTexture reads as many bytes as the texture's own size calls for, so a texture of
        // another size would take the wrong pixels or read past the frames.
        if (tex.Width != frames.Image.Width || tex.Height != frames.Image.Height) return;
        int frame = Math.Clamp(player.Frame, 0, frames.Frames - 1);
        // GetTexture has just made sure that the target holds a TextureHandle.
        var h = (TextureHandle)target.BackendHandle!;
        if (h.LastFrame == frame) return;
        // Frames lie one after another, so frame n starts at n times this size. A 1920 × 1080
        // frame takes 8,294,400 bytes and frame 300 starts at 2,488,320,000, beyond an int; hence
        // the long.
        long frameBytes = (long)frames.Image.Width * frames.Image.Height * 4;
        Raylib.UpdateTexture(tex, (byte*)frames.Image.Data + frameBytes * frame);
        h.LastFrame = frame;
    }

    bool IGpuReleaser<EMesh, MeshHandle>.IsDropped(EMesh owner) => false;

    void IGpuReleaser<EMesh, MeshHandle>.Release(MeshHandle h, EMesh? owner)
    {
        if (h.Mesh.VaoId != 0) Raylib.UnloadMesh(h.Mesh);
        h.Mesh = default;
        // The owner may be gone, or may already hold another handle, which must stay. Clearing the
        // field sends the next GetMesh down the new-handle path.
        if (owner != null && ReferenceEquals(owner.BackendHandle, h))
        {
            owner.BackendHandle = null;
            owner.BackendVersion = -1;
        }
    }

    bool IGpuReleaser<ETexture, TextureHandle>.IsDropped(ETexture owner) => owner.Dropped;

    void IGpuReleaser<ETexture, TextureHandle>.Release(TextureHandle h, ETexture? owner)
    {
        // Skips the borrowed white texture, which other textures and draws may still be using.
        if (h.Owned && h.Texture.Id != 0) Raylib.UnloadTexture(h.Texture);
        h.Texture = default;
        if (owner != null && ReferenceEquals(owner.BackendHandle, h))
        {
            owner.BackendHandle = null;
            owner.BackendVersion = -1;
        }
    }

    bool IGpuReleaser<VideoClip, ClipFrames>.IsDropped(VideoClip owner) => false;

    void IGpuReleaser<VideoClip, ClipFrames>.Release(ClipFrames c, VideoClip? owner)
    {
        // Frees main memory only; the player's texture has its own entry. With BackendFrames
        // cleared, the next UpdateVideo decodes the file again.
        if (c.Image.Data != null) Raylib.UnloadImage(c.Image);
        c.Image = default;
        if (owner != null && ReferenceEquals(owner.BackendFrames, c)) owner.BackendFrames = null;
    }

    public void Dispose()
    {
        // Engine objects outlive the window (shared primitives are static): forget their GPU side with it.
        _meshes.ReleaseAll(this);
        _textures.ReleaseAll(this);
        _clips.ReleaseAll(this);
    }
}

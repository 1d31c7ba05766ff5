namespace Tumbletrail.Engine;

/// <summary>Draws a shared <see cref="Mesh"/> with a material at its transform. Hidden while disabled or inactive.</summary>
public sealed class MeshRenderer : Behaviour, IRenderListed
{
    private Material? _shared;
    private Material? _instance;

    int IRenderListed.RenderSlot { get; set; } = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>Whether this renderer darkens what lies behind it from the main light (receiving is always on).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The material as assigned (possibly shared with other renderers). Setting it drops any own copy.</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one, so changes stay on this renderer.</summary>
    public Material Material
    {
        get
        {
            if (_instance != null) return _instance;
            Material src = _shared ?? DefaultMaterial;
            _instance = new Material(src) { Name = src.Name + " (Instance)", Origin = src };
            return _instance;
        }
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>Whether <see cref="Material"/> made this renderer its own copy.</summary>
    public bool HasOwnMaterial => _instance != null;

    private static Material? _default;
    /// <summary>Used when no material is set: light grey, lit.</summary>
    public static Material DefaultMaterial => _default ??= new Material(new Color(0.8f, 0.8f, 0.8f), "Default");

    /// <summary>Whether the renderer draws this frame.</summary>
    public bool IsVisible => IsActiveAndEnabled && Mesh != null;

    protected override void OnEnable() => RenderWorld.Get().MeshRenderers.Add(this);
    protected override void OnDisable() => RenderWorld.Find()?.MeshRenderers.Remove(this);
}

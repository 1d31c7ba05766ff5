using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// How a surface looks: colour ("_Color"), a main texture with offset and scale, named floats and colours, and whether
/// it blends. Materials are shared by reference: changing one changes every renderer that uses it. A renderer that asks
/// for its own material (<see cref="MeshRenderer.Material"/>) gets a copy and leaves the shared one alone.
/// The lit shader reads "_CutoffY" (0..1 of the mesh's height; fragments above it are not drawn).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string CutoffYProperty = "_CutoffY";

    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Color> _colors = [];
    private Color _color = Color.White;
    private Texture2D? _mainTexture;
    private Vector2 _offset, _scale = Vector2.One;
    private RenderMode _renderMode;
    private bool _unlit;
    private bool _decal;
    private float _cutoffY = 1f;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => _color = color;

    /// <summary>A copy of <paramref name="source"/> (name, colour, texture, offset, scale, floats, mode).</summary>
    public Material(Material source) : this(source.Name)
    {
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change (the backend and caches compare it).</summary>
    public int Version { get; private set; }

    /// <summary>The shared material this one was copied from for one renderer, if any.</summary>
    public Material? Origin { get; internal set; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    public Texture2D? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Version++; }
    }

    public Vector2 MainTextureOffset
    {
        get => _offset;
        set { _offset = value; Version++; }
    }

    public Vector2 MainTextureScale
    {
        get => _scale;
        set { _scale = value; Version++; }
    }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; Version++; }
    }

    public bool IsTransparent => _renderMode == RenderMode.Transparent;

    /// <summary>Drawn in its flat colour, without lighting.</summary>
    public bool Unlit
    {
        get => _unlit;
        set { _unlit = value; Version++; }
    }

    /// <summary>
    /// The main texture is painted over the colour instead of multiplying it: where the texture is opaque it shows its
    /// own colour, where it is clear the material's (or the instance's) colour shows. One texture of markings then
    /// serves surfaces of every colour in one batch.
    /// </summary>
    public bool DecalTexture
    {
        get => _decal;
        set { _decal = value; Version++; }
    }

    /// <summary>A copy in another colour that draws in this material's batch (it only differs in colour).</summary>
    public Material WithColor(Color color, string name) => new(this) { Name = name, Color = color, Origin = this };

    /// <summary>The value of "_CutoffY" clamped for the shader (1 when never set: nothing is cut).</summary>
    public float CutoffY => _cutoffY;

    public bool HasProperty(string name) =>
        name == ColorProperty || name == MainTexProperty || _floats.ContainsKey(name) || _colors.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (!float.IsFinite(value))
        {
            Debug.LogWarning($"material '{Name}': {name} = {value} ignored");
            return;
        }
        _floats[name] = value;
        if (name == CutoffYProperty) _cutoffY = Mathf.Clamp01(value);
        Version++;
    }

    /// <summary>The float property, or 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) Color = value;
        else if (!string.IsNullOrEmpty(name))
        {
            _colors[name] = value;
            Version++;
        }
    }

    /// <summary>The colour property ("_Color" is <see cref="Color"/>), or clear when never set.</summary>
    public Color GetColor(string name) => name == ColorProperty ? _color : _colors.TryGetValue(name, out Color c) ? c : Color.Clear;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTexProperty) MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string name) => name == MainTexProperty ? _offset : Vector2.Zero;

    public void CopyPropertiesFrom(Material source)
    {
        _color = source._color;
        _mainTexture = source._mainTexture;
        _offset = source._offset;
        _scale = source._scale;
        _renderMode = source._renderMode;
        _unlit = source._unlit;
        _decal = source._decal;
        _cutoffY = source._cutoffY;
        _floats.Clear();
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        _colors.Clear();
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        Version++;
    }

    /// <summary>Whether both draw the same way except for colour (so they can share one instanced batch).</summary>
    public bool SameDrawState(Material other) =>
        ReferenceEquals(_mainTexture, other._mainTexture) && _offset == other._offset && _scale == other._scale
        && _renderMode == other._renderMode && _unlit == other._unlit && _decal == other._decal && _cutoffY == other._cutoffY;

    /// <summary>The material whose draw state a batch uses: a per-renderer copy that only changed its colour batches with its origin.</summary>
    internal Material BatchMaterial => Origin != null && SameDrawState(Origin) ? Origin : this;

    public override string ToString() => $"Material({Name})";
}

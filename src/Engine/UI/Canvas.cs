using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A screen-space overlay: the root of a UI tree drawn over the 3D scene. Canvases draw in ascending
/// <see cref="SortOrder"/> (ties in the order they were switched on); disabling the component switches the drawing
/// surface off (nothing under it draws or takes hits) without deactivating the objects.
/// A canvas under another canvas is nested: it lays out as an ordinary child and only acts as an on/off switch.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(720, 1280);

    private float _match;
    private float _scaleFactor = 1;
    private Vector2 _reference = DefaultReferenceResolution;

    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Debug.LogWarning($"canvas '{Name}': reference resolution {value} ignored");
                return;
            }
            _reference = value;
        }
    }

    /// <summary>0 scales with the screen width, 1 with its height, in between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Mathf.Clamp01(value) : _match;
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0 && float.IsFinite(value) ? value : _scaleFactor;
    }

    /// <summary>Order in which canvases were switched on, for stable sorting of equal sort orders.</summary>
    internal long EnableStamp;

    /// <summary>Makes a root canvas object (with its rectangle) ready to take UI children.</summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        Canvas c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no object above this one carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit right now.</summary>
    public float CurrentScale
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
            float logW = MathF.Log2(Screen.Width / _reference.X);
            float logH = MathF.Log2(Screen.Height / _reference.Y);
            float s = MathF.Pow(2, logW + (logH - logW) * _match);
            return float.IsFinite(s) && s > 0 ? s : 1;
        }
    }

    /// <summary>Canvas size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / CurrentScale;

    internal UiLayout RootLayout()
    {
        float s = CurrentScale;
        float w = Screen.Width / s, h = Screen.Height / s;
        var rect = new UiRect(-w * 0.5f, -h * 0.5f, w, h);
        return new UiLayout(rect, Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f));
    }

    protected override void Awake() => RectTransform.Of(GameObject);

    protected override void OnEnable() => UiSystem.Get().Register(this);

    protected override void OnDisable() => UiSystem.Find()?.Unregister(this);
}

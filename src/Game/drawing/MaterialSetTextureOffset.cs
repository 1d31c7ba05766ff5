using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Scrolls the line material's texture at half a texture width per second, so the drawn line seems to flow.</summary>
public sealed class MaterialSetTextureOffset : Behaviour
{
    private LineRenderer? _lr;
    private Material? _mat;
    private Vector2 _textureOffset;

    public Vector2 textureOffset => _textureOffset;

    protected override void Awake()
    {
        _lr = GetComponent<LineRenderer>();
        _mat = _lr?.Material;
    }

    protected override void Update()
    {
        float x = _textureOffset.X - 0.5f * Time.DeltaTime;
        if (x < -1f) x += 2f;
        _textureOffset.X = x;
        if (_mat != null) _mat.MainTextureOffset = _textureOffset;
    }
}

using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Moves the camera by an offset along world z; several such moves add up.</summary>
public sealed class ZoomOutHeight : ZoomOutTrigger
{
    public float _additionalHeight = 1f;
    public float _duration = 1f;

    public override void zoomOut()
    {
        if (_cameraMovement == null) return;
        _cameraMovement.Transform.BlendableMoveBy(new Vector3(0f, 0f, _additionalHeight), _duration).SetEase(Ease.OutSine);
    }
}

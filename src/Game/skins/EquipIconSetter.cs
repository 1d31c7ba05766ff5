using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The icon over the selected skin: the lock while it is locked, a tick while it is the equipped one, nothing otherwise.</summary>
public sealed class EquipIconSetter : Behaviour
{
    public Sprite? _lockedSprite;
    public Sprite? _equippedSprite;
    public Image? _image;

    /// <param name="isSelected">The skin is the equipped one.</param>
    public void setSprite(bool isUnlocked, bool isSelected)
    {
        if (_image == null) return;
        if (isUnlocked && !isSelected)
        {
            _image.Enabled = false;
            return;
        }
        _image.Sprite = isUnlocked ? _equippedSprite : _lockedSprite;
        _image.Enabled = true;
    }
}

using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The aiming arrow: lies on the floor under the ball while a finger is down, points where the shot will go and fills
/// with its strength.
/// </summary>
public sealed class ShootIndicator : Behaviour
{
    /// <summary>Just above the floor, so the arrow never flickers into it.</summary>
    public const float FLOOR_OFFSET = 0.005f;

    public ShootFill? _shootFill;
    public Rigidbody? _ballRigidbody;

    /// <summary>The strength the arrow shows now (0 to 1).</summary>
    public float fill { get; private set; }

    protected override void Awake()
    {
        _shootFill ??= GetComponentInChildren<ShootFill>(true);
        GameObject.SetActive(false);
    }

    public void onTouchBegan()
    {
        GameObject.SetActive(true);
        if (_ballRigidbody != null)
        {
            Vector3 ball = _ballRigidbody.Transform.Position;
            Transform.Position = new Vector3(ball.X, FLOOR_OFFSET, ball.Z);
        }
        setFill(0f);
    }

    public void onTouchDown(Vector2 delta, float scale)
    {
        float yaw = MathF.Atan2(delta.X, delta.Y) * Mathf.Rad2Deg;
        Transform.LocalRotation = Quat.Euler(90f, yaw, 0f);
        setFill(scale);
    }

    public void onTouchEnded() => GameObject.SetActive(false);

    private void setFill(float amount)
    {
        fill = amount;
        _shootFill?.fillSprite(amount);
    }
}

using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Sets the scene's two lights for a stage's environment: "Winter" has its own colours, every other name the default ones.</summary>
public sealed class BGMToggler : Behaviour
{
    public const string WINTER = "Winter";

    public Light? _leftLight;
    public Light? _rightLight;
    public Color _leftWinterColor = new(0.75f, 0.85f, 1f);
    public Color _rightWinterColor = new(0.85f, 0.9f, 1f);
    public Color _leftDefaultColor = new(1f, 0.96f, 0.88f);
    public Color _rightDefaultColor = new(1f, 0.98f, 0.94f);
    private string? _environment;

    public string? environment => _environment;

    public void changeBgm(string environment)
    {
        if (environment == _environment)
        {
            Debug.Log("same environment, no need for changing");
            return;
        }
        if (environment == WINTER)
        {
            setLight(_leftLight, 0.5f, _leftWinterColor);
            setLight(_rightLight, 0.7f, _rightWinterColor);
        }
        else
        {
            setLight(_leftLight, 0.6f, _leftDefaultColor);
            setLight(_rightLight, 0.8f, _rightDefaultColor);
        }
        _environment = environment;
    }

    private static void setLight(Light? light, float intensity, Color color)
    {
        if (light == null || light.IsDestroyed) return;
        light.Intensity = intensity;
        light.Color = color;
    }
}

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

    /// <summary>Names the game scene gives its two lights, used to find them again after a scene reload.</summary>
    public string _leftLightName = "Left Light";
    public string _rightLightName = "Right Light";

    public void changeBgm(string environment)
    {
        // This component outlives the scene (it sits on the stage loader): a reloaded scene brings new lights, which
        // must get the colours even when the environment stays the same.
        if (findLight(ref _leftLight, _leftLightName) | findLight(ref _rightLight, _rightLightName)) _environment = null;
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

    private static bool findLight(ref Light? light, string name)
    {
        if (light != null && !light.IsDestroyed) return false;
        Light? found = GameObject.Find(name)?.GetComponent<Light>();
        if (found == null) return false;
        light = found;
        return true;
    }

    private static void setLight(Light? light, float intensity, Color color)
    {
        if (light == null || light.IsDestroyed) return;
        light.Intensity = intensity;
        light.Color = color;
    }
}

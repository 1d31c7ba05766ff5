/*
 * Covers two kinds of survival: an object once parented under a DontDestroyOnLoad object outlives
 * a scene load, and a saved preference outlives a restart.
 */
namespace Tumbletrail.Engine.Tests;

public sealed class UnparentAndPrefsTests : EngineTest
{
    [Fact]
    public void A_child_taken_off_a_persistent_parent_survives_the_next_scene_load()
    {
        SceneManager.Register("unparent-test-a", () => { });
        SceneManager.Register("unparent-test-b", () => _ = new GameObject("scenery"));
        SceneManager.LoadScene("unparent-test-a");

        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var child = new GameObject("child");
        child.Transform.SetParent(keeper.Transform, true);
        // Unparenting must leave the child in the persistent scene it joined through keeper. The
        // object "plain" is the control: it was never parented there, so the same load destroys
        // it.
        child.Transform.SetParent(null, true);
        var plain = new GameObject("plain");

        SceneManager.LoadScene("unparent-test-b");
        Assert.False(child.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", child.Scene.Name);
        Assert.True(plain.IsDestroyed);
    }

    [Fact]
    public void An_int_set_in_the_preferences_reads_back_before_and_after_saving()
    {
        PlayerPrefs.SetInt("answer", 42);
        Assert.Equal(42, PlayerPrefs.GetInt("answer", -1));
        Assert.Equal(42f, PlayerPrefs.GetFloat("answer", -1f));
        PlayerPrefs.Save();
        // The value is read again after the restart with a default of -1, so a lost key would show
        // as -1 instead of 42.
        Restart();
        Assert.Equal(42, PlayerPrefs.GetInt("answer", -1));
    }
}

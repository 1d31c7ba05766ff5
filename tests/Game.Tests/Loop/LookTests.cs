/*
 * Checks that what a stage record says about its look ends up in the running scene. Env writes a
 * record by hand, Start from LoopTest builds the scene on the first one, and Next moves the loader
 * to another, so each test compares lights, colours and log lines after a real build. The tint and
 * circle tests need no stage and work on components placed on bare objects.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>The stage's look: background tint, environment lights, the breathing circle, and a scene reload.</summary>
public sealed class LookTests : LoopTest
{
    /// <summary>
    /// Formats the red value with the invariant culture, because a decimal comma such as 0,6 would
    /// break the JSON. Green and blue stay at 0.5, so red alone decides whether two stages share a
    /// tint.
    /// </summary>
    private static string Env(string env, float r) =>
        "{\"fileName\":\"x.json\",\"backgroundColor\":{\"r\":" + r.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + ",\"g\":0.5,\"b\":0.5,\"a\":1.0},\"environment\":\"" + env + "\",\"data\":[" + StartAt(0, -2.5f) + "],\"dragCount\":1}";

    [Fact]
    public void Each_build_tints_the_floor_and_the_camera_and_lights_the_environment()
    {
        Start(Env("Winter", 0.6f), Env("Spring", 0.6f), Env("winter", 0.7f), Env("Winter", 0.7f));
        Assert.Equal(new Color(0.6f, 0.5f, 0.5f), GameScene.floorMaterial.Color);
        Assert.Equal(new Color(0.6f, 0.5f, 0.5f), Scene.camera.BackgroundColor);
        Assert.Equal(0.5f, Scene.leftLight.Intensity);
        Assert.Equal(0.7f, Scene.rightLight.Intensity);

        // Stage 1 has the same tint but another environment, so the colour step is skipped while
        // the lights still change.
        Next(1);
        Assert.Equal(1, Log.Count("Same color, no need for changing"));
        Assert.Equal(0.6f, Scene.leftLight.Intensity);
        Assert.Equal(0.8f, Scene.rightLight.Intensity);

        Next(2); // a name that differs only in case is not winter
        Assert.Equal(0.6f, Scene.leftLight.Intensity);
        Assert.Equal(new Color(0.7f, 0.5f, 0.5f), GameScene.floorMaterial.Color);
        Next(3);
        Assert.Equal(0.5f, Scene.leftLight.Intensity);
        // Rebuilding stage 3 repeats its environment. The count of 1 also shows that going from
        // Spring to winter was not taken for a repeat.
        Loader.instantiateLoadedStage();
        Assert.Equal(1, Log.Count("same environment, no need for changing"));
    }

    /// <summary>
    /// Asks once per frame until loadStage returns true.
    /// </summary>
    private void Next(int stage)
    {
        while (!Loader.loadStage(stage, true)) Frames(1);
    }

    [Fact]
    public void A_tint_without_a_material_is_an_error_and_the_all_zero_colour_changes_nothing()
    {
        var go = new GameObject("Tint");
        ChangeMaterialTint tint = go.AddComponent<ChangeMaterialTint>();
        tint.setTint(Color.Red);
        Assert.Equal(1, Log.Count("Material is not set! Please use setMaterial(Material) first.", LogLevel.Error));
        var m = new Material(Color.White);
        tint.setMaterial(m);
        tint.setTint(Color.Clear);
        Assert.Equal(1, Log.Count("Same color, no need for changing"));
        Assert.Equal(Color.White, m.Color);
    }

    [Fact]
    public void A_reloaded_game_scene_keeps_one_loader_whose_lights_and_tint_reach_the_new_scene()
    {
        Start(Env("Winter", 0.6f));
        StageLoader loader = Loader;
        SceneManager.Register("LoopReload", () => GameScene.Build());
        SceneManager.LoadScene("LoopReload");
        Frames(3);
        // Scene still holds the parts of the first build, so the new ones come from
        // GameScene.current.
        GameSceneParts fresh = GameScene.current!;
        Assert.NotSame(Scene.leftLight, fresh.leftLight);
        Assert.Same(loader, StageLoader.instance);
        Assert.Single(GameObject.FindObjectsOfType<StageLoader>());
        Assert.Equal(0.5f, fresh.leftLight.Intensity);
        Assert.Equal(new Color(0.6f, 0.5f, 0.5f), fresh.camera.BackgroundColor);
    }

    [Fact]
    public void The_circle_outline_closes_on_itself_and_breathes_around_its_radius()
    {
        CircleLineAnimator circle;
        using (Runtime.BeginBuild())
        {
            var go = new GameObject("Circle");
            go.AddComponent<LineRenderer>().UseWorldSpace = false;
            circle = go.AddComponent<CircleLineAnimator>();
        }
        Frames(2);
        LineRenderer lr = circle.GetComponent<LineRenderer>()!;
        // 180 segments need 181 points, the last one repeating the first.
        Assert.Equal(181, lr.PositionCount);
        Assert.True(Vector3.Distance(lr.GetPosition(0), lr.GetPosition(180)) < 1e-5f);
        for (int f = 0; f < 30; f++)
        {
            Frames(1);
            // The radius of 0.2 may swing by 5 percent, from 0.19 to 0.21, plus a small rounding
            // margin.
            Assert.InRange(lr.GetPosition(45).Length(), 0.2f * 0.95f - 1e-4f, 0.2f * 1.05f + 1e-4f);
        }
        Assert.True(Quat.Angle(circle.Transform.Rotation, Quaternion.Identity) > 10f);
        circle.setRadius(0.3f);
        Assert.Equal(0.3f, lr.StartWidth);
    }
}

/*
 * Covers building a stage by hand: taking an object, moving it over the floor with snapping,
 * turning it, placing it, picking it up and undoing. The held object is in currentHolder while
 * isPlacing is true; a successful placement moves it to the _placedDominoes list, and picking it
 * up takes it out again. Held objects have their box collider off, and placed ones stay kinematic
 * until play mode frees them. Other tests cover the modes that change what input means: a focused
 * text field, play mode and camera mode.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public class EditorPlacementTests : EditorTest
{
    [Fact]
    public void The_editor_starts_with_its_inputs_set_and_the_shooter_off()
    {
        Open();
        Assert.Equal("0.05", Scene.snapField.Text);
        Assert.Equal("0", Scene.heightField.Text);
        Assert.True(Scene.snapToggle.IsOn);
        Assert.False(Scene.shooter.Enabled);
        // The base height of a domino. The height field is added to it, so a field of 0 gives y =
        // 0.1.
        Assert.Equal(0.1f, Editor.dominoPosY, 4);
        Assert.Equal(1, Scene.dragCount.dragCount);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.Equal("拖动: 1    ", Scene.dragCount._text!.Value);
        Assert.True(SceneManager.IsRegistered(EditorScene.NAME));
    }

    /// <summary>
    /// With the step of 0.05 the value is rounded towards positive infinity, not away from zero:
    /// 0.101 is 2.02 steps and goes to 3, or 0.15, while -0.101 is -2.02 steps and goes to -2, or
    /// -0.1. The z of 0.18 is 3.6 steps and becomes 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.101f, 0.15f)]
    [InlineData(-0.101f, -0.1f)]
    [InlineData(0.33f, 0.35f)]
    public void A_new_domino_follows_the_pointer_snapped_up_and_is_placed_with_a_pick_sphere(float x, float expected)
    {
        Open();
        GameObject domino = PlaceDomino(x, 0.18f);
        Vector3 p = domino.Transform.Position;
        Assert.Equal(expected, p.X, 3);
        Assert.Equal(0.2f, p.Z, 3);
        Assert.Equal(0.1f, p.Y, 3);
        Assert.Equal([domino], Editor._placedDominoes);
        // The child that lets a placed object be clicked. It is a trigger, so it pushes nothing,
        // and it has a layer of its own, apart from the domino's solid box.
        Transform dummy = domino.Transform.Find("dummy")!;
        Assert.Equal(InstantiateDomino.PICK_LAYER, dummy.GameObject.Layer);
        SphereCollider sphere = dummy.GetComponent<SphereCollider>()!;
        Assert.True(sphere.IsTrigger);
        Assert.Equal(0.2f, sphere.Radius);
        Assert.True(dummy.GetComponent<Rigidbody>()!.IsKinematic);
        // Placed dominoes wait, kinematic, for play mode; their solid box is back on.
        Assert.True(domino.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(domino.GetComponent<BoxCollider>()!.Enabled);
        Assert.Same(Editor.Transform, domino.Transform.Parent);
    }

    [Fact]
    public void With_the_switch_off_the_object_follows_the_hit_exactly_and_ignores_the_height()
    {
        Open();
        Scene.snapToggle.IsOn = false;
        Scene.heightField.Text = "0.5";
        GameObject d = PlaceDomino(0.101f, 0.2f);
        Assert.Equal(0.101f, d.Transform.Position.X, 3);
        // The 0.5 in the height field has no effect while snapping is off, so only the base height
        // of 0.1 remains.
        Assert.Equal(0.1f, d.Transform.Position.Y, 3);

        Scene.snapToggle.IsOn = true;
        Scene.snapField.Text = "abc";
        Log.Clear();
        GameObject e = PlaceDomino(0.301f, 0.2f);
        Assert.True(Log.Contains("Invalid Snap X Value", LogLevel.Warning));
        Assert.Equal(0.301f, e.Transform.Position.X, 3);
        // A step that does not parse costs only the snapping: x stays as pointed at, while the
        // height still counts, 0.1 + 0.5 = 0.6.
        Assert.Equal(0.6f, e.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_wheel_turns_and_left_control_wheel_changes_the_height()
    {
        Open();
        Press(KeyCode.Q);
        MoveTo(0f, 0f);
        Transform t = Editor.currentHolder!.Transform;
        Wheel(1f);
        Assert.Equal(30f, t.EulerAngles.Y, 2);
        // A plain wheel notch turns by 30 degrees and one with left Alt by 5, so 30 - 5 = 25.
        Wheel(-1f, KeyCode.LeftAlt);
        Assert.Equal(25f, t.EulerAngles.Y, 2);
        Wheel(1f, KeyCode.LeftControl);
        // The direction is inverted: a positive notch lowers the height by 0.01. The two negative
        // ones below then give -0.01 + 0.02 = 0.01, and the arrow with Alt adds 0.05.
        Assert.Equal("-0.01", Scene.heightField.Text);
        Wheel(-1f, KeyCode.LeftControl);
        Wheel(-1f, KeyCode.LeftControl);
        Assert.Equal("0.01", Scene.heightField.Text);
        Press(KeyCode.UpArrow, KeyCode.LeftAlt);
        Assert.Equal("0.06", Scene.heightField.Text);
        // A quarter turn about the world z axis lays the domino on its side.
        Press(KeyCode.RightArrow);
        // The yaw is still 25 degrees here, so this tells the world axis from the object's own: a
        // turn about the local z axis would leave Up.X at about -0.91, the cosine of 25 degrees,
        // instead of -1.
        Assert.Equal(-1f, t.Up.X, 3);
        Press(KeyCode.LeftArrow);
        Assert.Equal(1f, t.Up.Y, 3);
    }

    [Fact]
    public void Right_click_places_and_holds_a_copy_that_keeps_the_yaw_for_later_objects()
    {
        Open();
        Press(KeyCode.Q);
        MoveTo(0f, 0f);
        Wheel(1f);
        GameObject first = Editor.currentHolder!;
        ClickAt(0f, 0f, button: 1);
        Assert.Equal([first], Editor._placedDominoes);
        // IsType also fails on null, so it proves that a copy is in hand and returns it as
        // non-null.
        GameObject copy = Assert.IsType<GameObject>(Editor.currentHolder);
        Assert.NotSame(first, copy);
        Assert.True(Editor.isPlacing);
        Assert.Equal(first.Name, copy.Name);
        Assert.Equal(30f, copy.Transform.EulerAngles.Y, 2);
        Assert.Equal(30f, Editor.rotationY, 2);
        Assert.True(copy.GetComponent<Rigidbody>()!.IsKinematic);
        // The copy has to be in the held state, with its box off, although the object it was made
        // from has just been placed.
        Assert.False(copy.GetComponent<BoxCollider>()!.Enabled);

        // Left-click placing resets the yaw of the next new object.
        ClickAt(0.5f, 0f);
        // The copy in hand was the object this click placed, so no new Q was needed to reach two.
        Assert.Equal(2, Editor._placedDominoes.Count);
        Assert.Equal(0f, Editor.rotationY);
        Press(KeyCode.Q);
        Assert.Equal(0f, Editor.currentHolder!.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_domino_is_refused_onto_another_but_placed_beside_it()
    {
        Open();
        GameObject first = PlaceDomino(0f, 0f);
        Press(KeyCode.Q);
        // Cleared so that the message can only come from the click that follows.
        Log.Clear();
        ClickAt(0f, 0f);
        Assert.True(Log.Contains("overlapping"));
        Assert.True(Editor.isPlacing);
        Assert.Equal([first], Editor._placedDominoes);

        // The refused domino stayed in hand, so this click places that same object at a free spot.
        ClickAt(0.3f, 0f);
        Assert.False(Editor.isPlacing);
        Assert.Equal(2, Editor._placedDominoes.Count);
    }

    [Fact]
    public void A_prop_from_the_palette_is_placed_and_refuses_a_domino_on_it()
    {
        Open();
        SpawnSelectedObstacle tree = Scene.palette.Single(p => p._objectToSpawn!.Name == nameof(OBJ_TYPE.Tree1));
        tree.onClick();
        Assert.True(Editor.isPlacing);
        GameObject prop = Editor.currentHolder!;
        Assert.Equal(OBJ_TYPE.Tree1, prop.GetComponent<ObjectBase>()!.type);
        // A second palette click while holding does nothing.
        tree.onClick();
        Assert.Same(prop, Editor.currentHolder);
        ClickAt(0.5f, 0.5f);
        // Only one object is listed, so the second palette click left no extra prop behind.
        Assert.Equal([prop], Editor._placedDominoes);

        Press(KeyCode.Q);
        Log.Clear();
        ClickAt(0.5f, 0.5f);
        Assert.True(Log.Contains("overlapping"));
        Assert.True(Editor.isPlacing);
    }

    [Fact]
    public void Clicking_a_pick_sphere_picks_the_object_up_again_and_space_drops_it()
    {
        Open();
        GameObject a = PlaceDomino(0f, 0f);
        GameObject b = PlaceDomino(0.5f, 0f);
        Frames(1);
        ClickAt(0f, 0f);
        Assert.Same(a, Editor.currentHolder);
        // Picking up removes the object from the list at once, so an undo during the hold cannot
        // reach it.
        Assert.Equal([b], Editor._placedDominoes);
        Assert.True(a.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(a.GetComponent<BoxCollider>()!.Enabled);
        // The pick sphere is looked for a frame later, since a destroyed child goes only at the
        // end of the frame.
        Frames(1);
        Assert.Null(a.Transform.Find("dummy"));

        // Moved and placed again: one pick sphere, back in the list.
        ClickAt(-0.5f, 0f);
        Assert.Equal([b, a], Editor._placedDominoes);
        Assert.Equal(-0.5f, a.Transform.Position.X, 3);
        // Placing adds a new pick sphere each time. The old one must be gone by then, or they
        // would pile up with each move.
        Assert.Single(a.Transform.Children, c => c.Name == "dummy");

        ClickAt(-0.5f, 0f);
        Assert.Same(a, Editor.currentHolder);
        // Space destroys the held object instead of putting it back where it came from, so only b
        // is left.
        Press(KeyCode.Space);
        Assert.Null(Editor.currentHolder);
        Assert.False(Editor.isPlacing);
        Assert.True(a.IsDestroyed);
        Assert.Equal([b], Editor._placedDominoes);
    }

    /// <summary>
    /// Divides by the step, takes the ceiling and multiplies back: 0.651 / 0.05 is 13.02, so 14
    /// steps or 0.7, and -0.26 is -5.2 steps, so -5 or -0.25. A bare ceiling would turn the hair
    /// above 13 into 14 and push a point already on the grid to 0.7. A step of 0 returns the value
    /// unchanged, as there is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 0.05f, 0.65f)] // on the grid: stays (the float division lands a hair above 13)
    [InlineData(1.3f, 0.05f, 1.3f)]
    [InlineData(0.651f, 0.05f, 0.7f)] // past it: up to the next line
    [InlineData(-0.26f, 0.05f, -0.25f)]
    [InlineData(0.37f, 0f, 0.37f)]    // no grid
    public void Snapping_goes_up_to_the_next_grid_line_and_leaves_points_on_it(float value, float step, float expected) =>
        Assert.Equal(expected, InstantiateDomino.roundUpToNearest(value, step), 5);

    [Fact]
    public void Undo_removes_the_last_placed_objects_in_reverse_order_and_does_nothing_on_an_empty_list()
    {
        Open();
        // Undo with nothing placed yet; it must pass without an exception.
        Press(KeyCode.Z, KeyCode.LeftControl);
        GameObject a = PlaceDomino(-0.5f, 0f);
        GameObject b = PlaceDomino(0f, 0f);
        GameObject c = PlaceDomino(0.5f, 0f);
        GameObject d = PlaceDomino(1f, 0f);
        // Z without a modifier is no undo, so the four objects stay.
        Press(KeyCode.Z);
        Assert.Equal(4, Editor._placedDominoes.Count);
        Press(KeyCode.Z, KeyCode.LeftControl);
        Press(KeyCode.Z, KeyCode.LeftCommand); // the Command key does on a Mac what Control does elsewhere
        Press(KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal([a], Editor._placedDominoes);
        Assert.True(d.IsDestroyed && c.IsDestroyed && b.IsDestroyed);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void Keys_1_and_2_cycle_the_domino_templates_and_the_name_is_shown()
    {
        Open();
        int n = Editor._dominos.Count;
        // With only two templates, n - 1 and 1 would be the same index, and the steps below could
        // not be told apart.
        Assert.True(n > 2);
        Press(KeyCode.Alpha1);
        // Key 1 steps back and wraps from 0 to the last template. Key 2 steps forward, so two
        // presses go from n - 1 to 0 and then to 1.
        Assert.Equal(n - 1, Editor.dominoIndex);
        Assert.Equal(Editor._dominos[n - 1].Name, Editor._dominoNameDisplay!.Value);
        Press(KeyCode.Alpha2);
        Press(KeyCode.Alpha2);
        Assert.Equal(1, Editor.dominoIndex);
        Press(KeyCode.Q);
        // The templates are named after their OBJ_TYPE values, which is why the name can be
        // compared with the type of the new object.
        Assert.Equal(Editor._dominos[1].Name, Editor.currentHolder!.GetComponent<ObjectBase>()!.type.ToString());
    }

    [Fact]
    public void A_focused_text_field_blocks_the_shortcuts()
    {
        Open();
        Input.Click(UiRectCenter(Scene.fileNameField.GetComponent<RectTransform>()!));
        Run();
        Assert.True(Scene.fileNameField.IsFocused);
        Press(KeyCode.Q);
        Press(KeyCode.P);
        Assert.False(Editor.isPlacing);
        Assert.False(Editor.isPlayMode);
        // Return ends the edit and gives up the focus, after which Q works as a shortcut again.
        Input.KeyPress(KeyCode.Return);
        Run();
        Press(KeyCode.Q);
        Assert.True(Editor.isPlacing);
    }

    [Fact]
    public void Play_mode_drops_the_held_object_frees_the_dominoes_and_switches_the_state()
    {
        Open();
        GameObject d = PlaceDomino(0f, 0f);
        // Something must be in hand when play starts, because the switch has to destroy it and not
        // leave it hanging or place it.
        Press(KeyCode.Q);
        GameObject held = Editor.currentHolder!;
        Press(KeyCode.P);
        Assert.True(held.IsDestroyed);
        Assert.False(Editor.isPlacing);
        Assert.True(Scene.shooter.Enabled);
        Assert.True(Editor.isPlayMode);
        Assert.Equal(GAMESTATE.PLAY, State);
        Assert.False(d.GetComponent<Rigidbody>()!.IsKinematic);

        // Picking up is off in play mode; a new object can still be taken.
        ClickAt(0f, 0f);
        Assert.Null(Editor.currentHolder);
        Press(KeyCode.Q);
        Assert.True(Editor.isPlacing);

        Press(KeyCode.P);
        Assert.False(Scene.shooter.Enabled);
        Assert.Equal(GAMESTATE.TITLE, State);
        // Leaving play mode does not make the dominoes kinematic again; they stay under physics.
        Assert.False(d.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void In_play_mode_placed_dominoes_topple_one_another()
    {
        Open();
        var row = new List<GameObject>();
        // The pointer aims 0.02 short of each grid line, so a small error in the floor hit cannot
        // tip the rounding into the next step. The z values -0.02, 0.08 and so on up to 0.38 snap
        // to 0, 0.1 and up to 0.4.
        for (int i = 0; i < 5; i++) row.Add(PlaceDomino(0f, -0.02f + i * 0.1f));
        Assert.Equal(0.4f, row[^1].Transform.Position.Z, 3);
        Press(KeyCode.P);
        Rigidbody first = row[0].GetComponent<Rigidbody>()!;
        // Pushing 0.2 above the body's position makes the domino tip over instead of only sliding.
        // VelocityChange leaves the mass out, so the push does not depend on the template's
        // weight.
        first.AddForceAtPosition(row[0].Transform.Forward * 2f, first.Position + Vector3.UnitY * 0.2f, ForceMode.VelocityChange);
        Frames(180);
        // Up.Y is the cosine of the lean, so below 0.7 means more than about 45 degrees. The push
        // acts on the first domino alone, and the last falls only if the chain reaches it.
        Assert.True(row[^1].Transform.Up.Y < 0.7f, $"the last domino still stands (up {row[^1].Transform.Up})");
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Holding_an_object_over_the_floor_with_a_train_selected_allocates_nothing_per_frame()
    {
        Open();
        SpawnSelectedObstacle trainButton = Scene.palette.Single(p => p._objectToSpawn!.Name == nameof(OBJ_TYPE.Train0));
        trainButton.onClick();
        ClickAt(0f, 0.5f);
        TrainIsSpecial.selectedTrain = Editor._placedDominoes[0].GetComponentInChildren<TrainIsSpecial>();
        Press(KeyCode.Q);
        // The pointer wanders over the floor, so the held domino moves every frame.
        for (int i = 0; i < 240; i++)
        {
            // Declared inside the loop so that each lambda captures its own position; one shared
            // variable would give all the frames the last value. x runs from -0.5 to 0.68 and
            // starts over after 60 frames.
            Vector2 p = ScreenOf(-0.5f + (i % 60) * 0.02f, 0f);
            Input.Frame(f => f.MousePosition = p);
        }
        // These frames let one-time costs such as first calls and growing buffers happen before
        // the count starts. With the 120 measured ones they make 210, fewer than the 240 scripted
        // frames.
        Frames(90);
        // Counts the bytes allocated by this thread only, so other threads cannot disturb the
        // exact zero expected below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Editor.isPlacing);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Tab_toggles_camera_mode_which_freezes_time_and_ignores_editing()
    {
        Open();
        Press(KeyCode.Tab);
        Assert.True(Log.Contains("Toggle Mode"));
        Assert.True(OrbitCamera.isOn);
        Assert.True(Scene.camModeBanner.ActiveSelf);
        // Time stands still in camera mode, so the key that leaves it must be read without relying
        // on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        Press(KeyCode.Q);
        Assert.False(Editor.isPlacing);
        Press(KeyCode.Tab);
        Assert.False(OrbitCamera.isOn);
        Assert.False(Scene.camModeBanner.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void In_camera_mode_a_drag_on_the_floor_turns_the_camera_but_one_started_on_a_panel_does_not()
    {
        Open();
        Press(KeyCode.Tab);
        Transform cam = Scene.camera.Transform;
        Vector3 before = cam.Position;
        // Over the prop palette at the bottom, then over the shade of the modal popup.
        Input.MouseDrag(ScriptedInput.Line(new Vector2(300, 150), new Vector2(500, 180), 12));
        Run();
        // The comparison is exact: a drag that starts on a panel must not move the camera even
        // slightly.
        Assert.Equal(before, cam.Position);
        Scene.popup.showPopup("?");
        Frames(2);
        Input.MouseDrag(ScriptedInput.Line(new Vector2(200, 640), new Vector2(100, 700), 12));
        Run();
        Assert.Equal(before, cam.Position);
        Scene.popup.hidePopup();
        Frames(30);

        // The popup has had 30 frames to close, so this drag begins on open floor. What lies under
        // its starting point decides whether it turns the camera.
        Input.MouseDrag(ScriptedInput.Line(new Vector2(300, 640), new Vector2(500, 660), 12));
        Run();
        Assert.NotEqual(before, cam.Position);
    }

    [Fact]
    public void The_drag_count_stops_at_five_and_at_zero()
    {
        Open();
        // The count starts at 1, so four of the seven calls take effect and the others stop at 5.
        // Going down, five count and two stop at 0.
        for (int i = 0; i < 7; i++) Scene.dragCount.increaseDragCount();
        Assert.Equal(5, Scene.dragCount.dragCount);
        for (int i = 0; i < 7; i++) Scene.dragCount.decreaseDragCount();
        Assert.Equal(0, Scene.dragCount.dragCount);
        Frames(1);
        Assert.Equal("拖动: 0    ", Scene.dragCount._text!.Value);
    }

    [Fact]
    public void A_swatch_sets_the_floor_colour_and_the_environment()
    {
        Open();
        SelectBGColor winter = Scene.swatches.Single(s => s._environment == "Winter");
        winter.onClick();
        // The expected colour is read from the swatch's own image, so the test still holds if the
        // palette of colours changes.
        Color expected = winter.GetComponent<Image>()!.Color;
        Assert.Equal(expected, Editor.bgColor);
        Assert.Equal(expected, Scene.floor.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Equal("Winter", Editor.environment);
    }
}

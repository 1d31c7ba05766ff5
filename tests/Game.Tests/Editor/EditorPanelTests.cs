/*
 * Drives the editor's train panel, popups, file list and restart through scripted mouse and
 * keyboard input. The train tests share one path: place a train from the palette, hold the right
 * button on it until it becomes the static selection, let a frame pass, then read what the panel
 * or label shows. Many checks need that extra frame, because the display catches up with the data
 * on a later update. Popups take time to open and close, hence the waits of 30 frames around them.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public class EditorPanelTests : EditorTest
{
    /// <summary>
    /// Takes the train from the palette and drops it on the floor. The held object is remembered
    /// before the click, since a successful placement ends the hold; the check on isPlacing catches
    /// a refused spot here instead of later in the calling test. Single throws if the palette has
    /// no Train0 button or more than one.
    /// </summary>
    private Train PlaceTrain(float x, float z)
    {
        Scene.palette.Single(p => p._objectToSpawn!.Name == nameof(OBJ_TYPE.Train0)).onClick();
        GameObject go = Editor.currentHolder!;
        ClickAt(x, z);
        Assert.False(Editor.isPlacing);
        return go.GetComponent<Train>()!;
    }

    /// <summary>
    /// Works as PlaceTrain does, but hands back the object itself, because the callers need both
    /// its position and its CrossingGate.
    /// </summary>
    private GameObject PlaceGate(float x, float z)
    {
        Scene.palette.Single(p => p._objectToSpawn!.Name == nameof(OBJ_TYPE.CrossingGate)).onClick();
        GameObject go = Editor.currentHolder!;
        ClickAt(x, z);
        return go;
    }

    /// <summary>Holds the right button at a floor point for some frames, then lets go.</summary>
    private void HoldRight(Vector2 screen, int frames)
    {
        // Position and button are set together in each frame, so the pointer is already on the
        // target when the press begins.
        for (int i = 0; i < frames; i++) Input.Frame(f => { f.MousePosition = screen; f.MouseButtons[1] = true; });
        Input.Frame(f => f.MouseButtons[1] = false);
        Run();
    }

    /// <summary>
    /// Selects a placed train with one long hold. 45 frames are enough from a timer at zero: the
    /// threshold test shows that 20 frames do not select while 40 in total do. The position is read
    /// from the train, so it is right even where placing has snapped it.
    /// </summary>
    private void Select(Train t)
    {
        HoldRight(ScreenOf(t.Transform.Position.X, t.Transform.Position.Z), 45);
        Assert.Same(t, TrainIsSpecial.selectedTrain?.train);
    }

    [Fact]
    public void A_train_is_selected_by_holding_the_right_button_longer_than_the_threshold_in_total()
    {
        Open();
        Train t = PlaceTrain(0f, 0.5f);
        Vector2 at = ScreenOf(0f, 0.5f);
        HoldRight(at, 20);
        Assert.Null(TrainIsSpecial.selectedTrain);
        // The timer keeps its value after the button is released, which is what lets the next 20
        // frames complete the selection.
        Assert.True(Editor.trainSelector > 0.3f);
        // The hold time adds up over presses.
        HoldRight(at, 20);
        Assert.Same(t, TrainIsSpecial.selectedTrain?.train);

        // Holding the right button over empty floor, past the threshold, clears the selection and the timer.
        HoldRight(ScreenOf(-0.8f, -0.5f), 1);
        // One frame was enough here because the timer still held the total of the two earlier
        // presses and so was already past the threshold.
        Assert.Null(TrainIsSpecial.selectedTrain);
        Assert.Equal(0f, Editor.trainSelector);

        // A press over the UI does not count.
        HoldRight(UiRectCenter(Scene.saveButton.GetComponent<RectTransform>()!), 60);
        // 60 frames would pass the threshold on their own, so a timer still at zero shows that the
        // press was not counted at all.
        Assert.Equal(0f, Editor.trainSelector);
    }

    [Fact]
    public void Keys_edit_the_selected_train_and_its_label_shows_it()
    {
        Open();
        Train t = PlaceTrain(0f, 0.5f);
        Select(t);
        // Kept in a local because the static selection is set to null further down, while the
        // label still has to be read afterwards.
        TrainIsSpecial target = TrainIsSpecial.selectedTrain!;
        Assert.Equal(InstantiateDomino.TRAIN_SELECT_LAYER, target.GameObject.Layer);
        Frames(1);
        // The label is compared character for character, including the \r\n breaks and the
        // padding. The speed is formatted with the invariant culture, so a machine that writes
        // decimal commas gives the same text.
        Assert.Equal(
            "Start Pos(current): " + TrainIsSpecial.vectorText(t.Transform.Position) + "\r\n                    End Pos: " + TrainIsSpecial.vectorText(t.destination)
            + "\r\n                    Speed: " + t.duration.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "\r\n                    Number of Trains: 0\r\n                ",
            target.desc!.Text);

        float d = t.duration;
        Press(KeyCode.Period);
        Press(KeyCode.Period);
        Press(KeyCode.Comma);
        // Two steps up and one down leave one step of 0.05 over the starting duration.
        Assert.Equal(d + 0.05f, t.duration, 4);
        Press(KeyCode.Minus);
        // The count was already 0, so Minus has to stop there and not go to -1.
        Assert.Equal(0, t.numberOfTails);
        Press(KeyCode.KeypadPlus);
        Press(KeyCode.Equals);
        // The keypad plus and the equals key each add one, giving 0 + 1 + 1 = 2.
        Assert.Equal(2, t.numberOfTails);
        Press(KeyCode.F5);
        Assert.Equal(t.Transform.Position, t.destination);
        // Changing the count adds no cars to the scene; loading the saved stage does.
        Assert.Empty(t.GetComponentsInChildren<TrainTail>());

        Vector3 before = t.Transform.Position;
        Input.Frame(f => f.Keys[(int)KeyCode.F6] = true);
        // The key stays down through the idle frames, so F6 is held for 30 frames in all: the one
        // that presses it and these 29.
        Input.Idle(29);
        Input.Frame(f => f.Keys[(int)KeyCode.F6] = false);
        Run();
        // The dot product measures only the movement along the train's own right axis, whatever
        // its yaw. About 1.5 units in 30 frames is 0.05 per frame; the range leaves room for
        // timing.
        Assert.InRange(Vector3.Dot(t.Transform.Position - before, t.Transform.Right), 1.3f, 1.7f);

        // A train that is not selected shows no label.
        TrainIsSpecial.selectedTrain = null;
        Frames(1);
        Assert.Equal("", target.desc.Text);
    }

    [Fact]
    public void The_train_panel_shows_only_with_a_selection_and_ignores_text_that_does_not_parse()
    {
        Open();
        Canvas panel = Scene.trainEditor.GetComponent<Canvas>()!;
        Frames(1);
        Assert.False(panel.Enabled);
        Train t = PlaceTrain(0f, 0.5f);
        // Set before the selection, so that the panel has a known one-character value to show.
        t.duration = 2f;
        Select(t);
        Frames(1);
        Assert.True(panel.Enabled);
        Assert.Equal("2", Scene.trainEditor._duration!.Text);
        Assert.Equal("0", Scene.trainEditor._numOfTrain!.Text);
        Assert.Equal(TrainIsSpecial.vectorText(t.Transform.Position), Scene.trainEditor._currentPos!.Value);

        // Wipe the duration, type letters (the field takes none) and end the edit: nothing changes.
        InputField field = Scene.trainEditor._duration;
        Input.Click(UiRectCenter(field.GetComponent<RectTransform>()!));
        Run();
        Assert.True(field.IsFocused);
        // One Backspace empties the field, as it holds just "2". The letters are filtered out, so
        // Return ends the edit on empty text, which does not parse: the duration stays and the
        // field goes back to showing it.
        Input.KeyPress(KeyCode.Backspace).Type("abc").KeyPress(KeyCode.Return);
        Run();
        Assert.Equal(2f, t.duration);
        Assert.Equal("2", field.Text);
        // Calling the handlers directly goes round the field's own character filter, so this
        // covers the parsing itself.
        Scene.trainEditor.updateDuration("abc");
        Scene.trainEditor.updateNumOfTrain("x1");
        Assert.Equal(2f, t.duration);
        Assert.Equal(0, t.numberOfTails);

        Scene.trainEditor.updateX("3.5");
        Scene.trainEditor.updateNumOfTrain("4");
        Assert.Equal(3.5f, t.destination.X);
        Assert.Equal(4, t.numberOfTails);
        // Never more cars than a stage file may hold, nor fewer than none.
        Scene.trainEditor.updateNumOfTrain("100000");
        Assert.Equal(StageRecordDecoder.MAX_CARS, t.numberOfTails);
        Scene.trainEditor.updateNumOfTrain("-3");
        Assert.Equal(0, t.numberOfTails);
        // Puts a count within the limits back after the two clamped values.
        Scene.trainEditor.updateNumOfTrain("4");
        Frames(1);
        Assert.Equal("3.5", Scene.trainEditor._endX!.Text);

        Scene.trainEditor.updateCurrentToDest();
        Assert.Equal(t.Transform.Position, t.destination);

        TrainIsSpecial.selectedTrain = null;
        Frames(1);
        Assert.False(panel.Enabled);
    }

    [Fact]
    public void While_a_field_is_edited_the_panel_still_follows_a_moving_train()
    {
        Open();
        Train t = PlaceTrain(0f, 0.5f);
        t.duration = 2f;
        Select(t);
        Frames(1);
        InputField field = Scene.trainEditor._duration!;
        Input.Click(UiRectCenter(field.GetComponent<RectTransform>()!));
        Run();
        Assert.True(field.IsFocused);
        Input.KeyPress(KeyCode.Backspace).Type("3");
        Run();

        // Train and destination both change while the duration field has the focus. The panel has
        // to refresh its other entries on the next frame but leave the focused one alone, or the
        // typed 3 would be overwritten with the old 2.
        t.Transform.Position += new Vector3(1.5f, 0f, 0f);
        t.destination = new Vector3(2f, 0f, -1f);
        Frames(1);
        Assert.Equal(TrainIsSpecial.vectorText(t.Transform.Position), Scene.trainEditor._currentPos!.Value);
        Assert.Equal("2", Scene.trainEditor._endX!.Text);
        Assert.Equal("-1", Scene.trainEditor._endZ!.Text);
        Assert.Equal("3", field.Text); // what the author is typing stays

        Input.KeyPress(KeyCode.Return);
        Run();
        // The typed value reaches the train only when Return ends the edit.
        Assert.Equal(3f, t.duration);
        Assert.Equal("3", field.Text);
    }

    [Fact]
    public void Pointing_at_a_gate_while_selecting_links_it_to_the_train()
    {
        Open();
        GameObject first = PlaceGate(-0.5f, -0.5f);
        GameObject second = PlaceGate(0.5f, -0.5f);
        Train t = PlaceTrain(0f, 0.6f);
        Select(t);
        TrainEditor panel = Scene.trainEditor;
        panel.enableGateSelection();
        Assert.True(panel.isSelectingGate);
        Assert.Equal("is selecting", panel._selectGate!.GetComponentInChildren<Text>()!.Value);

        // No click: moving over the gate links it.
        Vector3 g = first.Transform.Position;
        MoveTo(g.X, g.Z + 0.02f);
        CrossingGate gate1 = first.GetComponent<CrossingGate>()!;
        // -1 stands for a gate without an id, so linking has to give the gate a real one before
        // the train can copy it.
        Assert.NotEqual(-1, gate1.gateID);
        Assert.Equal(gate1.gateID, t.gateID);
        Assert.False(panel.isSelectingGate);
        Assert.Equal("select gate", panel._selectGate.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(TrainEditor.LINKED_MESSAGE, Scene.popup.message);

        // A second gate takes over; the first keeps its old id.
        int oldId = gate1.gateID;
        // Linking switched the selecting mode off, so it has to be turned on again for each gate.
        panel.enableGateSelection();
        Vector3 h = second.Transform.Position;
        MoveTo(h.X, h.Z + 0.02f);
        CrossingGate gate2 = second.GetComponent<CrossingGate>()!;
        Assert.Equal(gate2.gateID, t.gateID);
        // The new gate needs an id of its own; with a shared one the train would refer to both
        // gates.
        Assert.NotEqual(oldId, gate2.gateID);
        Assert.Equal(oldId, gate1.gateID);

        // Clearing the selection switches gate selection off.
        panel.enableGateSelection();
        TrainIsSpecial.selectedTrain = null;
        Frames(1);
        Assert.False(panel.isSelectingGate);
    }

    [Fact]
    public void A_popup_over_the_train_panel_is_on_top_and_takes_every_press_until_answered()
    {
        Open();
        Train t = PlaceTrain(0f, 0.6f);
        Select(t);
        RectTransform panel = Scene.trainEditor.GetComponent<RectTransform>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Scene.popup.showPopup("Overwrite?");
        Frames(30);
        Assert.True(Scene.popup.isOpen);

        // Hits are found in drawing order, so the topmost hit is also what is drawn on top.
        UiSystem ui = UiSystem.Get();
        // A miss gives null, which counts as not being under the popup, so an uncovered point
        // fails the check instead of throwing.
        bool underPopup(Graphic? g) => g != null && g.Transform.IsChildOf(Scene.popup.Transform);
        RectTransform popupRect = Scene.popup.GetComponent<RectTransform>()!;
        foreach (RectTransform part in (RectTransform[])[popupRect, Scene.popup._noBtn!.GetComponent<RectTransform>()!,
                     Scene.popup._yesBtn!.GetComponent<RectTransform>()!, Scene.popup._messageText!.GetComponent<RectTransform>()!])
            Assert.True(underPopup(ui.Raycast(UiRectCenter(part))), $"{part.Name} of the popup is covered");
        // Beside the popup, the panel and the floor take nothing while it is up.
        UiRect p = panel.ScreenRect;
        // A point halfway across the panel and ten units in from its Y edge, clear of the popup in
        // the middle. The same point is tried again after the answer, when it has to hit the
        // panel; that proves the popup blocked it and that the point did not simply miss.
        Vector2 panelBelow = new(p.X + p.Width / 2f, p.Y + 10f);
        Graphic? onPanel = ui.Raycast(panelBelow);
        // Something must still be hit here: with no graphic under the pointer, the press would go
        // through to the floor.
        Assert.NotNull(onPanel);
        Assert.False(onPanel.Transform.IsChildOf(panel.Transform), $"the train panel takes a press during the popup ({onPanel.Name})");
        // onClick is called directly because a real click on the palette would be stopped by the
        // popup. The test needs an object in hand to see whether the floor accepts it.
        Scene.palette.Single(x => x._objectToSpawn!.Name == nameof(OBJ_TYPE.CrossingGate)).onClick();
        ClickAt(1.5f, -1.5f);
        Assert.True(Editor.isPlacing, "a press on the floor placed a prop during the popup");

        ClickUi(Scene.popup._noBtn);
        Frames(30);
        Assert.False(Scene.popup.isOpen);
        Assert.True(ui.Raycast(panelBelow)?.Transform.IsChildOf(panel.Transform), "the train panel stays blocked after the answer");
    }

    /// <summary>
    /// Counts the Escape presses still visible in LateUpdate, which runs after the Update calls of
    /// the same frame. A press the popup has used up in time leaves the count at 0. Engine.Input is
    /// written out because plain Input means the scripted input of the surrounding test class.
    /// </summary>
    private sealed class EscWatch : Behaviour
    {
        public int seen;
        protected override void LateUpdate()
        {
            if (Engine.Input.GetKeyDown(KeyCode.Escape)) seen++;
        }
    }

    [Fact]
    public void While_a_popup_waits_the_shortcuts_keep_quiet_and_enter_or_esc_answer_it()
    {
        Open();
        EscWatch watch = new GameObject("EscWatch").AddComponent<EscWatch>();
        int answeredYes = 0;
        Scene.popup.showPopup("Overwrite?");
        Scene.popup.onYes = () => answeredYes++;
        Frames(30);
        // Q would otherwise take a domino in hand and the back quote would hide the UI; the next
        // two checks look for just those effects.
        Press(KeyCode.Q);
        Press(KeyCode.BackQuote);
        Assert.Null(Editor.currentHolder);
        Assert.True(Scene.ui.ActiveSelf);
        Assert.True(Scene.popup.isShowing);
        Assert.True(EditorPopup.keysTaken);

        // Esc answers No, and the press is the popup's: nothing after it sees it (the tool window would quit on it).
        Press(KeyCode.Escape);
        Frames(30);
        Assert.False(Scene.popup.isShowing);
        Assert.Equal(0, answeredYes);
        Assert.Equal(0, watch.seen);

        Scene.popup.showPopup("Overwrite?");
        Scene.popup.onYes = () => answeredYes++;
        Frames(30);
        Press(KeyCode.Return, KeyCode.LeftAlt); // the window's fullscreen key, not an answer
        Assert.True(Scene.popup.isShowing);
        Press(KeyCode.Return);
        Frames(30);
        // The count is exactly one, so neither Esc on the first popup nor Alt+Return on the second
        // ran the handler.
        Assert.Equal(1, answeredYes);
        Assert.False(EditorPopup.keysTaken);

        // Answered, the keys are the editor's again.
        Press(KeyCode.Q);
        Assert.NotNull(Editor.currentHolder);
    }

    [Fact]
    public void Esc_asks_before_the_editor_quits()
    {
        Open();
        Press(KeyCode.Escape);
        Frames(30);
        Assert.True(Scene.popup.isOpen);
        Assert.Equal(EditorStageFile.POPUP_QUIT, Scene.popup.message);
        // With the question open, the same key means No. So the presses go ask, decline, ask
        // again, and only the click on Yes quits.
        Press(KeyCode.Escape);
        Frames(30);
        Assert.False(Scene.popup.isShowing);
        Assert.False(Application.IsQuitting);

        Press(KeyCode.Escape);
        Frames(30);
        ClickUi(Scene.popup._yesBtn!);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void The_back_quote_key_hides_and_shows_the_editor_ui()
    {
        Open();
        Press(KeyCode.BackQuote);
        Assert.False(Scene.ui.ActiveSelf);
        // The key must still be handled while the UI root is inactive, so its handler cannot sit
        // on an object below that root, where updates stop.
        Press(KeyCode.BackQuote);
        Assert.True(Scene.ui.ActiveSelf);
    }

    [Fact]
    public void The_file_list_shows_the_stage_files_and_a_click_fills_in_the_name()
    {
        Directory.CreateDirectory(StageFolder);
        // The files are written in the order b, a, so the expected order a, b comes from sorting
        // and not from creation.
        File.WriteAllText(Path.Combine(StageFolder, "b.json"), Record(1));
        File.WriteAllText(Path.Combine(StageFolder, "a.json"), Record(2));
        Open();
        Assert.Equal(["a.json", "b.json"], Scene.fileList.Select(e => e.GetComponentInChildren<Text>()!.Value));
        ClickUi(Scene.fileList[1]);
        Assert.Equal("b.json", Editor.fileName);
        Editor.loadFromFile();
        Frames(1);
        // The two records differ in their drag count, 1 in b.json and 2 in a.json, so the count
        // tells which of them was loaded.
        Assert.Equal(1, Scene.dragCount.dragCount);
    }

    [Fact]
    public void Restart_reloads_the_editor_scene()
    {
        Open();
        PlaceDomino(0f, 0f);
        // The old editor is held in a local, because after the reload the current scene has a new
        // one and the two must be compared.
        InstantiateDomino old = Editor;
        ClickUi(Scene.restartButton);
        Frames(2);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, EditorScene.current!.editor);
        Assert.Empty(EditorScene.current.editor._placedDominoes);
    }

    [Fact]
    public void Rebuilding_the_stage_without_a_loader_is_logged_and_stops()
    {
        Open();
        Scene.restart.palce();
        Frames(3);
        Assert.True(Log.Contains("no stage loader", LogLevel.Error));
        // The loading flag has to drop again after the error, or the stage would count as loading
        // for good.
        Assert.False(Scene.restart.isLoading);
    }
}

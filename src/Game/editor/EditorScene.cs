/*
 * Builds the stage editor entirely in code. register ties Build to the scene name, and Build
 * creates the world first (camera, lights, floor, ball, shooter), then the InstantiateDomino
 * component, then the canvas with its panels. The editor and the UI need each other, so the wiring
 * goes in two passes: swatches, palette and file entries receive the editor as they are made, and
 * the editor receives its fields, labels and popup once they exist. The popup has to exist before
 * the train panel, which shares it, and is moved to the front after the last panel is added. Build
 * ends by storing the finished parts in the static current, which a later Build replaces.
 */
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The stage editor scene "_DominoEditScene": the game's camera pose, lights and a floor named "Floor" (the floor layer, tag
/// "Player"), the editor root that holds every placed object, the test ball and its shooter, and the editor's UI.
/// Its templates are those of "StageMgr", so the editor places exactly what the game builds.
/// </summary>
public static class EditorScene
{
    public const string NAME = "_DominoEditScene";

    /// <summary>Canvas units of height the editor's panels need in a wide window (the file list and the train panel
    /// stand between the top panel and the palette).</summary>
    public const float EDITOR_LANDSCAPE_HEIGHT = 1040f;

    /// <summary>One swatch per environment, in the tints the shipped stages use (the lit floor shows them brighter).</summary>
    public static readonly (string Environment, Color Color)[] SWATCHES =
    [
        ("Spring", new Color(0.52f, 0.63f, 0.4f)),
        ("Fall", new Color(0.68f, 0.55f, 0.38f)),
        ("Winter", new Color(0.7f, 0.75f, 0.8f)),
        ("Desert", new Color(0.7f, 0.6f, 0.42f)),
    ];

    private static readonly Color Panel = new(1f, 1f, 1f, 0.85f);
    private static readonly Color Ink = new(0.15f, 0.2f, 0.29f);
    private static readonly Color Face = new(0.8f, 0.86f, 0.92f);
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so (0, 1) is its top left corner and
    /// offsets down from there are negative.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), BottomLeft = new(0f, 0f), Center = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>The most recently built editor scene's parts.</summary>
    public static EditorSceneParts? current { get; private set; }

    /// <summary>Registers the scene and the floating label template of the train panel. Safe to call again.</summary>
    public static void register()
    {
        // The lambda drops Build's return value, so code that opens the scene through SceneManager
        // reaches its parts through current.
        SceneManager.Register(NAME, () => Build());
        // The scene is registered again on each call, but the label template only when none exists
        // under this name, so one already registered is kept.
        if (Templates.Get(TrainIsSpecial.DESC_TEMPLATE) == null)
            Templates.Register(TrainIsSpecial.DESC_TEMPLATE, static () =>
            {
                var go = new GameObject(TrainIsSpecial.DESC_TEMPLATE);
                TextMesh3D text = go.AddComponent<TextMesh3D>();
                text.CharacterSize = 0.12f;
                text.Color = Ink;
                text.AlwaysOnTop = true;
                return go;
            });
    }

    /// <summary>The editor looks down on the floor from above, the better to place things on a grid.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 8.1f, -2.5f);
    /// <summary>
    /// From the position above, the view drops 8.1 over a horizontal run of 0.45 + 2.5 = 2.95, a
    /// tilt of about 70 degrees below the horizon.
    /// </summary>
    public static readonly Vector3 CameraLookAt = new(0f, 0f, 0.45f);

    /// <summary>
    /// Creates a complete new set of objects on each call and does not look for those of an earlier
    /// one. The build scope stays open until the method is left, by return or by exception; with no
    /// current runtime it is null and the using does nothing.
    /// </summary>
    public static EditorSceneParts Build()
    {
        using IDisposable? scope = EngineRuntime.Current?.BeginBuild();
        Layers.configureCollisions();

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.LookAt(CameraLookAt);
        Camera camera = camGo.AddComponent<Camera>();
        // Ten units wider than the game's design view, so a change to GameScene.DESIGN_FOV moves
        // the editor's view too.
        camera.FieldOfView = GameScene.DESIGN_FOV + 10f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        // The orbit target is the point the camera was just aimed at; keep the two the same, or
        // the orbit would centre on a point other than the one first in view.
        camGo.AddComponent<OrbitCamera>()._target = CameraLookAt;

        BGMToggler lights = new GameObject("Lights").AddComponent<BGMToggler>();
        lights._leftLight = light("Left Light", new Vector3(50f, 35f, 0f));
        lights._rightLight = light("Right Light", new Vector3(40f, -40f, 0f));
        RenderSettings.AmbientLight = new Color(0.42f, 0.43f, 0.47f);

        // The editor's own floor material: tinting it must not tint the game's floor.
        var floorMaterial = new Material(SWATCHES[0].Color, "EditorFloor");
        // The background starts in the floor's own tint, which is the first swatch, so reordering
        // SWATCHES changes the opening colours of both.
        camera.BackgroundColor = floorMaterial.Color;
        var floor = new GameObject("Floor") { Layer = InstantiateDomino.FLOOR_LAYER, Tag = InstantiateDomino.FLOOR_TAG };
        MeshRenderer floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Box;
        floorRenderer.SharedMaterial = floorMaterial;
        // Centred half a unit below zero and one unit thick, the slab has its upper face at y = 0,
        // the height the camera looks at. Changing the thickness means moving the centre by half
        // as much.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        floor.AddComponent<BoxCollider>().Material = new PhysicMaterial("Floor", 0.6f, 0f);

        // The test ball waits near the bottom of the view (clear of the palette) until play mode shoots it.
        var ball = new GameObject("Ball") { Layer = Layers.PUSHER };
        ball.Transform.Position = EditorTestTools.BALL_POSITION;
        MeshRenderer ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Mesh.Sphere;
        ballRenderer.SharedMaterial = new Material(new Color(0.9f, 0.3f, 0.25f), "EditorBall");
        ball.Transform.LocalScale = new Vector3(0.12f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody ballBody = ball.AddComponent<Rigidbody>();
        ballBody.Mass = 0.3f;
        // Kinematic, so gravity does not pull the ball away from its waiting place.
        ballBody.IsKinematic = true;
        ShootAtDirection shoot = ball.AddComponent<ShootAtDirection>();
        shoot._shootForce = 4f;

        EditorTestTools.buildShootIndicator(ball);
        TouchControllerV2 shooter = new GameObject("TestShooter").AddComponent<TouchControllerV2>();
        // The shooter gets the very component that sits on the ball, so the force set above
        // belongs to this one ball.
        shooter._shootAtDirection = shoot;
        EditorTestTools.buildUVPreview(EditorTestTools.UV_PREVIEW_POSITION);

        // Only the references that exist by now are filled in here; the widgets follow near the
        // end of the method, once the UI is built.
        var root = new GameObject("DominoEditor");
        InstantiateDomino editor = root.AddComponent<InstantiateDomino>();
        StageAssetManagement? assets = StageAssetManagement.instance;
        // Missing assets are logged and the build goes on with an empty prop list, so the scene
        // still opens, with no palette buttons and nothing in the editor's lists.
        if (assets == null) Debug.LogError("no stage assets (\"StageMgr\"): the editor has nothing to place");
        IReadOnlyList<StageProp> props = assets?.props ?? [];
        foreach (StageProp p in props)
        {
            if (p.template == null) continue;
            // _objs takes the whole StageProp, for dominoes and trains as well, while _dominos
            // takes only the template. A prop without a template enters neither list. Both keep
            // the order of props.
            editor._objs.Add(p);
            if (DominoHelper.isDomino(p.type)) editor._dominos.Add(p.template);
        }
        editor._camera = camera;
        editor._floorRenderer = floorRenderer;
        editor._lights = lights;

        // ---- UI ----
        Canvas canvas = Canvas.Create("EditorUI", 10);
        // The panels, laid out for portrait, hold the top and bottom edges: a wide window shows them as large as its
        // height allows with the floor's middle still clear, so the palette's labels stay readable.
        canvas.GameObject.AddComponent<ScreenFit>().landscapeHeight = EDITOR_LANDSCAPE_HEIGHT;
        RectTransform ui = canvas.RectTransform;

        // The four rows in this panel start at 10, 70, 130 and 190 below its top. Each is 50 high,
        // so the last ends at 240 and leaves a margin of 10 in the height of 250.
        RectTransform top = rect("TopPanel", ui, TopLeft, TopLeft, Vector2.Zero, new Vector2(720, 250));
        top.GameObject.AddComponent<Image>().Color = Panel;

        InputField fileName = field("FileName", top, new Vector2(10, -10), new Vector2(330, 50), InputContentType.Standard);
        Button save = button("Save", top, "Save", new Vector2(350, -10), new Vector2(110, 50));
        Button load = button("Load", top, "Load", new Vector2(470, -10), new Vector2(110, 50));
        Button play = button("Play", top, "Play (P)", new Vector2(590, -10), new Vector2(120, 50));

        label("SnapLabel", top, "Snap", new Vector2(10, -70), new Vector2(70, 50));
        InputField snap = field("Snap", top, new Vector2(80, -70), new Vector2(110, 50), InputContentType.DecimalNumber);
        label("HeightLabel", top, "Height", new Vector2(200, -70), new Vector2(90, 50));
        InputField height = field("Height", top, new Vector2(290, -70), new Vector2(110, 50), InputContentType.DecimalNumber);
        Toggle toggle = toggleSwitch("SnapSwitch", top, new Vector2(410, -70));
        label("SwitchLabel", top, "Snap + height", new Vector2(490, -70), new Vector2(220, 50));

        Button newDomino = button("NewDomino", top, "Domino (Q)", new Vector2(10, -130), new Vector2(160, 50));
        Text dominoName = label("DominoName", top, "", new Vector2(180, -130), new Vector2(230, 50));
        Button less = button("DragLess", top, "-", new Vector2(420, -130), new Vector2(50, 50));
        Text dragText = label("DragCount", top, "", new Vector2(475, -130), new Vector2(150, 50));
        Button more = button("DragMore", top, "+", new Vector2(630, -130), new Vector2(50, 50));
        // The counter sits on its own label's object, and the two buttons change it only through
        // its methods. The editor is given the same instance further down.
        DragCountSetter dcs = dragText.GameObject.AddComponent<DragCountSetter>();
        dcs._text = dragText;
        less.OnClick.AddListener(dcs.decreaseDragCount);
        more.OnClick.AddListener(dcs.increaseDragCount);

        var swatches = new List<SelectBGColor>();
        for (int i = 0; i < SWATCHES.Length; i++)
        {
            // Steps of 175 put the buttons at x = 10, 185, 360 and 535, and the last ends at 700
            // of 720. A fifth swatch would start at 710 and run out of the panel, so it needs a
            // new layout.
            Button b = button("Swatch" + SWATCHES[i].Environment, top, SWATCHES[i].Environment, new Vector2(10 + i * 175, -190), new Vector2(165, 50));
            // Replaces the common button colour with the swatch's tint. The lookup cannot come
            // back empty, because button() has just put an Image on the same object.
            b.GetComponent<Image>()!.Color = SWATCHES[i].Color;
            SelectBGColor s = b.GameObject.AddComponent<SelectBGColor>();
            s._environment = SWATCHES[i].Environment;
            s._instantiateDomino = editor;
            swatches.Add(s);
        }

        // The prop palette: every kind that is not a domino or a train's car, in kind order.
        RectTransform bottom = rect("Palette", ui, BottomLeft, BottomLeft, Vector2.Zero, new Vector2(720, 290));
        bottom.GameObject.AddComponent<Image>().Color = Panel;
        var palette = new List<SpawnSelectedObstacle>();
        // Counts the buttons made, not the props visited, so skipped kinds leave no holes in the
        // grid.
        int n = 0;
        foreach (StageProp p in props)
        {
            // Kinds left out here were still added to the editor's _objs above; they merely get no
            // button.
            if (p.template == null || DominoHelper.isDomino(p.type) || p.type == OBJ_TYPE.Train1) continue;
            // Eight columns, filled row by row: n = 10 gives column 2, row 1, placed at x = 184
            // and 34 below the top. The last column ends at 714 of 720, and ten rows end at 283 of
            // 290, so the panel holds 80 buttons.
            int col = n % 8, row = n / 8;
            string name = p.type.ToString();
            // The width of 81 leaves 2 units free on either side of the 85 wide button; the
            // caption starts at size 15 and shrinks from there.
            Button b = button("Spawn" + p.type, bottom, name, new Vector2(6 + col * 89, -(6 + row * 28)), new Vector2(85, 25), fitting(name, 81f, 15));
            SpawnSelectedObstacle spawn = b.GameObject.AddComponent<SpawnSelectedObstacle>();
            spawn._objectToSpawn = p.template;
            spawn._editorMain = editor;
            palette.Add(spawn);
            n++;
        }

        // Hangs 10 units below the top panel, which is 250 high, and starts hidden; the editor
        // gets the object as _camModeBanner.
        RectTransform banner = rect("CamModeBanner", ui, Top, Top, new Vector2(0, -260), new Vector2(420, 60));
        banner.GameObject.AddComponent<Image>().Color = new Color(0.96f, 0.71f, 0.24f, 0.9f);
        labelIn(banner, "Camera mode (Tab)");
        banner.GameObject.SetActive(false);

        // A screen-wide shade under the popup: while the popup is up it takes every press that misses the popup.
        RectTransform blocker = RectTransform.Create("PopupBlocker", ui).Stretch();
        // The Image is more than the dimming: it gives the shade a graphic for presses to land on,
        // so its raycast must stay on.
        blocker.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        RectTransform popupRt = rect("Popup", ui, Center, Center, Vector2.Zero, new Vector2(560, 280));
        popupRt.GameObject.AddComponent<Image>().Color = new Color(1f, 0.985f, 0.955f, 0.97f);
        Text message = label("Message", popupRt, "", new Vector2(20, -20), new Vector2(520, 150));
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.Alignment = TextAnchor.MiddleCenter;
        Button yes = button("Yes", popupRt, "Yes", new Vector2(60, -190), new Vector2(190, 60));
        Button no = button("No", popupRt, "No", new Vector2(310, -190), new Vector2(190, 60));
        // The popup's Awake disables the buttons and hides the blocker through these fields, and
        // passes over any that are null. They must therefore be set before Awake runs, or the
        // shade would stay up over the editor.
        EditorPopup popup = popupRt.GameObject.AddComponent<EditorPopup>();
        popup._messageText = message;
        popup._yesBtn = yes;
        popup._noBtn = no;
        popup._blocker = blocker.GameObject;

        // The train panel gets the same popup as the main editor. The popup holds a single onYes
        // action, so the two cannot have separate questions waiting at once.
        TrainEditor trainEditor = buildTrainPanel(ui, popup, camera);

        RestartCurrentScene restart = new GameObject("RestartCurrentScene").AddComponent<RestartCurrentScene>();
        Button restartButton = button("Restart", ui, "Restart", new Vector2(10, -260), new Vector2(120, 44));
        restartButton.OnClick.AddListener(restart.restartScene);

        List<SelectFileName> fileList = buildFileList(ui, editor);

        // The popup is modal: last in the canvas, it draws above every other panel and is hit before them.
        blocker.Transform.SetAsLastSibling();
        // The order of these two calls matters: the popup must come after its blocker, or the
        // shade would cover it and take the presses meant for Yes and No. A panel added to the
        // canvas later than this would land in front of both.
        popupRt.Transform.SetAsLastSibling();

        // Lives on an object outside the canvas it is given, so switching the canvas off does not
        // switch this component off with it.
        ToggleUI toggleUi = new GameObject("ToggleUI").AddComponent<ToggleUI>();
        toggleUi._can = canvas.GameObject;

        // Second half of the wiring: the editor now gets the widgets it reads and writes, and the
        // buttons get its methods. A new widget the editor depends on has to be handed over here.
        editor._dcs = dcs;
        editor._snapXText = snap;
        editor._heightText = height;
        editor._isToggle = toggle;
        editor._fileNameTextField = fileName;
        editor._camModeBanner = banner.GameObject;
        editor._dominoNameDisplay = dominoName;
        editor._popup = popup;
        save.OnClick.AddListener(editor.saveToFile);
        load.OnClick.AddListener(editor.loadFromFile);
        play.OnClick.AddListener(editor.togglePlayMode);
        newDomino.OnClick.AddListener(editor.getNewDomino);

        // current is assigned only once everything is built, so if Build throws it still holds the
        // parts of the previous scene.
        return current = new EditorSceneParts
        {
            camera = camera,
            floor = floor,
            editor = editor,
            dragCount = dcs,
            popup = popup,
            fileNameField = fileName,
            snapField = snap,
            heightField = height,
            snapToggle = toggle,
            saveButton = save,
            loadButton = load,
            playButton = play,
            newDominoButton = newDomino,
            shooter = shooter,
            ball = ball,
            ui = canvas.GameObject,
            camModeBanner = banner.GameObject,
            palette = palette,
            swatches = swatches,
            trainEditor = trainEditor,
            restart = restart,
            restartButton = restartButton,
            fileList = fileList,
        };
    }

    /// <summary>The train panel on the right: a canvas of its own, shown only while a train is selected.</summary>
    private static TrainEditor buildTrainPanel(RectTransform ui, EditorPopup popup, Camera camera)
    {
        // Used as both anchor and pivot, this pins the middle of the panel's right edge to the
        // middle of the screen's right edge; the x offset of -6 then moves it inwards.
        Vector2 right = new(1f, 0.5f);
        RectTransform panel = rect("TrainPanel", ui, right, right, new Vector2(-6, 0), new Vector2(300, 420));
        panel.GameObject.AddComponent<Canvas>();
        panel.GameObject.AddComponent<Image>().Color = Panel;
        Text current = label("CurrentPos", panel, "", new Vector2(10, -10), new Vector2(280, 40));
        // Makes a caption and its input field at the same height and returns only the field; the
        // caption's object takes the field's name plus "Label". Rows are 44 high and 50 apart,
        // which leaves gaps of 6.
        InputField row(string name, string caption, float y, InputContentType type)
        {
            label(name + "Label", panel, caption, new Vector2(10, y), new Vector2(120, 44));
            return field(name, panel, new Vector2(130, y), new Vector2(160, 44), type);
        }
        InputField endX = row("EndX", "End x", -60, InputContentType.DecimalNumber);
        InputField endY = row("EndY", "End y", -110, InputContentType.DecimalNumber);
        InputField endZ = row("EndZ", "End z", -160, InputContentType.DecimalNumber);
        InputField duration = row("Duration", "Duration", -210, InputContentType.DecimalNumber);
        // A count of cars, so whole numbers only, unlike the four decimal fields above.
        InputField tails = row("Tails", "Cars", -260, InputContentType.IntegerNumber);
        Button toEnd = button("SetCurrentToEnd", panel, "Here = end", new Vector2(10, -315), new Vector2(280, 44));
        Button gate = button("SelectGate", panel, TrainEditor.SELECT_TEXT, new Vector2(10, -365), new Vector2(280, 44));
        gate.GameObject.AddComponent<GateLinker>();
        // The component sits on the panel's own object and is handed all its widgets here, so a
        // renamed child object does not break the link.
        TrainEditor editor = panel.GameObject.AddComponent<TrainEditor>();
        editor._currentPos = current;
        editor._endX = endX;
        editor._endY = endY;
        editor._endZ = endZ;
        editor._duration = duration;
        editor._numOfTrain = tails;
        editor._setCurrentToEnd = toEnd;
        editor._selectGate = gate;
        editor._popup = popup;
        editor._camera = camera;
        return editor;
    }

    /// <summary>The stage files found in the stage folder when the editor opens; a click puts a name in the field.</summary>
    private static List<SelectFileName> buildFileList(RectTransform ui, InstantiateDomino editor)
    {
        var entries = new List<SelectFileName>();
        // Stays empty when the folder is missing or cannot be read, and the panel is then built
        // without entries.
        string[] files = [];
        try
        {
            // The existence check spares a first run without the folder a warning; the catch
            // covers a folder that is there but unreadable, or that vanishes in between.
            // Exceptions of other kinds still leave the method.
            if (Directory.Exists(StageSaver.stageFolder)) files = Directory.GetFiles(StageSaver.stageFolder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"the stage folder cannot be listed: {e.Message}");
        }
        // GetFiles promises no order, so the list is sorted to look the same each time. The folder
        // part is equal for all, so the names decide, character by character: "Stage10.json" comes
        // before "Stage2.json".
        Array.Sort(files, StringComparer.Ordinal);
        Vector2 left = new(0f, 0.5f);
        RectTransform list = rect("FileList", ui, left, left, new Vector2(6, 0), new Vector2(200, 420));
        list.GameObject.AddComponent<LoadFileList>();
        // At most the first twelve files in sorted order are shown. At 35 units a step, the
        // twelfth starts 385 down and ends at 417 of the panel's 420; a thirteenth would not fit.
        for (int i = 0; i < files.Length && i < 12; i++)
        {
            // The caption keeps the ".json" ending. It is also the only place the file's name is
            // stored, as the entry itself is given just the editor.
            Button b = button("File" + i, list, Path.GetFileName(files[i]), new Vector2(0, -i * 35), new Vector2(200, 32), 16);
            SelectFileName entry = b.GameObject.AddComponent<SelectFileName>();
            entry._instantiator = editor;
            entries.Add(entry);
        }
        return entries;
    }

    /// <summary>
    /// Sets only the direction, from Euler angles; the light's other settings stay at their
    /// defaults.
    /// </summary>
    private static Light light(string name, Vector3 euler)
    {
        var go = new GameObject(name);
        go.Transform.Rotation = Quat.Euler(euler);
        return go.AddComponent<Light>();
    }

    /// <summary>
    /// One anchor serves as both minimum and maximum, so the element keeps a fixed size instead of
    /// stretching with its parent. With TopLeft as anchor and pivot, position (10, -70) puts its
    /// top left corner 10 right of and 70 below the parent's.
    /// </summary>
    private static RectTransform rect(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent).Set(anchor, anchor, pivot, position, size);

    private static Text label(string name, RectTransform parent, string value, Vector2 position, Vector2 size, int fontSize = 22) =>
        GameScreens.Caption(rect(name, parent, TopLeft, TopLeft, position, size), value, fontSize, Ink, TextAnchor.MiddleLeft);

    // The largest font size up to `size` at which one line of `text` fits `width` (long prop names shrink, not spill).
    private static int fitting(string text, float width, int size, int smallest = 8)
    {
        while (size > smallest && TextMetrics.Measure(text, size).X > width) size--;
        // Steps down one size at a time and stops at the first that fits: if 15 and 14 are too
        // wide and 13 is not, the result is 13. The smallest size is returned unmeasured, so a
        // very long text can still be wider than asked.
        return size;
    }

    /// <summary>
    /// Fills the parent instead of taking a position, so the text keeps to the parent's area
    /// whatever its size. button() relies on this for its captions.
    /// </summary>
    private static Text labelIn(RectTransform parent, string value, int fontSize = 22) =>
        GameScreens.Caption(RectTransform.Create("Text", parent).Stretch(), value, fontSize, Ink);

    /// <summary>
    /// The background and the Button share one object, with the caption as a child. Callers may
    /// recolour the Image afterwards, as the swatches do.
    /// </summary>
    private static Button button(string name, RectTransform parent, string text, Vector2 position, Vector2 size, int fontSize = 22)
    {
        RectTransform rt = rect(name, parent, TopLeft, TopLeft, position, size);
        rt.GameObject.AddComponent<Image>().Color = Face;
        Button b = rt.GameObject.AddComponent<Button>();
        labelIn(rt, text, fontSize);
        return b;
    }

    /// <summary>
    /// The typed text is drawn by a child Text, which the InputField has to be given explicitly.
    /// The field starts with no value set here; filling it is left to the components that receive
    /// it.
    /// </summary>
    private static InputField field(string name, RectTransform parent, Vector2 position, Vector2 size, InputContentType type)
    {
        RectTransform rt = rect(name, parent, TopLeft, TopLeft, position, size);
        rt.GameObject.AddComponent<Image>().Color = Color.White;
        Text text = RectTransform.Create("Text", rt).Stretch().GameObject.AddComponent<Text>();
        text.FontSize = 22;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        InputField f = rt.GameObject.AddComponent<InputField>();
        f.TextComponent = text;
        f.ContentType = type;
        return f;
    }

    private static Toggle toggleSwitch(string name, RectTransform parent, Vector2 position)
    {
        RectTransform track = rect(name, parent, TopLeft, TopLeft, position, new Vector2(70, 50));
        track.GameObject.AddComponent<Image>().Color = Face;
        Toggle toggle = track.GameObject.AddComponent<Toggle>();
        Image on = rect("On", track, Center, Center, new Vector2(15, 0), new Vector2(34, 34)).GameObject.AddComponent<Image>();
        on.Color = new Color(0.13f, 0.63f, 0.59f);
        // Neither mark takes presses, so a click on one reaches the track behind it, where the
        // Toggle sits.
        on.RaycastTarget = false;
        Image off = rect("Off", track, Center, Center, new Vector2(-15, 0), new Vector2(34, 34)).GameObject.AddComponent<Image>();
        off.Color = Ink with { A = 0.55f };
        off.RaycastTarget = false;
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        toggle.IsOn = true;
        return toggle;
    }
}

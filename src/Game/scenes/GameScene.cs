using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The game scene: camera with its zoom triggers, two lights, the floor named "Floor", the stage loader object (with
/// placement, tint, lights and the fail countdown) and the game controller with its drag object.
/// </summary>
public static class GameScene
{
    public const string NAME = "GameScene";
    public const int FLOOR_LAYER = Layers.FLOOR;
    public const int ZOOM_LAYER = Layers.WAKE_DOMINO;

    /// <summary>Design vertical field of view; the camera adapts it to the screen's shape at start.</summary>
    public const float DESIGN_FOV = 30f;
    /// <summary>How far below the horizon the camera looks: a diorama seen from in front, not a map from above.</summary>
    public const float CAMERA_TILT = 55f;
    /// <summary>Distance from the camera to the point it looks at, chosen so a 9:16 phone's start-up view holds the play area.</summary>
    public const float CAMERA_DISTANCE = 9f;
    public static readonly Vector3 CameraLookAt = new(0f, 0f, -0.4f);
    public static readonly Vector3 CameraPosition = CameraLookAt + CAMERA_DISTANCE
        * new Vector3(0f, MathF.Sin(CAMERA_TILT * MathF.PI / 180f), -MathF.Cos(CAMERA_TILT * MathF.PI / 180f));

    private static Material? _floorMaterial;
    private static Material? _lineMaterial;

    /// <summary>
    /// The floor's material, one for the whole run: the stage loader outlives the scene and keeps tinting the material
    /// it was given, so every rebuilt scene's floor must share it.
    /// </summary>
    public static Material floorMaterial => _floorMaterial ??= new Material(new Color(0.83f, 0.93f, 0.71f), "Floor");

    public static Material lineMaterial => _lineMaterial ??= new Material(Color.White, "DragLine") { Unlit = true };

    /// <summary>The most recently built scene's parts.</summary>
    public static GameSceneParts? current { get; private set; }

    public static void register()
    {
        if (!SceneManager.IsRegistered(NAME)) SceneManager.Register(NAME, () => Build());
    }

    public static GameSceneParts Build()
    {
        using IDisposable? scope = EngineRuntime.Current?.BeginBuild();
        Layers.configureCollisions();
        // Loading the catalogue equips the stored skin, so the first line already draws its dominoes.
        _ = BallSkins.instance;

        // Camera and its zoom-outs. The triggers lie on the floor at the far edge of what a finger can reach, so only
        // chains that run that far widen the view (the camera moves on towards them).
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = CameraPosition;
        camGo.Transform.LookAt(CameraLookAt);
        Camera camera = camGo.AddComponent<Camera>();
        camera.BackgroundColor = floorMaterial.Color;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        SirMovesALot moves = camGo.AddComponent<SirMovesALot>();
        moves._originalFov = DESIGN_FOV;
        moves.fitPlayArea = true;
        moves.keepClear = HudLayout.keepClear;
        zoomFov(camGo, "ZoomFov Left", new Vector3(-1.9f, 0f, 3.4f), 33f, 1.2f);
        zoomFov(camGo, "ZoomFov Right", new Vector3(1.9f, 0f, 3.4f), 33f, 1.2f);
        zoomHeight(camGo, "ZoomHeight Far", new Vector3(0f, 0f, 3.8f), 0.5f, 1.5f);
        zoomHeight(camGo, "ZoomHeight Far Left", new Vector3(-1.1f, 0f, 3.75f), 0.3f, 1.5f);
        zoomHeight(camGo, "ZoomHeight Far Right", new Vector3(1.1f, 0f, 3.75f), 0.3f, 1.5f);

        (Light left, Light right) = buildLights();
        GameObject floor = buildFloor();
        MeshRenderer floorRenderer = floor.GetComponent<MeshRenderer>()!;

        // Analytics, remote configuration and the video lifecycle live for the whole run: made once, kept across loads.
        if (EventsManager.instance == null) buildServices();

        var loaderGo = new GameObject("StageLoader");
        loaderGo.AddComponent<StagePlacement>();
        loaderGo.AddComponent<ChangeMaterialTint>();
        loaderGo.AddComponent<ChangeTintOnStageChange>()._renderer = floorRenderer;
        BGMToggler lights = loaderGo.AddComponent<BGMToggler>();
        lights._leftLight = left;
        lights._rightLight = right;
        loaderGo.AddComponent<WinningCondition>();
        StageLoader loader = loaderGo.AddComponent<StageLoader>();

        var controllerGo = new GameObject("GameController");
        GameController controller = controllerGo.AddComponent<GameController>();
        var dragGo = new GameObject("Drag");
        dragGo.Transform.SetParent(controllerGo.Transform, false);
        LineRenderer lr = dragGo.AddComponent<LineRenderer>();
        lr.Material = lineMaterial;
        lr.StartWidth = 0.09f;
        lr.EndWidth = 0.09f;
        lr.TextureMode = LineTextureMode.Tile;
        var g = new Gradient();
        g.SetKeys([new(Color.White, 0f), new(Color.White, 1f)], [new(0.95f, 0f), new(0.75f, 1f)]);
        lr.ColorGradient = g;
        lr.Enabled = false;
        DragLineDrawer drawer = dragGo.AddComponent<DragLineDrawer>();
        drawer.Enabled = false;
        dragGo.AddComponent<MaterialSetTextureOffset>();
        DragPointsRecorder recorder = dragGo.AddComponent<DragPointsRecorder>();
        DragController drag = dragGo.AddComponent<DragController>();
        StrokeFeedback.build(dragGo);

        // The hint's ghost lines on the floor.
        new GameObject("StageHint").AddComponent<StageHint>();

        // Rewarded videos: one kept loading from the start (the run's services count the rewards).
        var servicesGo = new GameObject("AdServices");
        AdsManager ads = servicesGo.AddComponent<AdsManager>();
        ads.loadRewardedOnInitialization = true;

        // The screens, inside this build so their lookups find the controller and the drag object.
        var canvasRoot = new GameObject("Canvases");
        GameScreensSet screens = GameScreens.BuildAll(new GameScreensContext
        {
            gameController = controller,
            dragPointsRecorder = recorder,
            dragController = drag,
            undoLastDrag = drag.undoLastDrag,
        });
        screens.root.Transform.SetParent(canvasRoot.Transform, false);

        current = new GameSceneParts
        {
            camera = camera,
            cameraMovement = moves,
            floor = floor,
            loader = loader,
            controller = controller,
            drag = drag,
            recorder = recorder,
            canvasRoot = canvasRoot,
            leftLight = left,
            rightLight = right,
            ads = ads,
        };
        return current;
    }

    /// <summary>The run's services object: analytics, the video lifecycle and the remote configuration.</summary>
    public static GameObject buildServices()
    {
        var go = new GameObject("[PERSISTENT]Services");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<EventsManager>();
        go.AddComponent<AppLifecycleTracker>();
        go.AddComponent<RemoteConfig>();
        return go;
    }

    /// <summary>The scene's two lights (named as <see cref="BGMToggler"/> looks for them) and its ambient light.</summary>
    public static (Light left, Light right) buildLights()
    {
        Light left = light("Left Light", new Vector3(50f, 35f, 0f));
        Light right = light("Right Light", new Vector3(40f, -40f, 0f));
        RenderSettings.AmbientLight = new Color(0.42f, 0.43f, 0.47f);
        return (left, right);
    }

    /// <summary>The floor named "Floor": a wide slab whose top is at height 0. It takes shadows but casts none.</summary>
    public static GameObject buildFloor()
    {
        var floor = new GameObject("Floor") { Layer = FLOOR_LAYER };
        MeshRenderer floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Box;
        floorRenderer.SharedMaterial = floorMaterial;
        floorRenderer.CastShadows = false;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Material = new PhysicMaterial("Floor", 0.6f, 0f);
        Content.DioramaBoard.build(floorMaterial);
        return floor;
    }

    private static Light light(string name, Vector3 euler)
    {
        var go = new GameObject(name);
        go.Transform.Rotation = Quat.Euler(euler);
        return go.AddComponent<Light>();
    }

    private static GameObject zoomTrigger(GameObject camGo, string name, Vector3 worldPosition, float radius)
    {
        var go = new GameObject(name) { Layer = ZOOM_LAYER };
        go.Transform.SetParent(camGo.Transform, false);
        go.Transform.Position = worldPosition;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        return go;
    }

    private static void zoomFov(GameObject camGo, string name, Vector3 at, float fov, float duration)
    {
        ZoomOutFov z = zoomTrigger(camGo, name, at, 0.45f).AddComponent<ZoomOutFov>();
        z._newFov = fov;
        z._duration = duration;
    }

    private static void zoomHeight(GameObject camGo, string name, Vector3 at, float height, float duration)
    {
        ZoomOutHeight z = zoomTrigger(camGo, name, at, 0.45f).AddComponent<ZoomOutHeight>();
        z._additionalHeight = height;
        z._duration = duration;
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The stage editor's placement tool. Everything placed is a direct child of this object; saving walks those children
/// and writes them as a stage record, loading builds a record's entries back under it.
/// </summary>
public sealed class InstantiateDomino : Behaviour
{
    public const int FLOOR_LAYER = Layers.FLOOR;
    public const int OVERLAP_LAYER = Layers.SOLID;
    public const int PICK_LAYER = Layers.PICK;
    public const int TRAIN_SELECT_LAYER = Layers.TRAIN_SELECT;
    public const string FLOOR_TAG = "Player";
    public const float PICK_RADIUS = 0.2f;
    public const float RAY_LENGTH = 1000f;
    public static readonly Vector3 HOLD_PARKING = new(-100f, -100f, -100f);

    // Scene-wired fields, in the order the scene sets them.
    public List<Template> _dominos = [];
    public DragCountSetter? _dcs;
    public InputField? _snapXText;
    public InputField? _heightText;
    public Toggle? _isToggle;
    public InputField? _fileNameTextField;
    public GameObject? _camModeBanner;
    public float _threshold = 0.5f;
    /// <summary>One template per kind, used when loading a stage.</summary>
    public List<StageProp> _objs = [];
    public EditorPopup? _popup;
    public Camera? _camera;
    public MeshRenderer? _floorRenderer;
    /// <summary>Lights the scene for the environment being edited, as the game will.</summary>
    public BGMToggler? _lights;

    private EditorStageFile? _stageFile;
    private GameObject? _currentHolder;
    private bool _isPlacing;
    private float _dominoPosY = -1f;
    private float _rotationY;
    private TouchControllerV2? _touchController;
    // Without a test shooter in the scene the editor still switches between editing and play.
    private bool _playModeWithoutShooter;
    public readonly List<GameObject> _placedDominoes = [];
    private readonly StageSaver _stageSaver = new();
    private Color _bgColor;
    private int _dominoIndex;
    public Text? _dominoNameDisplay;
    private string _environment = "Spring";
    private float _trainSelector;
    private Coroutine? _resetTime;
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private readonly Collider[] _overlaps = new Collider[16];

    public string fileName
    {
        get => _fileNameTextField?.Text ?? "";
        set { if (_fileNameTextField != null) _fileNameTextField.Text = value ?? ""; }
    }

    public GameObject? currentHolder => _currentHolder;
    public bool isPlacing => _isPlacing;
    public float rotationY => _rotationY;
    public float dominoPosY => _dominoPosY;
    public int dominoIndex => _dominoIndex;
    public Color bgColor => _bgColor;
    public string environment
    {
        get => _environment;
        set => setEnvironment(value);
    }
    public float trainSelector => _trainSelector;
    public StageSaver stageSaver => _stageSaver;
    public bool isPlayMode => _touchController != null ? _touchController.Enabled : _playModeWithoutShooter;
    public TouchControllerV2? touchController => _touchController;
    private EditorStageFile stageFile => _stageFile ??= new EditorStageFile(this);

    protected override void Awake()
    {
        // What a save cut short by a crash left beside the stage files; the files themselves are whole.
        if (Directory.Exists(StageSaver.stageFolder)) SafeFile.RemoveLeftovers(StageSaver.stageFolder);
        StageAssetManagement.instance?.initialize();
        if (_snapXText != null) _snapXText.Text = "0.05";
        if (_heightText != null) _heightText.Text = "0";
        if (_isToggle != null) _isToggle.IsOn = true;
        _touchController = GameObject.FindObjectOfType<TouchControllerV2>(true);
        if (_touchController != null) _touchController.Enabled = false;
        _camera ??= Camera.Main;
        GameObject? floor = GameObject.Find("Floor");
        _floorRenderer ??= floor?.GetComponent<MeshRenderer>();
        if (_floorRenderer?.SharedMaterial is { } m) _bgColor = m.Color;
        calculateDominoPosY();
        _lights?.changeBgm(_environment);
    }

    private void calculateDominoPosY()
    {
        if (_dominos.Count == 0) return;
        _dominoIndex = Math.Clamp(_dominoIndex, 0, _dominos.Count - 1);
        // The template is built once to read its box; the copy goes at once.
        GameObject probe = _dominos[_dominoIndex].Instantiate();
        BoxCollider? box = probe.GetComponent<BoxCollider>();
        if (box != null) _dominoPosY = box.Size.Y * 0.5f;
        EngineObject.DestroyImmediate(probe);
    }

    // Shortcuts stay quiet while a text field or a popup has the keyboard.
    private static bool keyDown(KeyCode k) => !EditorPopup.shortcutsQuiet && Input.GetKeyDown(k);
    private static bool key(KeyCode k) => !EditorPopup.shortcutsQuiet && Input.GetKey(k);

    private static bool pointerOverUi => TouchInput.PointOverGui(Input.MousePosition);

    protected override void Update()
    {
        // Esc quits the editor, but only once the author says so: a stray press must not lose the unsaved stage.
        if (keyDown(KeyCode.Escape) && _popup != null)
        {
            _popup.onYes = Application.Quit;
            _popup.showPopup(EditorStageFile.POPUP_QUIT);
        }
        if (keyDown(KeyCode.Tab))
        {
            Debug.Log("Toggle Mode");
            OrbitCamera.isOn = !OrbitCamera.isOn;
            _camModeBanner?.SetActive(OrbitCamera.isOn);
            Time.TimeScale = OrbitCamera.isOn ? 0f : 1f;
        }
        if (OrbitCamera.isOn) return;

        positionDominoWhenSelected();
        selectTrain();
        if (keyDown(KeyCode.P)) togglePlayMode();
        undoPlacement();
        if (keyDown(KeyCode.Q)) getNewDomino();
        else if (keyDown(KeyCode.Space) && _currentHolder != null) dropHeld();

        int n = _dominos.Count;
        if (n > 0)
        {
            if (keyDown(KeyCode.Alpha1)) _dominoIndex = (_dominoIndex + n - 1) % n;
            else if (keyDown(KeyCode.Alpha2)) _dominoIndex = (_dominoIndex + 1) % n;
            if (_dominoNameDisplay != null) _dominoNameDisplay.Value = _dominos[_dominoIndex].Name;
        }
    }

    internal void dropHeld()
    {
        if (_currentHolder != null)
        {
            // A save while holding lists the held object too; dropped, it must not linger there for undo.
            _placedDominoes.Remove(_currentHolder);
            EngineObject.Destroy(_currentHolder);
        }
        _currentHolder = null;
        _isPlacing = false;
    }

    private bool mouseRay(out Ray ray)
    {
        Camera? cam = _camera != null && _camera ? _camera : Camera.Main;
        if (cam == null)
        {
            ray = default;
            return false;
        }
        ray = cam.ScreenPointToRay(Input.MousePosition);
        return true;
    }

    private void positionDominoWhenSelected()
    {
        if (_isPlacing && _currentHolder != null && _currentHolder)
        {
            holdFrame(_currentHolder);
            return;
        }
        if (isPlayMode || pointerOverUi || _isPlacing || !Input.GetMouseButtonDown(0)) return;
        if (!mouseRay(out Ray ray)) return;
        if (!Physics.Raycast(ray, out RaycastHit hit, RAY_LENGTH, 1 << PICK_LAYER)) return;
        GameObject sphere = hit.GameObject;
        Transform? parent = sphere.Transform.Parent;
        if (parent == null) return;
        GameObject held = parent.GameObject;
        // The sphere leaves the queries at once; its object goes at the end of the frame.
        sphere.SetActive(false);
        EngineObject.Destroy(sphere);
        _placedDominoes.Remove(held);
        held.Transform.Rotation = Quat.Euler(0f, _rotationY, 0f);
        if (held.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = true;
        if (held.GetComponent<Collider>() is { } col) col.Enabled = false;
        _currentHolder = held;
        _isPlacing = true;
    }

    private void holdFrame(GameObject held)
    {
        Transform t = held.Transform;
        if (mouseRay(out Ray ray))
        {
            int count = Physics.RaycastNonAlloc(ray, _hits, RAY_LENGTH, 1 << FLOOR_LAYER);
            for (int i = 0; i < count; i++)
            {
                if (!_hits[i].GameObject.CompareTag(FLOOR_TAG)) continue;
                Vector3 p = _hits[i].Point;
                float x = p.X, z = p.Z, y = p.Y + _dominoPosY;
                if (_isToggle == null || _isToggle.IsOn)
                {
                    if (tryParse(_snapXText, out float step))
                    {
                        x = roundUpToNearest(x, step);
                        z = roundUpToNearest(z, step);
                    }
                    else Debug.LogWarning("Invalid Snap X Value");
                    if (tryParse(_heightText, out float h)) y += h;
                    else Debug.LogWarning("Invalid height");
                }
                t.Position = new Vector3(x, y, z);
                break;
            }
        }

        float d = Input.MouseScrollDelta;
        bool ctrl = key(KeyCode.LeftControl), alt = key(KeyCode.LeftAlt);
        if (d > 0.1f)
        {
            if (ctrl) addHeight(-0.01f);
            else t.Rotate(0f, alt ? 5f : 30f, 0f, Space.World);
        }
        else if (d < -0.1f)
        {
            if (ctrl) addHeight(0.01f);
            else t.Rotate(0f, alt ? -5f : -30f, 0f, Space.World);
        }

        if (keyDown(KeyCode.RightArrow)) t.Rotate(0f, 0f, 90f, Space.World);
        else if (keyDown(KeyCode.LeftArrow)) t.Rotate(0f, 0f, -90f, Space.World);
        else
        {
            float step = alt ? 0.05f : 0.01f;
            bool rshift = key(KeyCode.RightShift);
            if (keyDown(KeyCode.UpArrow) || (rshift && key(KeyCode.UpArrow))) addHeight(step);
            else if (keyDown(KeyCode.DownArrow) || (rshift && key(KeyCode.DownArrow))) addHeight(-step);
        }

        if (pointerOverUi) return;
        if (Input.GetMouseButtonDown(0))
        {
            if (!checkOverlap()) return;
            _rotationY = 0f;
            completePlacing();
        }
        else if (Input.GetMouseButtonDown(1) || (Input.GetMouseButton(1) && key(KeyCode.LeftControl)))
        {
            if (!checkOverlap()) return;
            _rotationY = t.EulerAngles.Y;
            GameObject copy = GameObject.Instantiate(held, Transform);
            copy.Name = held.Name;
            // A rebuilt copy starts as its template; it is held the way the original was.
            if (held.GetComponent<Rigidbody>() is { } from && copy.GetComponent<Rigidbody>() is { } to) to.IsKinematic = from.IsKinematic;
            if (held.GetComponent<Collider>() is { } cf && copy.GetComponent<Collider>() is { } ct) ct.Enabled = cf.Enabled;
            copySettings(held, copy);
            completePlacing();
            _currentHolder = copy;
            _isPlacing = true;
        }
    }

    /// <summary>
    /// A train's route and cars go with its copy; the rebuilt copy would otherwise be saved with its template's. The
    /// gate link does not: a link pairs one train with one gate, and a shared id would leave one of them unlinked on
    /// loading without a word, where an unset one is reported when saving.
    /// </summary>
    private static void copySettings(GameObject from, GameObject to)
    {
        if (from.GetComponent<Train>() is not { } train || to.GetComponent<Train>() is not { } copy) return;
        copy.destination = train.destination;
        copy.duration = train.duration;
        copy.numberOfTails = train.numberOfTails;
    }

    private void addHeight(float delta)
    {
        if (_heightText == null || !tryParse(_heightText, out float h)) return;
        // Steps of hundredths: rounding keeps float noise ("0.060000002") out of the field.
        _heightText.Text = MathF.Round(h + delta, 4).ToString(CultureInfo.InvariantCulture);
    }

    private static bool tryParse(InputField? field, out float value)
    {
        value = 0f;
        return field != null && float.TryParse(field.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>
    /// Up to the next multiple of <paramref name="roundto"/>. A point already on the grid stays there: the division
    /// of two floats lands a hair above a whole number (0.65 / 0.05 = 13.0000007), which must not count as the next cell.
    /// </summary>
    public static float roundUpToNearest(float passednumber, float roundto)
    {
        if (roundto == 0f) return passednumber;
        float cells = passednumber / roundto;
        float nearest = MathF.Round(cells);
        return (MathF.Abs(cells - nearest) <= 1e-4f ? nearest : MathF.Ceiling(cells)) * roundto;
    }

    private bool checkOverlap()
    {
        if (_currentHolder == null) return false;
        if (!tryParse(_snapXText, out float step))
        {
            Debug.LogWarning("Invalid Snap X Value");
            step = 0f;
        }
        Transform held = _currentHolder.Transform;
        int n = Physics.OverlapSphereNonAlloc(held.Position, step * 0.75f, _overlaps, 1 << OVERLAP_LAYER);
        for (int i = 0; i < n; i++)
        {
            Transform other = _overlaps[i].Transform;
            if (other == held || other.IsChildOf(held)) continue;
            Debug.Log("overlapping");
            return false;
        }
        return true;
    }

    private void completePlacing()
    {
        GameObject? held = _currentHolder;
        if (held == null) return;
        if (held.GetComponent<Collider>() is { } col) col.Enabled = true;
        addPickSphere(held);
        if (held.GetComponent<Train>() != null) addTrainTarget(held, "TrainDUmmy");
        _placedDominoes.Add(held);
        _currentHolder = null;
        _isPlacing = false;
    }

    internal static void addPickSphere(GameObject owner)
    {
        var dummy = new GameObject("dummy") { Layer = PICK_LAYER };
        dummy.Transform.SetParent(owner.Transform, false);
        Rigidbody rb = dummy.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        SphereCollider c = dummy.AddComponent<SphereCollider>();
        c.Radius = PICK_RADIUS;
        c.IsTrigger = true;
    }

    internal static void addTrainTarget(GameObject train, string name)
    {
        // A train picked up and placed again keeps the target it already has.
        if (train.GetComponentInChildren<TrainIsSpecial>(true) != null) return;
        var go = new GameObject(name);
        go.Transform.SetParent(train.Transform, false);
        go.AddComponent<TrainIsSpecial>();
    }

    private void selectTrain()
    {
        if (pointerOverUi || !Input.GetMouseButton(1)) return;
        _trainSelector += Time.DeltaTime;
        if (_trainSelector <= _threshold) return;
        if (!_isPlacing && mouseRay(out Ray ray))
        {
            int count = Physics.RaycastNonAlloc(ray, _hits, RAY_LENGTH, 1 << TRAIN_SELECT_LAYER);
            if (count > 0)
            {
                if (_hits[0].GameObject.GetComponent<TrainIsSpecial>() is { } target) TrainIsSpecial.selectedTrain = target;
                return;
            }
        }
        TrainIsSpecial.selectedTrain = null;
        _trainSelector = 0f;
    }

    public void getNewDomino()
    {
        if (_currentHolder != null || _isPlacing || _dominos.Count == 0) return;
        GameObject go = spawnHeld(_dominos[_dominoIndex]);
        if (go.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = true;
        if (go.GetComponent<Collider>() is { } col) col.Enabled = false;
    }

    public void getNewObstacle(Template go)
    {
        if (go == null || _currentHolder != null || _isPlacing) return;
        spawnHeld(go);
    }

    private GameObject spawnHeld(Template template)
    {
        _isPlacing = true;
        GameObject go = template.Instantiate(Transform, HOLD_PARKING, Quat.Euler(0f, _rotationY, 0f));
        _currentHolder = go;
        return go;
    }

    private void undoPlacement()
    {
        if (!((key(KeyCode.LeftControl) || key(KeyCode.LeftCommand)) && keyDown(KeyCode.Z)) || _placedDominoes.Count == 0) return;
        GameObject last = _placedDominoes[^1];
        _placedDominoes.RemoveAt(_placedDominoes.Count - 1);
        EngineObject.Destroy(last);
    }

    public void togglePlayMode()
    {
        if (_currentHolder != null) dropHeld();
        _isPlacing = false;
        bool on;
        if (_touchController != null)
        {
            _touchController.Enabled = !_touchController.Enabled;
            on = _touchController.Enabled;
        }
        else on = _playModeWithoutShooter = !_playModeWithoutShooter;
        GameManager.setGameState(on ? GameManager.GAMESTATE.PLAY : GameManager.GAMESTATE.TITLE);
        foreach (GameObject go in _placedDominoes)
        {
            if (go == null || !go) continue;
            ObjectBase? ob = go.GetComponent<ObjectBase>();
            if (ob == null) continue;
            if (DominoHelper.isDomino(ob.type) && go.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = false;
            ob.initialize();
        }
    }

    public void setBackgroundColor(Color color)
    {
        _bgColor = color;
        if (_floorRenderer?.SharedMaterial is { } m) m.Color = color;
    }

    public void setEnvironment(string envName)
    {
        _environment = envName ?? "";
        _lights?.changeBgm(_environment);
    }

    // ---- stage files ----

    public void saveToFile() => stageFile.save();

    /// <summary>The last write started by a save, for callers that must wait for the file.</summary>
    public Task lastSave { get; internal set; } = Task.CompletedTask;

    public void loadFromFile() => stageFile.load();

    /// <summary>Time runs again a moment (real time) after a load froze it.</summary>
    internal void unfreezeSoon()
    {
        if (_resetTime != null) StopCoroutine(_resetTime);
        _resetTime = StartCoroutine(resetTime());
    }

    private IEnumerator resetTime()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        Time.TimeScale = 1f;
        _resetTime = null;
    }

    internal ObjectBase? getObj(OBJ_TYPE type) => getObj(type, null);

    /// <summary>
    /// A new object of the kind under the editor root, made where <paramref name="entry"/> puts it when given: a body
    /// born at the template's spot and then moved drags the broad phase through everything already there.
    /// </summary>
    internal ObjectBase? getObj(OBJ_TYPE type, StageObjectData? entry)
    {
        foreach (StageProp p in _objs)
        {
            if (p.type != type || p.template == null) continue;
            GameObject go = entry is { } e
                ? p.template.Instantiate(Transform, e.position.toVector3(), Quat.Euler(e.rotation.toVector3()))
                : p.template.Instantiate(Transform);
            if (go.GetComponent<ObjectBase>() is { } ob) return ob;
            Debug.LogWarning($"editor template '{p.template.Name}' of kind {type} is no stage object; the entry was skipped");
            EngineObject.Destroy(go);
            return null;
        }
        Debug.LogWarning($"no editor template for kind {type}; the entry was skipped");
        return null;
    }

    internal void showPopup(string message)
    {
        if (_popup != null) _popup.showPopup(message);
        else Debug.LogWarning(message);
    }

    protected override void OnDestroy()
    {
        // Camera mode and a load's freeze must not outlive the editor.
        OrbitCamera.isOn = false;
        Time.TimeScale = 1f;
    }
}

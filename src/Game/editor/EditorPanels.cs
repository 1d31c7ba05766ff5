using System.Globalization;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The editor's yes/no popup. It pops open on unscaled time (the editor freezes time while loading and in camera mode)
/// and its buttons only answer once it is fully open; the Yes action is forgotten whenever it closes.
/// </summary>
public sealed class EditorPopup : Behaviour
{
    public const float TWEEN_SECONDS = 0.25f;

    public Text? _messageText;
    public Button? _yesBtn;
    public Button? _noBtn;
    public Action? onYes;

    public string message
    {
        get => _messageText?.Value ?? "";
        set { if (_messageText != null) _messageText.Value = value ?? ""; }
    }

    public bool isOpen => _yesBtn != null && _yesBtn.Interactable && Transform.LocalScale.X > 0.99f;

    protected override void Awake()
    {
        // Hidden from the start; a popup shown before Start must not be undone by it.
        Transform.LocalScale = Vector3.Zero;
        setButtons(false);
    }

    protected override void Start()
    {
        _noBtn?.OnClick.AddListener(hidePopup);
        _yesBtn?.OnClick.AddListener(onYesClick);
        if (GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
    }

    public void showPopup(string? message = null)
    {
        if (message != null) this.message = message;
        Transform.KillTweens();
        Transform.ScaleTo(1f, TWEEN_SECONDS).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() => setButtons(true));
    }

    public void hidePopup()
    {
        onYes = null;
        setButtons(false);
        Transform.KillTweens();
        Transform.ScaleTo(0f, TWEEN_SECONDS).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    private void onYesClick()
    {
        Action? action = onYes;
        onYes = null;
        try { action?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        hidePopup();
    }

    private void setButtons(bool on)
    {
        if (_yesBtn != null) _yesBtn.Interactable = on;
        if (_noBtn != null) _noBtn.Interactable = on;
    }
}

/// <summary>One entry of the file-name list: a click puts its name into the editor's file-name field.</summary>
public sealed class SelectFileName : Behaviour
{
    public InstantiateDomino? _instantiator;

    protected override void Awake() => _instantiator ??= GameObject.FindObjectOfType<InstantiateDomino>();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        Text? label = GetComponentInChildren<Text>(true);
        if (_instantiator != null && label != null) _instantiator.fileName = label.Value;
    }
}

/// <summary>Marks the file-name list.</summary>
public sealed class LoadFileList : Behaviour
{
}

/// <summary>Marks the gate-linking part of the train panel.</summary>
public sealed class GateLinker : Behaviour
{
}

/// <summary>One palette button: a click starts holding a new copy of its template.</summary>
public sealed class SpawnSelectedObstacle : Behaviour
{
    public Template? _objectToSpawn;
    public InstantiateDomino? _editorMain;

    protected override void Awake() => _editorMain ??= GameObject.FindObjectOfType<InstantiateDomino>();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        if (_editorMain != null && _objectToSpawn != null) _editorMain.getNewObstacle(_objectToSpawn);
    }
}

/// <summary>A background swatch: its image's colour and the environment it stands for.</summary>
public sealed class SelectBGColor : Behaviour
{
    public InstantiateDomino? _instantiateDomino;
    public string _environment = "Spring";

    protected override void Awake() => _instantiateDomino ??= GameObject.FindObjectOfType<InstantiateDomino>();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(onClick);

    public void onClick()
    {
        if (_instantiateDomino == null) return;
        Image? image = GetComponent<Image>();
        if (image != null) _instantiateDomino.setBackgroundColor(image.Color);
        _instantiateDomino.environment = _environment;
    }
}

/// <summary>The stage's drag allowance, 0 to 5, with its label.</summary>
public sealed class DragCountSetter : Behaviour
{
    public const int MAX = 5;

    public Text? _text;
    public int dragCount = 1;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        if (_text == null || _shown == dragCount) return;
        _shown = dragCount;
        _text.Value = string.Format(CultureInfo.InvariantCulture, "拖动: {0}    ", dragCount);
    }

    public void increaseDragCount() => dragCount = Math.Min(dragCount + 1, MAX);

    public void decreaseDragCount() => dragCount = Math.Max(dragCount - 1, 0);
}

/// <summary>The back-quote key hides or shows the whole editor UI.</summary>
public sealed class ToggleUI : Behaviour
{
    public GameObject? _can;

    protected override void Update()
    {
        if (_can == null || Input.IsKeyboardBlocked || !Input.GetKeyDown(KeyCode.BackQuote)) return;
        _can.SetActive(!_can.ActiveSelf);
    }
}

/// <summary>
/// The selection target and floating label of one train. While its train is the selected one, keys edit the train:
/// F5 makes where it stands its destination, F6/F7 slide it, period/comma change its duration, plus/minus its cars.
/// </summary>
public sealed class TrainIsSpecial : Behaviour
{
    public const string DESC_TEMPLATE = "Desc";
    public const float TARGET_RADIUS = 0.5f;
    public const float SLIDE_SPEED = 3f;

    private static TrainIsSpecial? _selectedTrain;

    private Train? _train;
    private TextMesh3D? _desc;
    private SphereCollider? _collider;
    // The label is rebuilt only when something it shows has changed.
    private Vector3 _shownPos = new(float.NaN), _shownDest;
    private float _shownDuration;
    private int _shownTails;

    public static TrainIsSpecial? selectedTrain
    {
        get => _selectedTrain is { IsDestroyed: false } ? _selectedTrain : null;
        set => _selectedTrain = value;
    }

    public Train? train => _train;
    public TextMesh3D? desc => _desc;

    protected override void Awake()
    {
        _train = GetComponentInParent<Train>();
        if (Templates.Get(DESC_TEMPLATE) is { } template)
        {
            GameObject label = template.Instantiate(null, Vector3.Zero, Quat.Euler(20f, 0f, 0f));
            label.Transform.SetParent(Transform, true);
            label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            _desc = label.GetComponentInChildren<TextMesh3D>(true);
        }
        GameObject.Layer = InstantiateDomino.TRAIN_SELECT_LAYER;
        _collider = GameObject.AddComponent<SphereCollider>();
        _collider.Radius = TARGET_RADIUS;
        _collider.IsTrigger = true;
    }

    protected override void Update()
    {
        if (_train == null || selectedTrain != this)
        {
            if (_desc != null && _desc.Text.Length > 0) _desc.Text = "";
            _shownPos = new Vector3(float.NaN);
            return;
        }
        Train t = _train;
        refreshLabel(t);
        if (Input.IsKeyboardBlocked) return;
        if (Input.GetKeyDown(KeyCode.F5)) t.destination = t.Transform.Position;
        if (Input.GetKey(KeyCode.F6)) t.Transform.Position += t.Transform.Right * (Time.DeltaTime * SLIDE_SPEED);
        else if (Input.GetKey(KeyCode.F7)) t.Transform.Position -= t.Transform.Right * (Time.DeltaTime * SLIDE_SPEED);
        if (Input.GetKeyDown(KeyCode.Period)) t.duration += 0.05f;
        else if (Input.GetKeyDown(KeyCode.Comma)) t.duration -= 0.05f;
        if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) t.numberOfTails = Math.Min(StageRecordDecoder.MAX_CARS, t.numberOfTails + 1);
        else if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) t.numberOfTails = Math.Max(0, t.numberOfTails - 1);
    }

    private void refreshLabel(Train t)
    {
        if (_desc == null) return;
        Vector3 pos = t.Transform.Position;
        if (pos == _shownPos && t.destination == _shownDest && t.duration == _shownDuration && t.numberOfTails == _shownTails) return;
        _shownPos = pos;
        _shownDest = t.destination;
        _shownDuration = t.duration;
        _shownTails = t.numberOfTails;
        _desc.Text = string.Format(CultureInfo.InvariantCulture,
            "Start Pos(current): {0}\r\n                    End Pos: {1}\r\n                    Speed: {2}\r\n                    Number of Trains: {3}\r\n                ",
            vectorText(pos), vectorText(t.destination), t.duration, t.numberOfTails);
    }

    public static string vectorText(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_selectedTrain, this)) _selectedTrain = null;
    }
}

/// <summary>
/// The train panel: shown while a train is selected, it edits the train's destination, duration and cars, and links
/// the train to a crossing gate the pointer is moved over while gate selection is on.
/// </summary>
public sealed class TrainEditor : Behaviour
{
    public const string LINKED_MESSAGE = "TRain is linked to gate";
    public const string SELECTING_TEXT = "is selecting";
    public const string SELECT_TEXT = "select gate";

    public Text? _currentPos;
    public InputField? _endX, _endY, _endZ, _duration, _numOfTrain;
    public Button? _setCurrentToEnd, _selectGate;
    public Canvas? _myCanvas;
    public EditorPopup? _popup;
    public Camera? _camera;
    private bool _isSelectingGate;
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    // What the panel last showed, so its texts are rebuilt only on a change.
    private Train? _shownTrain;
    private Vector3 _shownPos, _shownDest;
    private float _shownDuration;
    private int _shownTails;

    public bool isSelectingGate => _isSelectingGate;

    protected override void Awake()
    {
        _myCanvas ??= GetComponent<Canvas>();
        _popup ??= GameObject.FindObjectOfType<EditorPopup>(true);
    }

    protected override void Start()
    {
        _endX?.OnEndEdit.AddListener(updateX);
        _endY?.OnEndEdit.AddListener(updateY);
        _endZ?.OnEndEdit.AddListener(updateZ);
        _duration?.OnEndEdit.AddListener(updateDuration);
        _numOfTrain?.OnEndEdit.AddListener(updateNumOfTrain);
        _setCurrentToEnd?.OnClick.AddListener(updateCurrentToDest);
        _selectGate?.OnClick.AddListener(enableGateSelection);
        showSelecting();
    }

    private static Train? selected => TrainIsSpecial.selectedTrain?.train;

    private static bool parse(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    public void updateX(string text)
    {
        if (selected is { } t && parse(text, out float v)) t.destination.X = v;
        _shownTrain = null;
    }

    public void updateY(string text)
    {
        if (selected is { } t && parse(text, out float v)) t.destination.Y = v;
        _shownTrain = null;
    }

    public void updateZ(string text)
    {
        if (selected is { } t && parse(text, out float v)) t.destination.Z = v;
        _shownTrain = null;
    }

    public void updateDuration(string text)
    {
        if (selected is { } t && parse(text, out float v)) t.duration = v;
        _shownTrain = null;
    }

    public void updateNumOfTrain(string text)
    {
        // Within what a stage file may hold, so every train the editor saves loads again.
        if (selected is { } t && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            t.numberOfTails = Math.Clamp(n, 0, StageRecordDecoder.MAX_CARS);
        _shownTrain = null;
    }

    public void updateCurrentToDest()
    {
        if (selected is { } t) t.destination = t.Transform.Position;
    }

    public void enableGateSelection()
    {
        _isSelectingGate = !_isSelectingGate;
        showSelecting();
    }

    private void showSelecting()
    {
        Text? label = _selectGate?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = _isSelectingGate ? SELECTING_TEXT : SELECT_TEXT;
    }

    protected override void Update()
    {
        Train? train = selected;
        if (train == null)
        {
            if (_myCanvas != null) _myCanvas.Enabled = false;
            if (_isSelectingGate)
            {
                _isSelectingGate = false;
                showSelecting();
            }
            _shownTrain = null;
            return;
        }
        if (_myCanvas != null) _myCanvas.Enabled = true;
        refresh(train);
        if (_isSelectingGate) pickGate(train);
    }

    private void refresh(Train t)
    {
        // A field being edited keeps what the author types (show() leaves it alone); ending the edit makes the next
        // frame show every value again. The train may still move meanwhile (play mode runs it), so the rest follows it.
        bool same = ReferenceEquals(_shownTrain, t);
        Vector3 pos = t.Transform.Position;
        if (same && pos == _shownPos && t.destination == _shownDest && t.duration == _shownDuration && t.numberOfTails == _shownTails) return;
        if (_currentPos != null && (!same || pos != _shownPos)) _currentPos.Value = TrainIsSpecial.vectorText(pos);
        show(_endX, t.destination.X);
        show(_endY, t.destination.Y);
        show(_endZ, t.destination.Z);
        show(_duration, t.duration);
        if (_numOfTrain != null && !_numOfTrain.IsFocused) _numOfTrain.SetTextWithoutNotify(t.numberOfTails.ToString(CultureInfo.InvariantCulture));
        _shownTrain = t;
        _shownPos = pos;
        _shownDest = t.destination;
        _shownDuration = t.duration;
        _shownTails = t.numberOfTails;
    }

    private static void show(InputField? f, float v)
    {
        if (f != null && !f.IsFocused) f.SetTextWithoutNotify(v.ToString(CultureInfo.InvariantCulture));
    }

    private void pickGate(Train train)
    {
        Camera? cam = _camera != null && _camera ? _camera : Camera.Main;
        if (cam == null) return;
        Ray ray = cam.ScreenPointToRay(Input.MousePosition);
        // Gates are solid scenery: the ray looks at solid objects as well as the floor, or no gate could ever be met.
        int count = Physics.RaycastNonAlloc(ray, _hits, InstantiateDomino.RAY_LENGTH, (1 << InstantiateDomino.FLOOR_LAYER) | (1 << InstantiateDomino.OVERLAP_LAYER));
        for (int i = 0; i < count; i++)
        {
            CrossingGate? gate = _hits[i].GameObject.GetComponentInParent<CrossingGate>();
            if (gate == null) continue;
            int id = gate.GameObject.GetHashCode();
            if (id == -1) id = 0; // -1 means "not linked"
            gate.gateID = id;
            train.gateID = id;
            _isSelectingGate = false;
            showSelecting();
            if (_popup != null) _popup.showPopup(LINKED_MESSAGE);
            else Debug.Log(LINKED_MESSAGE);
            return;
        }
    }
}

/// <summary>Restart actions: reload the scene, or rebuild the current stage behind the fade.</summary>
public sealed class RestartCurrentScene : Behaviour
{
    private Coroutine? _loading;

    public void restartScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    public void palce()
    {
        StopAllCoroutines();
        _loading = StartCoroutine(tryLoading());
    }

    public bool isLoading => _loading is { IsRunning: true };

    private System.Collections.IEnumerator tryLoading()
    {
        while (true)
        {
            StageLoader? loader = StageLoader.instance;
            if (loader == null)
            {
                Debug.LogError("no stage loader in this scene: the stage cannot be rebuilt");
                yield break;
            }
            if (loader.loadStage(GameManager.currentStage, false)) break;
            Debug.Log("Waiting?");
            yield return null;
        }
        _loading = null;
        Action rebuild = static () =>
        {
            StageLoader.instance?.instantiateLoadedStage();
            GameManager.setGameState(GameManager.GAMESTATE.TITLE);
        };
        // Without a fade (it logs that it is missing) the stage is rebuilt at once rather than never.
        if (TransitionFade.instance != null) TransitionFade.transition(rebuild);
        else rebuild();
    }
}

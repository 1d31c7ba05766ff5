using System.Globalization;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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

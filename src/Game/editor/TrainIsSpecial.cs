/*
 * The selection is one value shared by the trains, and each instance compares itself with it every
 * frame. Awake finds the train among the parents, hangs a label from a template and makes this
 * object a trigger sphere on the selection layer. In Update the selected instance first refreshes
 * its label and then reads the keys, so an edit shows on the next frame. The others blank their
 * text and ignore the keys.
 */
using System.Globalization;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The selection target and floating label of one train. While its train is the selected one, keys edit the train:
/// F5 makes where it stands its destination, F6/F7 slide it, period/comma change its duration, plus/minus its cars.
/// </summary>
public sealed class TrainIsSpecial : Behaviour
{
    public const string DESC_TEMPLATE = "Desc";
    public const float TARGET_RADIUS = 0.5f;
    public const float SLIDE_SPEED = 3f;

    private static readonly RuntimeLocal<TrainIsSpecial> _selectedTrain = new();

    private Train? _train;
    private TextMesh3D? _desc;
    private SphereCollider? _collider;
    // The label is rebuilt only when something it shows has changed.
    private Vector3 _shownPos = new(float.NaN), _shownDest;
    private float _shownDuration;
    private int _shownTails;

    public static TrainIsSpecial? selectedTrain
    {
        get => _selectedTrain.Value;
        set => _selectedTrain.Value = value;
    }

    public Train? train => _train;
    public TextMesh3D? desc => _desc;

    protected override void Awake()
    {
        _train = GetComponentInParent<Train>();
        // Without the template _desc stays null, and the train can still be selected and edited,
        // only without text.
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
            // NaN equals nothing, itself included, so the comparison in refreshLabel fails on the
            // next selection and the blanked text is written again.
            _shownPos = new Vector3(float.NaN);
            return;
        }
        Train t = _train;
        // Runs ahead of the quiet check, so the label keeps up with the train even while shortcuts
        // are held back.
        refreshLabel(t);
        if (EditorPopup.shortcutsQuiet) return;
        if (Input.GetKeyDown(KeyCode.F5)) t.destination = t.Transform.Position;
        // Moves along the train's own right axis for as long as the key is held: a 0.02 s frame
        // gives 0.06 units. F6 wins if both are down.
        if (Input.GetKey(KeyCode.F6)) t.Transform.Position += t.Transform.Right * (Time.DeltaTime * SLIDE_SPEED);
        else if (Input.GetKey(KeyCode.F7)) t.Transform.Position -= t.Transform.Right * (Time.DeltaTime * SLIDE_SPEED);
        if (Input.GetKeyDown(KeyCode.Period)) t.duration += 0.05f;
        else if (Input.GetKeyDown(KeyCode.Comma)) t.duration -= 0.05f;
        // One car per press, kept within 0 and MAX_CARS: minus at 0 stays at 0.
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
        // The line headed "Speed" shows the duration, and "Number of Trains" the tail count.
        _desc.Text = string.Format(CultureInfo.InvariantCulture,
            "Start Pos(current): {0}\r\n                    End Pos: {1}\r\n                    Speed: {2}\r\n                    Number of Trains: {3}\r\n                ",
            vectorText(pos), vectorText(t.destination), t.duration, t.numberOfTails);
    }

    /// <summary>
    /// Rounds to one decimal, with a point in every locale: 1.26 reads 1.3.
    /// </summary>
    public static string vectorText(Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})", v.X, v.Y, v.Z);

    protected override void OnDestroy()
    {
        _selectedTrain.Clear(this);
    }
}

using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Plays the game scene headless with a scripted finger: world paths on the floor become screen paths through the real
/// camera, one point per frame, and go through the real touch layer, recorder and loader. The loop runs at 1/60 s.
/// </summary>
public sealed class ScriptedPlayer
{
    public const float FRAME = 1f / 60f;
    /// <summary>
    /// How far the finger moves per frame along a path (world units): a little over the recorder's spacing, so every
    /// frame records one point about 0.07 from the last (a slower finger records a point every second frame, up to
    /// twice as far apart).
    /// </summary>
    public const float STEP = 0.07f;

    private readonly EngineRuntime _runtime;
    private readonly ScriptedInput _input;
    private readonly GameSceneParts _scene;

    public ScriptedPlayer(EngineRuntime runtime, ScriptedInput input, GameSceneParts scene)
    {
        _runtime = runtime;
        _input = input;
        _scene = scene;
    }

    public GameSceneParts scene => _scene;

    /// <summary>Frames of finger input still queued.</summary>
    public int pendingFrames => _input.PendingFrames;

    /// <summary>The points of a world path on the floor, taken every <paramref name="step"/> world units along it (and its end).</summary>
    public static List<Vector2> worldPath(IReadOnlyList<Vector2> worldXZ, float step = STEP)
    {
        var points = new List<Vector2>();
        if (worldXZ.Count == 0) return points;
        points.Add(worldXZ[0]);
        float carried = 0f; // length walked since the last sample
        for (int i = 1; i < worldXZ.Count; i++)
        {
            Vector2 a = worldXZ[i - 1], b = worldXZ[i];
            float len = Vector2.Distance(a, b);
            float at = step - carried;
            while (at <= len)
            {
                points.Add(Vector2.Lerp(a, b, at / len));
                at += step;
            }
            carried = len - (at - step);
        }
        if (carried > 1e-4f) points.Add(worldXZ[^1]);
        return points;
    }

    /// <summary>The screen points of a world path on the floor through the camera as it is now.</summary>
    public List<Vector2> screenPath(IReadOnlyList<Vector2> worldXZ, float step = STEP) => worldPath(worldXZ, step).ConvertAll(toScreen);

    public Vector2 toScreen(Vector2 worldXZ)
    {
        Vector3 s = _scene.camera.WorldToScreenPoint(new Vector3(worldXZ.X, 0f, worldXZ.Y));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Queues one finger stroke along the world path (down on its first point, up after its last). Each point goes
    /// through the camera in the frame it is fed, as a player aims at what is on screen: a camera still settling on
    /// the window's shape when the stroke is queued would otherwise send the finger beside the start.
    /// </summary>
    public void queueLine(IReadOnlyList<Vector2> worldXZ, float step = STEP)
    {
        List<Vector2> path = worldPath(worldXZ, step);
        if (path.Count == 0) return;
        // Hold still on the first point for a frame, as a finger does when it lands.
        path.Insert(0, path[0]);
        foreach (Vector2 p in path)
        {
            Vector2 q = p;
            _input.Frame(f => { f.MousePosition = toScreen(q); f.MouseButtons[0] = true; });
        }
        _input.Frame(static f => f.MouseButtons[0] = false);
        _input.Idle(2);
    }

    /// <summary>Runs frames until the input script is used up.</summary>
    public void runInput(int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames && _input.PendingFrames > 0; i++) _runtime.Tick(FRAME);
    }

    /// <summary>Draws every line, then runs until the stage is cleared or failed (or the time runs out).</summary>
    public PlayOutcome play(IEnumerable<IReadOnlyList<Vector2>> lines, float maxSeconds = 120f)
    {
        foreach (IReadOnlyList<Vector2> line in lines) queueLine(line);
        return runUntilOutcome(maxSeconds);
    }

    public PlayOutcome runUntilOutcome(float maxSeconds = 120f)
    {
        int frames = 0, pushFrame = -1;
        int maxFrames = (int)(maxSeconds / FRAME);
        bool wasPending = false;
        while (frames < maxFrames)
        {
            _runtime.Tick(FRAME);
            frames++;
            bool pending = _scene.loader.isPushPending;
            if (wasPending && !pending && pushFrame < 0) pushFrame = frames;
            wasPending = pending;
            GAMESTATE s = currentState;
            if (s is GAMESTATE.CLEARED or GAMESTATE.FAILED)
                return new PlayOutcome(s, pushFrame < 0 ? -1f : (frames - pushFrame) * FRAME, frames, pushFrame >= 0);
        }
        return new PlayOutcome(currentState, pushFrame < 0 ? -1f : (frames - pushFrame) * FRAME, frames, pushFrame >= 0);
    }

    private static GAMESTATE currentState => GameManager.instance?.gameState.Value ?? GAMESTATE.LOADING;
}

using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Input for tests and automation: a queue of per-frame actions. A scripted finger follows a path of screen points,
/// one point per frame, and lifts on the frame after the last.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputFrame>> _frames = new();

    public int PendingFrames => _frames.Count;

    /// <summary>Adds a frame that applies <paramref name="change"/> to the held state.</summary>
    public ScriptedInput Frame(Action<InputFrame> change)
    {
        _frames.Enqueue(change);
        return this;
    }

    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _frames.Enqueue(static _ => { });
        return this;
    }

    /// <summary>Presses the left mouse button at the first point, moves through the rest, then releases.</summary>
    public ScriptedInput MouseDrag(IEnumerable<Vector2> path)
    {
        foreach (Vector2 p in path)
        {
            Vector2 q = p;
            _frames.Enqueue(f => { f.MousePosition = q; f.MouseButtons[0] = true; });
        }
        _frames.Enqueue(static f => f.MouseButtons[0] = false);
        return this;
    }

    /// <summary>The same path as a touch point with the given id.</summary>
    public ScriptedInput TouchDrag(int id, IEnumerable<Vector2> path)
    {
        foreach (Vector2 p in path)
        {
            var tp = new TouchPoint(id, p);
            _frames.Enqueue(f =>
            {
                f.Touches.RemoveAll(t => t.Id == id);
                f.Touches.Add(tp);
            });
        }
        _frames.Enqueue(f => f.Touches.RemoveAll(t => t.Id == id));
        return this;
    }

    public ScriptedInput Click(Vector2 at) => MouseDrag([at, at]);

    /// <summary>A press and release that both reach the source between two frames (a touchpad's tap, say).</summary>
    public ScriptedInput ClickWithinFrame(Vector2 at, int button = 0) => Frame(f =>
    {
        f.MousePosition = at;
        f.ButtonEvents.Add(new ButtonEvent(button, true, at));
        f.ButtonEvents.Add(new ButtonEvent(button, false, at));
    });

    public ScriptedInput KeyPress(KeyCode key)
    {
        _frames.Enqueue(f => f.Keys[(int)key] = true);
        _frames.Enqueue(f => f.Keys[(int)key] = false);
        return this;
    }

    public ScriptedInput Type(string text)
    {
        foreach (char c in text)
        {
            char ch = c;
            _frames.Enqueue(f => f.Typed.Add(ch));
        }
        return this;
    }

    /// <summary>Points evenly spread from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public static IEnumerable<Vector2> Line(Vector2 from, Vector2 to, int points)
    {
        for (int i = 0; i < points; i++)
            yield return Vector2.Lerp(from, to, points == 1 ? 0 : i / (float)(points - 1));
    }

    public void Poll(InputFrame frame)
    {
        if (_frames.Count > 0) _frames.Dequeue()(frame);
    }
}

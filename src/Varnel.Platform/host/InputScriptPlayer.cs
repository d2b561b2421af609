namespace Varnel.Platform.Host;

/// <summary>
/// Feeds an <see cref="InputScript"/> into the raw input, frame by frame. A host calls
/// <see cref="Advance"/> before each frame with the time that frame will step, and takes the
/// screenshots asked for from <see cref="TakeShots"/> once the frame is drawn.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private readonly List<string> shots = [];
    private int cursor;
    private ScriptStep? active;
    private float elapsed;
    private Vector2 pointer;
    private Vector2 dragStart;
    private bool pointerDown;

    public InputScriptPlayer(InputScript script)
    {
        this.script = script;
    }

    /// <summary>Every step has run; held keys and the pointer were let go.</summary>
    public bool Finished { get; private set; }

    /// <summary>The script line running now (for messages).</summary>
    public int Line => active?.Line ?? (cursor < script.Steps.Count ? script.Steps[cursor].Line : 0);

    /// <summary>Queues this frame's events. <paramref name="width"/> and <paramref name="height"/> are the window's pixels.</summary>
    public void Advance(InputState input, int width, int height, float frameTime)
    {
        while (!Finished)
        {
            if (active is { } step)
            {
                if (elapsed >= step.Seconds - 1e-5f)
                {
                    Finish(input, step, width, height);
                    active = null;
                    continue;
                }
                During(input, step, width, height);
                elapsed += frameTime;
                return;
            }
            if (cursor >= script.Steps.Count)
            {
                End(input);
                return;
            }
            var next = script.Steps[cursor++];
            if (!next.RunsIn(width, height)) continue;
            Begin(input, next, width, height);
            if (next.Seconds > 0f || next.Action is ScriptAction.Drag)
            {
                active = next;
                elapsed = 0f;
            }
            // A shot shows this frame as it stands: whatever the script does next waits for the next frame.
            else if (next.Action == ScriptAction.Shot) return;
        }
    }

    /// <summary>The shots asked for since the last call, by name.</summary>
    public IReadOnlyList<string> TakeShots()
    {
        if (shots.Count == 0) return [];
        var taken = shots.ToArray();
        shots.Clear();
        return taken;
    }

    private void Begin(InputState input, ScriptStep step, int width, int height)
    {
        switch (step.Action)
        {
            case ScriptAction.KeyDown:
                input.QueueKeyDown(step.Key);
                break;
            case ScriptAction.KeyUp:
                input.QueueKeyUp(step.Key);
                break;
            case ScriptAction.KeyTap:
                input.QueueKeyDown(step.Key);
                input.QueueKeyUp(step.Key);
                break;
            case ScriptAction.Press or ScriptAction.Drag:
                MoveTo(input, step.From.ToGame(width, height));
                dragStart = pointer;
                input.QueuePointerDown(0, pointer);
                pointerDown = true;
                break;
            case ScriptAction.Click:
                MoveTo(input, step.From.ToGame(width, height));
                input.QueuePointerDown(0, pointer);
                input.QueuePointerUp(0, pointer);
                pointerDown = false;
                break;
            case ScriptAction.Move:
                dragStart = pointer;
                if (step.Seconds <= 0f) MoveTo(input, step.To.ToGame(width, height));
                break;
            case ScriptAction.Release:
                input.QueuePointerUp(0, pointer);
                pointerDown = false;
                break;
            case ScriptAction.Stick:
                input.GamepadConnected = true;
                input.GamepadStick = step.Stick;
                break;
            case ScriptAction.Shot:
                shots.Add(step.Name!);
                break;
        }
    }

    private void During(InputState input, ScriptStep step, int width, int height)
    {
        float slide = step.Action switch
        {
            ScriptAction.Move => elapsed / step.Seconds,
            ScriptAction.Drag => elapsed / MathF.Min(InputScript.DragSlide, step.Seconds),
            _ => float.NaN,
        };
        if (float.IsNaN(slide)) return;
        MoveTo(input, Vector2.Lerp(dragStart, step.To.ToGame(width, height), Math.Clamp(slide, 0f, 1f)));
    }

    private void Finish(InputState input, ScriptStep step, int width, int height)
    {
        switch (step.Action)
        {
            case ScriptAction.Move:
                MoveTo(input, step.To.ToGame(width, height));
                break;
            case ScriptAction.Drag:
                MoveTo(input, step.To.ToGame(width, height));
                input.QueuePointerUp(0, pointer);
                pointerDown = false;
                break;
            case ScriptAction.Stick:
                input.GamepadStick = Vector2.Zero;
                break;
        }
    }

    private void MoveTo(InputState input, Vector2 at)
    {
        if (at == pointer) return;
        pointer = at;
        input.QueuePointerMove(at);
    }

    private void End(InputState input)
    {
        // A script that forgot to let go must not leave the game with a stuck key or finger.
        if (pointerDown) input.QueuePointerUp(0, pointer);
        input.ReleaseAll();
        input.GamepadStick = Vector2.Zero;
        Finished = true;
    }
}

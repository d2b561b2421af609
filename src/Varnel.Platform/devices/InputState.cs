namespace Varnel.Platform.Devices;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Face buttons of a gamepad, by where they sit (south is the one under the thumb).</summary>
[Flags]
public enum GamepadButton
{
    None = 0,
    South = 1,
    East = 2,
    West = 4,
    North = 8,
    Start = 16,
}

/// <summary>
/// Keys, pointer and gamepad as seen during one frame. Hosts queue raw events between
/// frames; the runtime applies them at the start of the next frame, so a press and release
/// inside one frame still reads as pressed. Screen positions are pixels from the bottom-left.
/// </summary>
public sealed class InputState
{
    private enum EventKind : byte { KeyDown, KeyUp, PointerDown, PointerUp, PointerMove, Char, Scroll }

    private readonly record struct RawEvent(EventKind Kind, int Code, Vector2 Position);

    private const int KeyCount = (int)Key.Count;
    private const int Buttons = 3;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly bool[] pointerHeld = new bool[Buttons];
    private readonly bool[] pointerDown = new bool[Buttons];
    private readonly bool[] pointerUp = new bool[Buttons];
    private readonly List<RawEvent> queue = new(32);
    private readonly System.Text.StringBuilder typed = new();
    private int heldCount;
    private Vector2 lastFramePointer;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Left stick of a connected gamepad, each axis in −1..1 (up positive).</summary>
    public Vector2 GamepadStick { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad buttons held now; the host sets them before each frame.</summary>
    public GamepadButton GamepadButtons { get; set; }

    private GamepadButton gamepadBefore;
    private GamepadButton gamepadDown;

    public bool GetGamepadButton(GamepadButton b) => (GamepadButtons & b) != 0;

    /// <summary>Whether the button went down since the last frame.</summary>
    public bool GetGamepadButtonDown(GamepadButton b) => (gamepadDown & b) != 0;

    public bool GetKey(Key k) => held[(int)k] || down[(int)k];

    public bool GetKeyDown(Key k) => down[(int)k];

    public bool GetKeyUp(Key k) => up[(int)k];

    public bool GetPointer(int button) => pointerHeld[button] || pointerDown[button];

    public bool GetPointerDown(int button) => pointerDown[button];

    public bool GetPointerUp(int button) => pointerUp[button];

    /// <summary>Touch 0 mirrors the primary pointer, so touch code and mouse code read the same input.</summary>
    public int TouchCount => pointerHeld[0] || pointerDown[0] || pointerUp[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = pointerDown[0] ? TouchPhase.Began : pointerUp[0] ? TouchPhase.Ended : PointerDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, PointerPosition, phase);
    }

    // Raw events from a host.
    public void QueueKeyDown(Key k) => queue.Add(new RawEvent(EventKind.KeyDown, (int)k, default));

    public void QueueKeyUp(Key k) => queue.Add(new RawEvent(EventKind.KeyUp, (int)k, default));

    public void QueuePointerDown(int button, Vector2 position) => queue.Add(new RawEvent(EventKind.PointerDown, button, position));

    public void QueuePointerUp(int button, Vector2 position) => queue.Add(new RawEvent(EventKind.PointerUp, button, position));

    public void QueuePointerMove(Vector2 position) => queue.Add(new RawEvent(EventKind.PointerMove, 0, position));

    public void QueueChar(char c) => queue.Add(new RawEvent(EventKind.Char, c, default));

    public void QueueScroll(float amount) => queue.Add(new RawEvent(EventKind.Scroll, 0, new Vector2(amount, 0)));

    /// <summary>Forgets everything held, e.g. when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            if (held[i]) QueueKeyUp((Key)i);
        }
        for (int b = 0; b < Buttons; b++)
        {
            if (pointerHeld[b]) QueuePointerUp(b, PointerPosition);
        }
    }

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(pointerDown);
        Array.Clear(pointerUp);
        AnyKeyDown = false;
        ScrollDelta = 0f;
        typed.Clear();
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            switch (e.Kind)
            {
                case EventKind.KeyDown:
                    if (!held[e.Code]) { held[e.Code] = true; down[e.Code] = true; heldCount++; AnyKeyDown = true; }
                    break;
                case EventKind.KeyUp:
                    if (held[e.Code]) { held[e.Code] = false; up[e.Code] = true; heldCount--; }
                    break;
                case EventKind.PointerDown:
                    PointerPosition = e.Position;
                    if (!pointerHeld[e.Code]) { pointerHeld[e.Code] = true; pointerDown[e.Code] = true; AnyKeyDown = true; }
                    break;
                case EventKind.PointerUp:
                    PointerPosition = e.Position;
                    if (pointerHeld[e.Code]) { pointerHeld[e.Code] = false; pointerUp[e.Code] = true; }
                    break;
                case EventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case EventKind.Char:
                    typed.Append((char)e.Code);
                    break;
                case EventKind.Scroll:
                    ScrollDelta += e.Position.X;
                    break;
            }
        }
        queue.Clear();
        gamepadDown = GamepadButtons & ~gamepadBefore;
        gamepadBefore = GamepadButtons;
        TypedText = typed.Length == 0 ? "" : typed.ToString();
        PointerDelta = PointerPosition - lastFramePointer;
        lastFramePointer = PointerPosition;
        AnyKey = heldCount > 0 || pointerHeld[0] || pointerHeld[1] || pointerHeld[2] || AnyKeyDown;
    }
}

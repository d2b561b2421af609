/*
 * Polls raylib for keyboard, mouse, touch and gamepad and passes the result to an InputState. Pump
 * belongs once in each frame, as raylib's pressed and released flags last a single frame; it
 * queues keys, characters, pointer and wheel as events but sets the gamepad as plain state.
 * Between calls it remembers the main pointer's position and whether it was held, and finds moves,
 * presses and releases by comparing. ReleaseAll clears that held state when focus is lost.
 */
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using PadButton = Varnel.Platform.Devices.GamepadButton;

namespace Varnel.Desktop.Host;

/// <summary>
/// Turns this frame's keyboard, mouse, touch and gamepad state into the runtime's raw input
/// events. Positions go from the window's top-left origin to the game's bottom-left one.
/// </summary>
public sealed class InputPump : IDisposable
{
    private static readonly (RlKey Raw, Key Game)[] KeyMap = BuildKeyMap();
    private readonly X11ButtonWatch raw = X11ButtonWatch.Open();
    private bool pointerHeld;
    /// <summary>
    /// NaN equals nothing, so the first Pump queues a move wherever the pointer is, even at the
    /// origin.
    /// </summary>
    private Vector2 lastPointer = new(float.NaN);

    private static (RlKey, Key)[] BuildKeyMap()
    {
        var map = new List<(RlKey, Key)>();
        // These loops add one offset to both enums, so each run (letters, digits, function keys,
        // keypad) must be consecutive on both sides: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) map.Add((RlKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) map.Add((RlKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((RlKey.F1 + i, Key.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((RlKey.Kp0 + i, Key.Keypad0 + i));
        map.AddRange([
            (RlKey.Space, Key.Space), (RlKey.Enter, Key.Enter), (RlKey.KpEnter, Key.Enter), (RlKey.Escape, Key.Escape),
            (RlKey.Backspace, Key.Backspace), (RlKey.Tab, Key.Tab), (RlKey.Delete, Key.Delete),
            (RlKey.Left, Key.LeftArrow), (RlKey.Right, Key.RightArrow), (RlKey.Up, Key.UpArrow), (RlKey.Down, Key.DownArrow),
            (RlKey.LeftShift, Key.LeftShift), (RlKey.RightShift, Key.RightShift),
            (RlKey.LeftControl, Key.LeftControl), (RlKey.RightControl, Key.RightControl),
            (RlKey.LeftAlt, Key.LeftAlt), (RlKey.RightAlt, Key.RightAlt),
            (RlKey.Minus, Key.Minus), (RlKey.Equal, Key.Equals), (RlKey.Comma, Key.Comma), (RlKey.Period, Key.Period), (RlKey.Slash, Key.Slash),
        ]);
        return map.ToArray();
    }

    /// <summary>
    /// With a height of 960, a window y of 100 becomes 860. The height must be in the same units as
    /// the point.
    /// </summary>
    public static Vector2 ToGame(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    public void Pump(InputState input, int screenHeight)
    {
        // Inside this loop the name raw means the raylib key and hides the button watch field.
        foreach (var (raw, game) in KeyMap)
        {
            if (Raylib.IsKeyPressed(raw)) input.QueueKeyDown(game);
            if (Raylib.IsKeyReleased(raw)) input.QueueKeyUp(game);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Text fields take the basic plane; control characters arrive as keys.
            if (c >= 32 && c <= 0xFFFF && c != 127) input.QueueChar((char)c);
        }

        // The first touch and the left mouse button are one pointer; other buttons keep their own index.
        bool touching = Raylib.GetTouchPointCount() > 0;
        Vector2 raw2 = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var pos = ToGame(raw2, screenHeight);
        bool held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (pos != lastPointer)
        {
            input.QueuePointerMove(pos);
            lastPointer = pos;
        }
        // The raw counts are the whole display's: they only count over this window while it has focus.
        raw.Drain();
        bool ours = raw.Active && !touching && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        // These compare two polls, so a press and release that both fall between them queue
        // nothing here; the raw counts are there for that case. pointerHeld may change only after
        // all three lines have read it.
        if (held && !pointerHeld) input.QueuePointerDown(0, pos);
        if (!held && pointerHeld) input.QueuePointerUp(0, pos);
        if (ours) PointerEdges.QueueMissed(input, 0, pos, held, PointerEdges.MissedClicks(pointerHeld, held, raw.Presses(0), raw.Releases(0)));
        pointerHeld = held;
        Button(input, 1, MouseButton.Right, pos, ours);
        Button(input, 2, MouseButton.Middle, pos, ours);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.QueueScroll(wheel);

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // A resting stick reads a little off centre.
            input.GamepadStick = stick.Length() < 0.15f ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        }
        else input.GamepadStick = Vector2.Zero;
        var buttons = PadButton.None;
        if (pad)
        {
            if (Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceDown)) buttons |= PadButton.South;
            if (Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceRight)) buttons |= PadButton.East;
            if (Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceLeft)) buttons |= PadButton.West;
            if (Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.RightFaceUp)) buttons |= PadButton.North;
            if (Raylib.IsGamepadButtonDown(0, Raylib_cs.GamepadButton.MiddleRight)) buttons |= PadButton.Start;
        }
        input.GamepadButtons = buttons;
    }

    private void Button(InputState input, int index, MouseButton button, Vector2 pos, bool ours)
    {
        bool pressed = Raylib.IsMouseButtonPressed(button), released = Raylib.IsMouseButtonReleased(button);
        if (pressed) input.QueuePointerDown(index, pos);
        if (released) input.QueuePointerUp(index, pos);
        bool held = Raylib.IsMouseButtonDown(button);
        // raylib flags a press or release when the state changed since the last frame, so the
        // earlier state is the opposite of held: a fresh press gives held true and wasHeld false.
        bool wasHeld = pressed || released ? !held : held;
        if (ours) PointerEdges.QueueMissed(input, index, pos, held, PointerEdges.MissedClicks(wasHeld, held, raw.Presses(index), raw.Releases(index)));
    }

    public void Dispose() => raw.Dispose();

    /// <summary>Focus went away: whatever was held is let go, so nothing sticks.</summary>
    public void ReleaseAll(InputState input)
    {
        input.ReleaseAll();
        // Left true, this would make the next Pump queue a pointer up for a press already let go;
        // cleared, a button still down then counts as a new press.
        pointerHeld = false;
    }
}

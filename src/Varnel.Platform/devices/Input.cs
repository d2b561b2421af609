namespace Varnel.Platform.Devices;

/// <summary>Static access to the current frame's input, the way game code reads it.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    public static bool GetKey(Key k) => State.GetKey(k);

    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);

    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    public static bool GetMouseButton(int button) => State.GetPointer(button);

    public static bool GetMouseButtonDown(int button) => State.GetPointerDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetPointerUp(button);

    public static Vector2 MousePosition => State.PointerPosition;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static float ScrollDelta => State.ScrollDelta;

    public static string TypedText => State.TypedText;

    public static bool GamepadConnected => State.GamepadConnected;

    /// <summary>Left stick of the gamepad, each axis in −1..1 (up positive).</summary>
    public static Vector2 GamepadStick => State.GamepadStick;

    public static bool GetGamepadButton(GamepadButton b) => State.GetGamepadButton(b);

    public static bool GetGamepadButtonDown(GamepadButton b) => State.GetGamepadButtonDown(b);
}

/// <summary>The drawable surface in pixels; set by the host.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;

    public static int Height => Runtime.Current.ScreenHeight;
}

namespace Kickstand.Engine.Input;

/// <summary>Keys the game can bind. The window host maps them to the keyboard.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Mouse buttons; the mouse is pointer 0 of the UI event system.</summary>
public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Key and pointer state of one engine. The host (or a test) writes the raw state; edges
/// (pressed / released this frame) are worked out at the start of each frame.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.F12 + 1;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _mouseRaw = new bool[3];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly bool[] _pressedSinceLastFrame = new bool[KeyCount];

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame (positive is away from the user).</summary>
    public float MouseWheel { get; set; }

    /// <summary>Sets a key's raw state; the change shows from the next frame.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        _raw[(int)key] = held;
        if (held) _pressedSinceLastFrame[(int)key] = true;
    }

    public void SetMouseButton(MouseButton button, bool held) => _mouseRaw[(int)button] = held;

    /// <summary>Releases every key and button (focus loss, scene change in tests).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_mouseRaw);
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = _raw[i];
            // A tap shorter than a frame still counts as a press.
            bool tapped = _pressedSinceLastFrame[i] && !_held[i];
            _down[i] = (now && !_held[i]) || tapped;
            _up[i] = !now && (_held[i] || tapped);
            _held[i] = now;
            _pressedSinceLastFrame[i] = false;
        }
        for (int i = 0; i < 3; i++)
        {
            bool now = _mouseRaw[i];
            _mouseDown[i] = now && !_mouseHeld[i];
            _mouseUp[i] = !now && _mouseHeld[i];
            _mouseHeld[i] = now;
        }
    }

    /// <summary>
    /// While true the game reads no keys at all (an overlay such as a full-screen ad has them);
    /// the overlay reads them through <see cref="GetKeyDownUnblocked"/>. The mouse is not blocked:
    /// the overlay's own backdrop takes the presses.
    /// </summary>
    public bool KeysBlocked { get; set; }

    public bool GetKey(KeyCode key) => !KeysBlocked && _held[(int)key];
    public bool GetKeyDown(KeyCode key) => !KeysBlocked && _down[(int)key];
    public bool GetKeyUp(KeyCode key) => !KeysBlocked && _up[(int)key];

    /// <summary>The key went down this frame, whether or not keys are blocked.</summary>
    public bool GetKeyDownUnblocked(KeyCode key) => _down[(int)key];

    /// <summary>Marks this frame's press of a key as taken: GetKeyDown reports false for it from now on.</summary>
    public void Use(KeyCode key) => _down[(int)key] = false;
    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];
}

/// <summary>Input of the running engine.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetMouseButton(MouseButton b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => S.GetMouseButtonUp(b);
    public static Vector2 MousePosition => S.MousePosition;
}

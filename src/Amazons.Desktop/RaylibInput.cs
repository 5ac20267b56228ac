using Amazons.Platform;
using Amazons.Rules;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>Mouse and keyboard from the window. On a desktop, touch arrives as the mouse.</summary>
public sealed class RaylibInput : IInputSource
{
    public void Poll(InputState s)
    {
        var m = Raylib.GetMousePosition();
        s.MousePresent = true;
        s.MousePosition = new Vec2(m.X, Raylib.GetScreenHeight() - m.Y);
        s.MouseWentDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        s.MouseWentUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        s.MouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.TouchSupported = false;
        s.TouchCount = 0;
        s.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        s.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        s.Wheel = Raylib.GetMouseWheelMove();
        s.KeysPressed.Clear();
        foreach (var (key, rl) in Keys)
            if (Raylib.IsKeyPressed(rl) || (IsRepeating(key) && Raylib.IsKeyPressedRepeat(rl)))
                s.KeysPressed.Add(key);
    }

    private static readonly (Key, KeyboardKey)[] Keys =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Z, KeyboardKey.Z), (Key.Y, KeyboardKey.Y), (Key.F11, KeyboardKey.F11),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Enter, KeyboardKey.KpEnter),
        (Key.H, KeyboardKey.H),
    };

    /// <summary>Held arrow keys repeat, so the cursor and the review walk on.</summary>
    private static bool IsRepeating(Key key) => key is Key.Up or Key.Down or Key.Left or Key.Right;
}

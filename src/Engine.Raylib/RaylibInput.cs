/*
 * Answers the engine's input queries from raylib's current mouse, touch and keyboard state, with
 * pointer positions converted from window to reference space. Each member asks raylib when called;
 * only the cache of key names is kept. The pressed checks hold just for the frame of the press or
 * repeat, so they need reading every frame.
 */
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The mouse as pointer 0 (hovering when no button is down), extra touch points as pointers 1 and up, Escape as back.</summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly Dictionary<string, KeyboardKey> keys = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Appends without clearing the list, which is left to the caller.
    /// </summary>
    public void ReadPointers(List<RawPointer> into)
    {
        var window = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var mouse = UiSpace.WindowToReference(Raylib_cs.Raylib.GetMousePosition(), window);
        into.Add(new RawPointer(0, mouse, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left)));
        // Where a device has real touch points, the ones past the first become further fingers.
        int touches = Raylib_cs.Raylib.GetTouchPointCount();
        for (int i = 1; i < touches; i++)
            into.Add(new RawPointer(i, UiSpace.WindowToReference(Raylib_cs.Raylib.GetTouchPosition(i), window), true));
    }

    public bool BackPressed => Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape);

    public float WheelDelta => Raylib_cs.Raylib.GetMouseWheelMove();

    public bool SecondaryPressed => Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Right);

    public void ReadText(List<char> into)
    {
        // Drains raylib's queue of typed characters, where 0 means empty. A code point past 0xFFFF
        // takes two chars: U+1F600 becomes D83D and DE00.
        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
        {
            if (cp < 0x10000) into.Add((char)cp);
            else { into.Add(char.ConvertFromUtf32(cp)[0]); into.Add(char.ConvertFromUtf32(cp)[1]); }
        }
    }

    public bool KeyPressed(string key)
    {
        if (!keys.TryGetValue(key, out var k))
        {
            // An unknown name is cached as Null, so it is parsed once and never counts as pressed.
            k = Enum.TryParse<KeyboardKey>(key, true, out var parsed) ? parsed : KeyboardKey.Null;
            keys[key] = k;
        }
        return k != KeyboardKey.Null && (Raylib_cs.Raylib.IsKeyPressed(k) || Raylib_cs.Raylib.IsKeyPressedRepeat(k));
    }
}

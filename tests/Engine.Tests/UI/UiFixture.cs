using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Platform;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A pointer the test moves by hand: down, up and position, read once a frame.</summary>
public sealed class HandPointer : IInputSource
{
    public Vector2 Position = new(-1, -1);
    public bool Down;
    public bool HasHover = true;
    public float Wheel;

    public void ReadPointers(List<RawPointer> into)
    {
        if (HasHover || Down) into.Add(new RawPointer(0, Position, Down));
    }

    /// <summary>Typed in the next frame, then cleared.</summary>
    public string Typed = "";

    /// <summary>Keys pressed in the next frame, then cleared.</summary>
    public readonly List<string> Keys = new();

    public bool BackPressed => false;
    public float WheelDelta { get { float w = Wheel; Wheel = 0; return w; } }
    public bool SecondaryPressed => false;
    public bool KeyPressed(string key) => Keys.Contains(key);

    public void ReadText(List<char> into)
    {
        foreach (char c in Typed) into.Add(c);
        Typed = "";
    }
}

/// <summary>A headless engine with one canvas and a hand-driven pointer.</summary>
public sealed class UiFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;
    public readonly HandPointer Pointer = new();

    public UiFixture()
    {
        Host = HeadlessHost.Start();
        UseContent();
        Input.Source = Pointer;
        Canvas = Canvas.Create("Canvas");
    }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>Points the resources at the repository's content folder (the one with the fonts) and registers the loaders.</summary>
    public static void UseContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!Directory.Exists(Path.Combine(dir.FullName, "content", "fonts"))) continue;
            Resources.ContentRoot = Path.Combine(dir.FullName, "content");
            break;
        }
        RenderingAssets.Register();
    }

    public static UiFixture Start() => new();

    /// <summary>A raycast-taking image with its centre at a reference point.</summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = Ui.Image(parent ?? Root, name, Color.White);
        Ui.PlaceCentre(img.RectTransform, center, size);
        return img;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Pointer.Keys.Clear();
        }
    }

    public void Press(Vector2 at) { Pointer.Position = at; Pointer.Down = true; Step(); }
    public void MoveTo(Vector2 at) { Pointer.Position = at; Step(); }
    public void Release() { Pointer.Down = false; Step(); }

    public void Tap(Vector2 at) { Press(at); Release(); }

    /// <summary>Presses, moves in steps to the end and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public GameObject? HitAt(Vector2 p) => UiSystem.Current!.Raycast(p)?.GameObject;
}

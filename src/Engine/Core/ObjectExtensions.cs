using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>Null-or-destroyed checks for engine objects.</summary>
public static class ObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    /// <remarks>An object of another run (a kept reference from an earlier test) reads as destroyed.</remarks>
    public static bool Exists([NotNullWhen(true)] this GameObject? go) => go != null && !go.IsDestroyed && go.Run == EngineRun.Current;

    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    /// <remarks>A component of another run reads as destroyed.</remarks>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed && (c.Owner?.Run ?? EngineRun.Current) == EngineRun.Current;
}

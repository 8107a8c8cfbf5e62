using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Null-or-destroyed checks for engine objects.</summary>
public static class ObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this GameObject? go) => go != null && !go.IsDestroyed;

    /// <summary>True when the reference is set and the component has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
}

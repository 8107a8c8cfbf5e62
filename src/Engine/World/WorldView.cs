using System.Numerics;
using Engine.Core;

namespace Engine.World;

/// <summary>What the 3D pass of a frame needs to know about the camera and the light.</summary>
public readonly record struct WorldView(Rect Viewport, Matrix4x4 View, Matrix4x4 Projection, Vector3 CameraForward,
    Vector3 CameraRight, Vector3 CameraUp, Vector3 LightDirection, Color LightColor, Color Ambient, Color Background, float PixelsPerUnit);

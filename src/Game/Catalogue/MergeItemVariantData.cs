/*
 * Stores no level number of its own: the level is the record's index in its family's array, and
 * the properties are views over the public fields.
 */
using System.Numerics;
using Engine.Rendering;

/// <summary>One level of one item family: its name, picture and description.</summary>
public sealed class MergeItemVariantData
{
    public string name = "";
    public Vector3 eulerAngles;
    public Vector3 localPositionOffset;
    public Sprite? physicalObject;
    /// <summary>
    /// Stays 1 when the data omits it; without this initializer it would be 0.
    /// </summary>
    public float scaleMultiplier = 1f;
    public string description = "";

    public string Name { get => name; set => name = value; }
    public Vector3 EulerAngles { get => eulerAngles; set => eulerAngles = value; }
    public Vector3 LocalPositionOffset => localPositionOffset;
    public Sprite? PhysicalObject { get => physicalObject; set => physicalObject = value; }
    public float ScaleMultiplier => scaleMultiplier;
    public string Description { get => description; set => description = value; }
}

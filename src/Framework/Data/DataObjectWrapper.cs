using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Zarn.Data;

/// <summary>Lets a record hold an engine object together with a name.</summary>
public abstract class BaseDataObjectWrapper
{
    public string name = "";

    public string Name => name;
    public abstract Type ObjectType { get; }
    public abstract string EditorSearchFilter { get; }
    public abstract void EditorSetObject(object? obj);
}

public abstract class DataObjectWrapper<T> : BaseDataObjectWrapper where T : class
{
    public T? obj;

    public T? Object => obj;
    public override Type ObjectType => typeof(T);
    public override string EditorSearchFilter => "t: " + typeof(T).Name.ToLowerInvariant();

    /// <summary>Null clears; an object of another class is refused and the reference kept.</summary>
    public override void EditorSetObject(object? obj)
    {
        if (obj == null) { this.obj = null; return; }
        if (obj is T t) { this.obj = t; return; }
        Log.Error("Couldn't convert " + obj.GetType().Name + " to " + typeof(T).Name);
    }
}

/// <summary>A scene-object template reference.</summary>
public sealed class DataObjectWrapperTemplate : DataObjectWrapper<Template>
{
    // Templates are code-made, so tools search them by our own type name like every other wrapper.
    public override string EditorSearchFilter => "t: template";
}

/// <summary>A picture reference; in data, read through the sprite converter the game registers with the serializer.</summary>
public sealed class DataObjectWrapperSprite : DataObjectWrapper<Sprite> { }

public sealed class DataObjectWrapperAudioClip : DataObjectWrapper<AudioClip> { }

public sealed class DataObjectWrapperMaterial : DataObjectWrapper<Material> { }

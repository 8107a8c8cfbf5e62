using Engine.Core;

namespace Zarn;

/// <summary>Framework settings assets and templates, found under "Zarn/" by class name.</summary>
public static class ZarnResourcesHelper
{
    public const string ZarnRelativeResourcesLocation = "Zarn/";

    public static T? LoadObject<T>() where T : class => Resources.Load<T>(ZarnRelativeResourcesLocation + typeof(T).Name);

    public static object? LoadObject(Type t) => Resources.Load(ZarnRelativeResourcesLocation + t.Name, t);

    public static Template? LoadSceneObject(Type type) => Resources.Load<Template>(ZarnRelativeResourcesLocation + type.Name);
}

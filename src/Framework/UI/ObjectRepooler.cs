using Engine.Core;

namespace Zarn.UI;

/// <summary>Sends a pooled effect back to the <see cref="ObjectPool"/>; bound to the effect's end.</summary>
public sealed class ObjectRepooler : Component
{
    public void RepoolObject()
    {
        var pool = ObjectPool.Instance;
        if (pool != null && !pool.IsDestroyed) pool.ReturnToPool(GameObject);
        else GameObject.SetActive(false);
    }
}

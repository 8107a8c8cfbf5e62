using Engine.Core;

namespace Zarn.UI;

/// <summary>The screens that take all input while shown (the dialog, the loading screen): the back key does not pass them.</summary>
public static class ModalInput
{
    private sealed class RunState
    {
        public readonly List<GameObject> Modals = new();
    }

    private static RunState S => EngineRun.Current.State<RunState>();

    /// <summary>Marks an object as modal whenever it is active in the hierarchy.</summary>
    public static void Register(GameObject modal)
    {
        if (!S.Modals.Contains(modal)) S.Modals.Add(modal);
    }

    /// <summary>True while a modal is shown.</summary>
    public static bool IsShown
    {
        get
        {
            var modals = S.Modals;
            for (int i = modals.Count - 1; i >= 0; i--)
            {
                if (modals[i].IsDestroyed) modals.RemoveAt(i);
                else if (modals[i].ActiveInHierarchy) return true;
            }
            return false;
        }
    }
}

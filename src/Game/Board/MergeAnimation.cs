using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Mergeboard;

/// <summary>The pooled merge effect: the two pictures meet, a ring bursts, and the merged item appears.</summary>
public sealed class MergeAnimation : Component
{
    private const float MeetTime = 0.14f;
    private const float EndTime = 0.5f;
    private const float MeetDistance = 34f;

    // Settings
    /// <summary>The pictures that show the merged item (two: they fly together).</summary>
    public List<Image> itemImages = new();
    public Image? ring;

    // State
    private Action? onSpawnMergedItem;
    private Action? onAnimationComplete;
    private float time = -1f;
    private bool spawned;

    public bool InUse => time >= 0f;

    protected override void Update()
    {
        if (time < 0f) return;
        time += Time.DeltaTime;
        if (!spawned && time >= MeetTime) AnimationSpawnTrigger();
        // A last pose that the effect's own reset hides at once, and the next play poses afresh, is never seen.
        if (time < EndTime || resetAction == null || !ReferenceEquals(onAnimationComplete, resetAction)) Pose();
        if (time >= EndTime) AnimationFinish();
    }

    /// <summary>Shows the effect with the item's picture and plays it; the actions run at the spawn moment and at the end.</summary>
    public void Setup(Sprite? item, Action spawnAction, Action completeAction)
    {
        GameObject.SetActive(true);
        foreach (var image in itemImages) image.Sprite = item;
        onSpawnMergedItem += spawnAction;
        onAnimationComplete += completeAction;
        Transform.SetAsLastSibling();
        time = 0f;
        spawned = false;
        Pose();
    }

    /// <summary>Centres the effect on a world point; call after <see cref="Setup"/>, whose reordering re-anchors it.</summary>
    public void PlaceAt(Vector3 world)
    {
        var parent = Transform.Parent;
        var local = parent == null ? world : parent.InverseTransformPoint(world);
        if (Transform is RectTransform rt)
        {
            var now = Transform.LocalPosition;
            rt.AnchoredPosition += new Vector2(local.X - now.X, local.Y - now.Y);
        }
        else Transform.LocalPosition = local;
    }

    public void AnimationSpawnTrigger()
    {
        spawned = true;
        onSpawnMergedItem?.Invoke();
    }

    public void AnimationFinish()
    {
        time = -1f;
        onAnimationComplete?.Invoke();
    }

    /// <summary><see cref="Reset"/> as one delegate for the lifetime of the effect, so a merge makes none.</summary>
    public Action ResetAction => resetAction ??= Reset;

    private Action? resetAction;

    /// <summary>Back to the pool: listeners removed, hidden.</summary>
    public void Reset()
    {
        onSpawnMergedItem = null;
        onAnimationComplete = null;
        time = -1f;
        // Hidden by its pictures rather than by switching the object off: a busy board takes an effect on every merge,
        // and switching the effect's objects on and off was a large part of a merge. The next play poses it afresh.
        foreach (var image in itemImages) image.Enabled = false;
        if (ring != null) ring.Enabled = false;
        posedMeet = posedBurst = float.NaN;
    }

    // What the last pose showed: only this effect's poses move its pictures, and a part whose progress stands still
    // (the pictures once they met, most of a busy frame's merges) is not placed again.
    private float posedMeet = float.NaN, posedBurst = float.NaN;
    private bool posedSpawned;

    private void Pose()
    {
        float meet = Math.Clamp(time / MeetTime, 0f, 1f);
        if (meet != posedMeet || spawned != posedSpawned)
        {
            float eased = meet * meet;
            for (int i = 0; i < itemImages.Count; i++)
            {
                var img = itemImages[i];
                float side = i % 2 == 0 ? -1f : 1f;
                img.Enabled = !spawned;
                img.RectTransform.AnchoredPosition = new Vector2(side * MeetDistance * (1f - eased), 0);
                float s = 0.9f + 0.15f * eased;
                img.Transform.LocalScale = new Vector3(s, s, 1);
            }
            posedMeet = meet;
        }
        if (ring != null)
        {
            float burst = Math.Clamp((time - MeetTime) / (EndTime - MeetTime), 0f, 1f);
            if (burst != posedBurst || spawned != posedSpawned)
            {
                ring.Enabled = spawned;
                float s = 0.6f + 1.1f * (1f - (1f - burst) * (1f - burst));
                ring.Transform.LocalScale = new Vector3(s, s, 1);
                ring.Alpha = 0.85f * (1f - burst);
                posedBurst = burst;
            }
        }
        posedSpawned = spawned;
    }
}

using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;

namespace NPC;

/// <summary>A customer figure (a picture standing in the diner) at its spot, playing the spot's little loop.</summary>
public sealed class CustomerNPC : Component
{
    /// <summary>The part of the figure its idle loop moves (picture and props), not the figure's own object.</summary>
    public Transform? npcAnimation;
    /// <summary>What the figure has in hand (a cup, a plate), hidden until <see cref="AddCarryingItems"/>.</summary>
    public SpriteRenderer? foodRenderer;
    public ParticleEmitter? speechParticles;

    private NPCNode? targetNode;
    private IdleMotion motion;
    private float phase;
    private Vector3 home, foodHome;

    public NPCNode? TargetNode => targetNode;

    public Transform? NPCAnimation => npcAnimation;

    public IdleMotion Motion => motion;

    public void SetTargetNode(NPCNode spot)
    {
        Transform.Position = spot.Transform.Position;
        Transform.Rotation = spot.Transform.Rotation;
        targetNode = spot;
        motion = spot.InteractionAnimation;
        // Each figure starts its loop somewhere else, so a full diner does not bob in step.
        phase = (spot.Transform.Position.X * 1.7f + spot.Transform.Position.Z * 2.3f) % MathF.Tau;
        if (npcAnimation != null) home = npcAnimation.LocalPosition;
        if (foodRenderer != null) foodHome = foodRenderer.Transform.LocalPosition;
        spot.OnAssigned();
    }

    public void AddCarryingItems(Sprite sprite)
    {
        if (foodRenderer == null) return;
        foodRenderer.Sprite = sprite;
        foodRenderer.GameObject.SetActive(true);
    }

    public void RemoveItem() => foodRenderer?.GameObject.SetActive(false);

    protected override void Update()
    {
        if (targetNode == null || npcAnimation == null) return;
        phase += Time.DeltaTime;
        var body = npcAnimation;
        switch (motion)
        {
            case IdleMotion.Bob:
                body.LocalPosition = home + new Vector3(0, MathF.Abs(MathF.Sin(phase * 2.2f)) * 0.06f, 0);
                break;
            case IdleMotion.Sway:
                body.LocalPosition = home + new Vector3(MathF.Sin(phase * 1.6f) * 0.06f, MathF.Abs(MathF.Sin(phase * 3.2f)) * 0.04f, 0);
                break;
            case IdleMotion.Sip:
            {
                // Every four seconds the cup comes up to the face for a moment.
                float t = phase % 4f;
                float lift = t < 1f ? MathF.Sin(t * MathF.PI) : 0f;
                body.LocalPosition = home + new Vector3(0, lift * 0.03f, 0);
                if (foodRenderer != null) foodRenderer.Transform.LocalPosition = foodHome + new Vector3(0, lift * 0.22f, 0);
                break;
            }
            case IdleMotion.PageTurn:
            {
                // The paper flips by squashing to nothing and back, now and then.
                float t = phase % 3f;
                float squash = t < 0.5f ? MathF.Abs(MathF.Cos(t * MathF.Tau)) : 1f;
                if (foodRenderer != null) foodRenderer.Transform.LocalScale = new Vector3(MathF.Max(0.05f, squash), 1f, 1f);
                body.LocalPosition = home + new Vector3(0, MathF.Sin(phase * 0.9f) * 0.015f, 0);
                break;
            }
        }
    }
}

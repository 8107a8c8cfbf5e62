using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>
/// The moves of an order card: the customer's head bob while waiting, and the leave after serving (the tray rises and
/// fades, the receipt pops and fades, the customer hops and drops out of sight).
/// </summary>
public sealed class OrderCardMotion
{
    /// <summary>Seconds from serving until the card has left.</summary>
    public const float LeaveDuration = 2.15f;

    /// <summary>Seconds into the leave at which the tutorial hears of the served order.</summary>
    public const float TutorialMoment = 0.6f;

    private const float BobHeight = 10f;

    private readonly PersonOrderingFood card;
    private Vector3 profilePicStartPosition;
    private Vector3 trayStartPosition;
    private float bobDuration = 1.5f;
    private float bobTime;
    private bool bobPaused;
    private float leaveTime = -1f;
    private bool tutorialReported;
    private Action? onTutorialMoment;
    private Action? onLeft;

    public OrderCardMotion(PersonOrderingFood card) => this.card = card;

    /// <summary>Seconds since the leave started; -1 while none runs.</summary>
    public float LeaveTime => leaveTime;

    public Vector3 ProfilePicStartPosition => profilePicStartPosition;
    public Vector3 TrayStartPosition => trayStartPosition;

    /// <summary>Remembers where the parts rest and picks this customer's bob speed.</summary>
    public void Remember()
    {
        if (card.profilePic != null) profilePicStartPosition = LocalOf(card.profilePic.Transform);
        if (card.requestGroup != null) trayStartPosition = LocalOf(card.requestGroup.Transform);
        bobDuration = GameRandom.Effects.Range(1f, 2f);
        bobTime = 0f;
    }

    public void PlayBob() => bobPaused = false;

    public void Step(float dt)
    {
        if (!bobPaused && card.profilePic != null)
        {
            bobTime += dt;
            float phase = bobTime % (2f * bobDuration) / bobDuration;
            float t = phase <= 1f ? phase : 2f - phase;
            SetOffset(card.profilePic.Transform, profilePicStartPosition, -BobHeight * t);
        }
        if (leaveTime >= 0f) StepLeave(dt);
    }

    /// <summary>Starts the leave; the callbacks run at the tutorial moment and at the end.</summary>
    public void Leave(Action tutorialMoment, Action left)
    {
        bobPaused = true;
        onTutorialMoment = tutorialMoment;
        onLeft = left;
        tutorialReported = false;
        leaveTime = 0f;
        if (card.orderReceiptLabel != null) card.orderReceiptLabel.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Every part back at rest, nothing running.</summary>
    public void Rest()
    {
        leaveTime = -1f;
        onTutorialMoment = onLeft = null;
        if (card.orderReceiptLabel != null)
        {
            card.orderReceiptLabel.Transform.LocalScale = Vector3.Zero;
            card.orderReceiptLabel.Alpha = 1f;
        }
        if (card.requestGroup != null)
        {
            card.requestGroup.Alpha = 1f;
            SetOffset(card.requestGroup.Transform, trayStartPosition, 0f);
        }
        if (card.profilePic != null)
        {
            SetOffset(card.profilePic.Transform, profilePicStartPosition, 0f);
            card.profilePic.Alpha = 1f;
        }
    }

    private void StepLeave(float dt)
    {
        leaveTime += dt;
        float e = leaveTime;
        if (card.requestGroup != null)
        {
            SetOffset(card.requestGroup.Transform, trayStartPosition, -75f * Phase(e, 0f, 0.5f));
            card.requestGroup.Alpha = 1f - Phase(e, 0.3f, 0.6f);
        }
        if (card.orderReceiptLabel != null)
        {
            float s = Phase(e, 0.25f, 0.5f);
            card.orderReceiptLabel.Transform.LocalScale = new Vector3(s, s, 1f);
            card.orderReceiptLabel.Alpha = 1f - Phase(e, 1.1f, 1.3f);
        }
        if (!tutorialReported && e >= TutorialMoment)
        {
            tutorialReported = true;
            onTutorialMoment?.Invoke();
        }
        if (card.profilePic != null)
        {
            float up = -25f * Phase(e, 1.3f, 1.6f);
            float drop = Phase(e, 1.75f, LeaveDuration);
            SetOffset(card.profilePic.Transform, profilePicStartPosition, up + 275f * drop);
            // Leaving things fade as they drop, so the customer never falls across the board.
            card.profilePic.Alpha = 1f - drop;
        }
        if (card.orderCompleteParticles?.GetComponent<Graphic>() is { } effect)
        {
            float t = Phase(e, 0f, 0.9f);
            effect.Alpha = 1f - t;
            float s = 0.6f + 0.6f * t;
            effect.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (e >= LeaveDuration)
        {
            leaveTime = -1f;
            var left = onLeft;
            onLeft = null;
            left?.Invoke();
        }
    }

    private static float Phase(float e, float start, float end) => Math.Clamp((e - start) / (end - start), 0f, 1f);

    private static Vector3 LocalOf(Transform t) =>
        t is RectTransform rt ? new Vector3(rt.AnchoredPosition, 0f) : t.LocalPosition;

    // Moves a part down (positive) or up (negative) from its resting place; the reference space has y down.
    private static void SetOffset(Transform t, Vector3 start, float dy)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = new Vector2(start.X, start.Y + dy);
        else t.LocalPosition = start with { Y = start.Y + dy };
    }
}

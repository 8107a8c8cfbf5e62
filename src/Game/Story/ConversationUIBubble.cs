using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Zarn.UI;

namespace Narrative;

/// <summary>One speech bubble: the speaker's portrait in the line's mood, the name plate and the line, which pops
/// in and is then typed out.</summary>
/// <remarks>Invisible and sized → popping in → typing → complete; the next bubble completes it through <see cref="Skip"/>.</remarks>
public sealed class ConversationUIBubble : Component
{
    public const string PopSound = "BubblePop";
    public const string MoodEffectSuffix = "StoryParticles";
    public const float TextStart = 0.3f;

    // Settings
    public RectTransform? portraitHolder;
    public RectTransform? messageBox;
    public Image? characterPortrait;
    public Text? characterNamePlate;
    public Text? copyTMP;

    /// <summary>Finishes the reveal at once.</summary>
    public bool Skip { get; set; }

    // State
    private Action? onFinishReveal;
    private string line = "";
    private int position = -1;
    private float wait;
    private bool revealing;
    private bool complete;
    private readonly StringBuilder frame = new();

    /// <summary>The reveal has not finished yet (it may not have begun).</summary>
    public bool IsTyping => !complete;

    public string Line => line;

    protected override void Update()
    {
        if (!revealing) return;
        if (Skip) { FinishReveal(); return; }
        wait -= Time.DeltaTime;
        // Spaces cost no wait, so several characters may show in one frame.
        while (wait <= 0f)
        {
            position++;
            if (position >= line.Length) { FinishReveal(); return; }
            if (copyTMP != null) copyTMP.Value = TextReveal.Frame(line, position, frame);
            wait += TextReveal.WaitAfter(line[position]);
            if (Skip) { FinishReveal(); return; }
        }
    }

    public void Setup(ConversationSection section, string shownName, Sprite? portrait, Action? onFinishReveal)
    {
        line = section.Copy;
        if (characterPortrait != null) characterPortrait.Sprite = portrait;
        // The bubble takes its final size while the words are still invisible.
        if (copyTMP != null) copyTMP.Value = TextReveal.Hidden + line;
        if (characterNamePlate != null) characterNamePlate.Value = shownName;
        if (messageBox != null) messageBox.LocalScale = Vector3.Zero;
        if (portraitHolder != null) portraitHolder.LocalScale = Vector3.Zero;
        this.onFinishReveal = onFinishReveal;
        Skip = false;
        complete = false;
        revealing = false;
        position = -1;

        var seq = Sequence.Create().SetTarget(this);
        seq.InsertCallback(0.1f, () => AudioManager.Instance?.Play(PopSound));
        if (portraitHolder != null)
        {
            seq.Insert(0.1f, portraitHolder.TweenScale(1f, 0.3f).SetEase(Ease.OutBack));
            seq.Insert(0.2f, portraitHolder.TweenShakeScale(0.5f, 0.2f, 10, 90f, true));
        }
        if (messageBox != null) seq.Insert(0.2f, messageBox.TweenScale(1f, 0.25f).SetEase(Ease.OutBack));
        seq.InsertCallback(TextStart, () =>
        {
            AddMoodEffect(section.Mood);
            BeginReveal();
        });
    }

    /// <summary>Shows the whole line now (a tap on a line being typed).</summary>
    public void Complete()
    {
        if (complete) return;
        Tween.Kill(this, complete: true);
        if (portraitHolder != null) portraitHolder.LocalScale = Vector3.One;
        if (messageBox != null) messageBox.LocalScale = Vector3.One;
        FinishReveal();
    }

    private void BeginReveal()
    {
        if (complete) return;
        revealing = true;
        wait = 0f;
        if (Skip) FinishReveal();
    }

    private void FinishReveal()
    {
        revealing = false;
        if (complete) return;
        complete = true;
        if (copyTMP != null) copyTMP.Value = line;
        onFinishReveal?.Invoke();
    }

    private void AddMoodEffect(ConversationMood mood)
    {
        var pool = ObjectPool.Instance;
        string id = mood + MoodEffectSuffix;
        if (pool == null || portraitHolder == null || !pool.ContainsObject(id)) return;
        var effect = pool.GetFromPoolOnCanvas(id);
        if (effect == null) return;
        effect.Transform.SetParent(portraitHolder, false);
        effect.Transform.LocalPosition = Vector3.Zero;
        effect.Transform.LocalRotation = Quaternion.Identity;
        effect.Transform.LocalScale = Vector3.One;
    }
}

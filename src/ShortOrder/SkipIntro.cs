using Engine.Preferences;
using Narrative;
using ShortOrder.Screen;
using Tutorial;
using Zarn.Serialization;

namespace ShortOrder;

/// <summary>--skip-intro: a fresh folder starts past the free prologue with the tutorial done, for scripts and tests
/// that need the plain game. Consent is still asked; a folder that has met the tutorial is left as it is.</summary>
public static class SkipIntro
{
    public static void Apply()
    {
        if (Prefs.Store.HasKey(TutorialManager.CompletedStepsSaveKey)) return;
        Prefs.Store.SetString(TutorialManager.CompletedStepsSaveKey, DoneText);
        if (!Prefs.Store.HasKey(StoryManager.StepIndexSaveKey)) Prefs.Store.SetString(StoryManager.StepIndexSaveKey, "1");
    }

    /// <summary>The completed-steps value of a player who has been through every step.</summary>
    public static string DoneText => Serializer.Serialize(TutorialBuilder.StepIds.ToList());
}

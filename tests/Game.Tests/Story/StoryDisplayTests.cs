/*
 * Checks how story lines appear: the typing time and fade computed by TextReveal, and the
 * conversation bubbles that use them. The first two tests call TextReveal directly. The others
 * start a StoryFixture, whose opening step begins the conversation, and move it on with host
 * frames, taps or lines added to the display.
 */
using Narrative;

namespace Game.Tests.Story;

public class StoryDisplayTests
{
    /// <summary>
    /// Twelve letters take 12 × 0.02 = 0.24 s; "ab cd" has four that count, so 0.08 s.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijkl", 0.24f)]
    [InlineData("ab cd", 0.08f)]
    [InlineData("    ", 0f)]
    public void A_line_types_at_a_fiftieth_of_a_second_per_character_and_spaces_cost_nothing(string line, float seconds) =>
        Assert.Equal(seconds, TextReveal.Duration(line), 4);

    /// <summary>
    /// Index i is the newest character, at alpha 33; the ones before it have 55, 77 and 99, and
    /// older ones need no tag. At i = 5, f, e, d and c fade while "ab" is plain. What follows i
    /// sits behind alpha 00.
    /// </summary>
    [Theory]
    [InlineData(0, "<alpha=#33>a<alpha=#00>bcdef")]
    [InlineData(2, "<alpha=#77>a<alpha=#55>b<alpha=#33>c<alpha=#00>def")]
    [InlineData(5, "ab<alpha=#99>c<alpha=#77>d<alpha=#55>e<alpha=#33>f<alpha=#00>")]
    public void The_newest_characters_fade_in_over_four_steps_and_the_rest_stays_hidden(int i, string shown) =>
        Assert.Equal(shown, TextReveal.Frame("abcdef", i));

    [Fact]
    public void A_tap_finishes_the_line_being_typed_and_the_next_tap_moves_on()
    {
        var f = StoryFixture.Start();
        f.Host.Step(20);
        var first = f.Display.NewestBubble!;
        Assert.True(first.IsTyping);
        // This tap must only complete the text, so there is still one bubble; moving on needs a
        // second tap.
        f.Tap();
        Assert.False(first.IsTyping);
        Assert.Equal("Welcome, new owner.", first.copyTMP!.Value);
        Assert.Single(f.Bubbles());
        f.Tap();
        Assert.Equal(2, f.Bubbles().Count);
    }

    [Fact]
    public void A_bubble_types_its_line_after_the_pop_and_a_second_bubble_completes_the_first()
    {
        var f = StoryFixture.Start();
        var first = f.Display.NewestBubble!;
        f.Host.StepSeconds(ConversationUIBubble.TextStart + 0.05);
        Assert.True(first.IsTyping);
        Assert.Contains(TextReveal.Hidden, first.copyTMP!.Value);
        f.Host.StepSeconds(TextReveal.Duration(first.Line) + 0.05);
        Assert.False(first.IsTyping);

        // Two bubbles within a tenth of a second: the first is whole before the second starts typing.
        f.Display.Begin(true);
        // Begin(true) clears the earlier bubbles, so the indexes and the count below concern the
        // two added here.
        Assert.Empty(f.Display.CurrentObjects);
        f.Display.AddToConversation(new ConversationSection("Gemima", "First line here.", ConversationMood.Happy, ""));
        var a = f.Display.NewestBubble!;
        f.Host.Step(3);
        f.Display.AddToConversation(new ConversationSection("Buck", "Second.", ConversationMood.Sad, ""));
        var b = f.Display.NewestBubble!;
        // The first line has 14 characters that count and needs 0.28 s, far more than it has had
        // by now. It can only be whole because adding the second bubble completed it.
        f.Host.StepSeconds(ConversationUIBubble.TextStart + 0.02);
        Assert.Contains(TextReveal.Hidden, b.copyTMP!.Value);
        Assert.False(a.IsTyping);
        Assert.Equal("First line here.", a.copyTMP!.Value);
        Assert.Equal(2, f.Display.CurrentObjects.Count);
    }

    [Fact]
    public void Portraits_fall_back_to_the_default_and_the_lead_s_lines_use_the_lead_style()
    {
        var f = StoryFixture.Start();
        Assert.Equal("gemima-happy", f.Story.FindCharacterSprite("Gemima", ConversationMood.Happy)!.Name);
        // Only Happy has a sprite of its own for Gemima, and Buck has none at all, so both lookups
        // end at the default sprite.
        Assert.Equal("gemima", f.Story.FindCharacterSprite("Gemima", ConversationMood.Angry)!.Name);
        Assert.Equal("buck", f.Story.FindCharacterSprite("Buck", ConversationMood.Joking)!.Name);

        f.Host.Step(40);
        // Whether the first line is still typing or already whole, two taps bring up the second
        // bubble, which is the player's own line.
        f.Tap();
        f.Tap();
        var lead = f.Display.NewestBubble!;
        Assert.Equal(f.Display.leadStyle.Box, lead.messageBox!.GameObject.GetComponent<Engine.UI.Image>()!.Color);
        var other = f.Display.CurrentObjects[0].GetComponent<ConversationUIBubble>()!;
        Assert.Equal(f.Display.otherStyle.Box, other.messageBox!.GameObject.GetComponent<Engine.UI.Image>()!.Color);
    }
}

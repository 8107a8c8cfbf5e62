/*
 * Feeds marked-up strings to RichText.Parse, which fills a list of RichChar, and checks both the
 * characters left over and the style each one carries. Plain turns such a list back into a string
 * so that the tag cases can be compared as text.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RichTextTests
{
    /// <summary>
    /// A sprite is shown as its name in brackets. Other characters go through ConvertFromUtf32
    /// because a codepoint above U+FFFF takes two chars.
    /// </summary>
    private static string Plain(List<RichChar> chars) =>
        string.Concat(chars.Select(c => c.Sprite != null ? $"[{c.Sprite.Name}]" : char.ConvertFromUtf32(c.Codepoint)));

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>b</b>c", "abc")]
    [InlineData("<color=#FF0000>red</color>", "red")]
    [InlineData("<color=red>red</color> <#00FF0080>green</color>", "red green")]
    [InlineData("one<br>two\nthree", "one\ntwo\nthree")]
    [InlineData("pay <sprite=0> or <sprite name=\"gems\">", "pay [text-gold] or [text-gems]")]
    [InlineData("<size=30>big</size><size=50%>small</size>", "bigsmall")]
    [InlineData("<alpha=#80>faded", "faded")]
    // Malformed or unknown tags stay as text.
    [InlineData("a < b", "a < b")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<colour=red>x", "<colour=red>x")]
    [InlineData("<sprite=9>", "<sprite=9>")]
    [InlineData("</b>lone", "</b>lone")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>")]
    [InlineData("5 <3 and >2", "5 <3 and >2")]
    public void Tags_are_taken_out_and_malformed_ones_kept_as_plain_text(string text, string expected)
    {
        var chars = new List<RichChar>();
        RichText.Parse(text, rich: true, chars);
        Assert.Equal(expected, Plain(chars));
    }

    [Fact]
    public void Styles_nest_and_close_in_order()
    {
        var chars = new List<RichChar>();
        // Without the tags this leaves r, b, r, n, B, s, a at indexes 0 to 6. The inner colour is
        // closed by the first </color>, which brings red back for index 2.
        RichText.Parse("<color=#FF0000>r<#0000FF>b</color>r</color>n<b>B</b><size=20>s</size><alpha=#40>a", true, chars);
        Assert.Equal(Color.Hex("#FF0000"), chars[0].Color);
        Assert.Equal(Color.Hex("#0000FF"), chars[1].Color);
        Assert.Equal(Color.Hex("#FF0000"), chars[2].Color);
        // With both colours closed the character has no colour of its own, which is null and not
        // some default colour.
        Assert.Null(chars[3].Color);
        Assert.True(chars[4].Bold);
        Assert.False(chars[5].Bold);
        Assert.Equal(20f, chars[5].Size);
        // Hex 40 is 64, so the alpha is 64 / 255, about 0.251.
        Assert.Equal(0x40 / 255f, chars[6].Alpha, 3);
    }

    [Fact]
    public void Rich_text_off_keeps_tags_as_text()
    {
        var chars = new List<RichChar>();
        RichText.Parse("<b>x</b>", rich: false, chars);
        Assert.Equal("<b>x</b>", Plain(chars));
    }
}

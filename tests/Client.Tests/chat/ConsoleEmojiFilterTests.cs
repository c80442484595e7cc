namespace Client.Tests.Chat;

/// <summary>The input field's emoji filter: every emoji one "(emoji)", by code point, with its variation selector.</summary>
public sealed class ConsoleEmojiFilterTests : IDisposable
{
    private readonly ChatConsoleFixture _chat = new();

    public void Dispose() => _chat.Dispose();

    [Theory]
    [InlineData("hello, wörld 中文", "hello, wörld 中文")]
    [InlineData("a\U0001F600b", "a(emoji)b")]
    [InlineData("\U0001F600\U0001F44D", "(emoji)(emoji)")]
    [InlineData("\u2705a", "(emoji)a")]
    [InlineData("\u2764\uFE0F", "(emoji)")]
    [InlineData("\u2764\uFE0Fok", "(emoji)ok")]
    [InlineData("\u2702 \u27B0", "(emoji) (emoji)")]
    [InlineData("\u2701\u27B1", "\u2701\u27B1")]
    [InlineData("x\uE000y", "x(emoji)y")]
    [InlineData("x\u0378y", "x(emoji)y")]
    public void Each_emoji_becomes_one_mark_and_the_text_around_it_stays(string typed, string kept) =>
        Assert.Equal(kept, _chat.Console.ConvertUnicodeToString(typed));

    [Fact]
    public void A_lone_surrogate_is_an_emoji_of_its_own()
    {
        // Built here: a lone surrogate does not survive the test runner's serialisation of theory data.
        Assert.Equal("(emoji)z", _chat.Console.ConvertUnicodeToString("\uD83D" + "z"));
        Assert.Equal("z(emoji)", _chat.Console.ConvertUnicodeToString("z" + "\uDE00"));
    }

    [Fact]
    public void The_patterns_are_the_surrogates_private_use_unassigned_and_dingbats_in_that_order() =>
        Assert.Equal([@"\p{Cs}", @"\p{Co}", @"\p{Cn}", "[\u2702-\u27B0]"], _chat.Console.m_patterns);

    [Fact]
    public void Typing_an_emoji_into_the_field_leaves_the_mark_with_the_caret_after_it()
    {
        var field = _chat.Console.m_inField!;
        // As typing leaves it: the emoji in, the caret after it, then the change told.
        field.SetTextWithoutNotify("hi\U0001F600!");
        field.caretPosition = 4;
        field.onValueChanged.Invoke(field.text);
        Assert.Equal(("hi(emoji)!", "hi(emoji)".Length), (field.text, field.caretPosition));
    }
}

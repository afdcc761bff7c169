/*
 * Checks that a label returns the newest text whether it came from a character span or a string.
 */
using Terminus.Platform.UI;

namespace Terminus.Tests.Platform.UI;

public class TextTests
{
    [Fact]
    public void Buffered_text_reads_back_and_an_assigned_string_wins_over_it()
    {
        var t = new Text { text = "start" };
        t.SetText("12:05".AsSpan());
        Assert.Equal("12:05", t.Chars.ToString());
        Assert.Equal("12:05", t.Value);
        Assert.Equal("12:05", t.text); // reading Value brings the field up to date

        // Value isn't read before the assignment, so the string must discard buffered text that is
        // still pending.
        t.SetText("9:59 and longer than the buffer was".AsSpan());
        t.text = "set by a binding";
        Assert.Equal("set by a binding", t.Value);
        Assert.Equal("set by a binding", t.Chars.ToString());

        t.SetText("1:00".AsSpan());
        t.SetText("0:59".AsSpan());
        Assert.Equal("0:59", t.Value);
    }
}
